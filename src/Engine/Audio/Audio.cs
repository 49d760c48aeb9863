namespace Gridiron.Engine;

/// <summary>A sound made in code: mono float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;
    /// <summary>Slot the output device gives the clip once loaded; -1 until then.</summary>
    public int DeviceHandle { get; set; } = -1;
}

/// <summary>The sound device. The window host plugs in a real one; headless and tests stay silent.</summary>
public interface IAudioOutput
{
    bool Ready { get; }
    /// <summary>Starts clip on voice (an id the caller owns); a voice plays one clip at a time.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool Ready => false;
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}

public static class Audio
{
    public static IAudioOutput Output { get; set; } = new SilentAudioOutput();
}
