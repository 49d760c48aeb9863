namespace Gridiron.Engine;

public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact, Vibrate }

public readonly record struct HapticRequest(HapticType Type, int Frame);

/// <summary>
/// Desktop machines have no vibration motor: requests are recorded (type and frame) and turned
/// into a short screen shake that the window host draws. The game decides whether to ask at all.
/// </summary>
public static class HapticsDevice
{
    public const int LogCapacity = 256;
    /// <summary>Fraction of the shake kept from one frame to the next.</summary>
    public const float DecayPerFrame = 0.8f;

    private static readonly HapticRequest[] Log = new HapticRequest[LogCapacity];
    private static int _head, _count;
    private static float _peak;
    private static int _peakFrame;

    /// <summary>Requests since the last clear (the log keeps the newest <see cref="LogCapacity"/>).</summary>
    public static int TotalRequests { get; private set; }
    public static int LogCount => _count;

    /// <summary>The i-th logged request, oldest first.</summary>
    public static HapticRequest GetLogged(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return Log[(_head - _count + i + LogCapacity) % LogCapacity];
    }

    /// <summary>0..1, decays every frame; the window offsets the view by it.</summary>
    public static float Shake
    {
        get
        {
            int age = GameTime.Frame - _peakFrame;
            return age <= 0 ? _peak : _peak * MathF.Pow(DecayPerFrame, age);
        }
        set
        {
            _peak = Math.Clamp(value, 0f, 1f);
            _peakFrame = GameTime.Frame;
        }
    }

    public static void Play(HapticType type)
    {
        Log[_head] = new HapticRequest(type, GameTime.Frame);
        _head = (_head + 1) % LogCapacity;
        if (_count < LogCapacity) _count++;
        TotalRequests++;
        float s = Strength(type);
        if (s > Shake) Shake = s;
    }

    /// <summary>How hard each type shakes the view.</summary>
    public static float Strength(HapticType type) => type switch
    {
        HapticType.Selection => 0.1f,
        HapticType.LightImpact => 0.25f,
        HapticType.SoftImpact => 0.3f,
        HapticType.Success => 0.4f,
        HapticType.MediumImpact => 0.5f,
        HapticType.Warning => 0.5f,
        HapticType.RigidImpact => 0.55f,
        HapticType.Failure => 0.7f,
        HapticType.HeavyImpact => 0.85f,
        HapticType.Vibrate => 1f,
        _ => 0.3f,
    };

    public static void Clear()
    {
        _head = _count = 0;
        TotalRequests = 0;
        _peak = 0;
        _peakFrame = 0;
    }
}
