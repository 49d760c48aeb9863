using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A burst of coin images that fly out, hang, then each fly to the coin counter. The burst is
/// done when its last coin lands; with autoReload the level is then left through the screen flow.
/// Positions are canvas units (y down).
/// </summary>
public sealed class CoinAnimScript : Component
{
    public static CoinAnimScript? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<CoinAnimScript> Slot = new();

    public Template? soloPrefab;
    public UIRect? rt;
    /// <summary>Easing of the flight to the counter over 0..1.</summary>
    public Curve curve = Tuning.CoinFlightCurve;
    public bool autoReload;
    public List<SceneObject> coins = new();
    /// <summary>The coin counter the coins fly to.</summary>
    public UIRect? endRT;
    public bool playing;

    protected override void OnCreated()
    {
        inst = this;
        rt = GetComponent<UIRect>();
    }

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null;
    }

    /// <summary>A burst from this component's own position.</summary>
    public void PlayAnim(int coinCount, bool _autoReload) => PlayAnim(coinCount, rt?.CanvasPosition ?? Vector2.Zero, _autoReload);

    public void PlayAnim(int coinCount, Vector2 pos, bool _autoReload)
    {
        playing = true;
        coins = new List<SceneObject>(Math.Max(0, coinCount));
        autoReload = _autoReload;
        if (coinCount <= 0 || soloPrefab == null) return;
        var start = rt?.CanvasPosition ?? pos;
        for (var i = 0; i < coinCount; i++)
        {
            float theta = i * 360f / coinCount * MathX.Deg2Rad;
            // Canvas y points down: the burst still turns anticlockwise on screen.
            var dir = new Vector2(MathF.Cos(theta), -MathF.Sin(theta));
            var coin = Scene.Instantiate(soloPrefab, Vector3.Zero, Quaternion.Identity, Transform);
            if (coin.GetComponent<UIRect>() is { } r) r.CanvasPosition = pos;
            coin.GetComponent<CoinAnimSoloScript>()?.StartMe(dir, start);
            coins.Add(coin);
        }
    }

    /// <summary>Called by the last coin to land.</summary>
    public void Done()
    {
        playing = false;
        if (autoReload) CanvasScript.inst?.GameCompleteReload();
    }
}
