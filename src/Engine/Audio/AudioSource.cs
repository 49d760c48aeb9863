namespace Gridiron.Engine;

/// <summary>
/// Plays one clip at a time on its own voice of <see cref="Audio.Output"/>. Without a device
/// every call is silent. Switching the object off stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private static readonly Stack<int> FreeVoices = new();
    private static int _nextVoice;
    private int _voice = -1;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>The voice id this source owns; ids of destroyed sources are reused.</summary>
    public int Voice
    {
        get
        {
            if (_voice < 0) _voice = FreeVoices.Count > 0 ? FreeVoices.Pop() : _nextVoice++;
            return _voice;
        }
    }

    public bool IsPlaying => _voice >= 0 && Audio.Output.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning, cutting short whatever this source played.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Audio.Output.Play(Voice, Clip, Math.Clamp(Volume, 0f, 1f), Pitch, Loop);
    }

    public void Stop()
    {
        if (_voice >= 0) Audio.Output.Stop(_voice);
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        if (_voice < 0) return;
        Audio.Output.Stop(_voice);
        FreeVoices.Push(_voice);
        _voice = -1;
    }
}
