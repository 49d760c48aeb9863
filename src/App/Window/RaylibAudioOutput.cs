/*
 * Plays clips on numbered voices. Play turns the clip into an index through Load, then gives the
 * voice an alias that it keeps until another clip is asked of it. Update has to run regularly,
 * since it restarts looping voices that have reached their end. Everything depends on an open
 * audio device, so Dispose must run before that is closed.
 */
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// The sound device through raylib. Each clip is loaded once; each voice plays through its own
/// alias of the clip so voices overlap. Every call is guarded: raylib crashes aliasing a sound
/// that never loaded.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// A struct, so a looked-up Voice is a copy: changes count only once written back to _voices.
    /// </summary>
    private struct Voice
    {
        public Sound Alias;
        public int Clip;
        public bool Loop, HasAlias;
    }

    private readonly List<Sound> _clips = new();
    /// <summary>
    /// Maps a clip, by identity, to its index in _clips, or to -1 when loading failed so that it is
    /// not tried again.
    /// </summary>
    private readonly Dictionary<AudioClip, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _loopRestarts = new();

    public bool Ready => Raylib.IsAudioDeviceReady();

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Ready || clip.Samples.Length == 0) return;
        int handle = Load(clip);
        if (handle < 0) return;
        _voices.TryGetValue(voice, out var v);
        // An alias is tied to one sound's samples, so a change of clip needs a new one.
        if (v.HasAlias && v.Clip != handle)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        if (!v.HasAlias)
        {
            v.Alias = Raylib.LoadSoundAlias(_clips[handle]);
            v.HasAlias = true;
            v.Clip = handle;
        }
        v.Loop = loop;
        Raylib.StopSound(v.Alias);
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Alias, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(v.Alias);
        _voices[voice] = v;
    }

    public void Stop(int voice)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v) || !v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        // Without this, Update would start the voice again. The alias stays for the next Play.
        v.Loop = false;
        _voices[voice] = v;
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) =>
        Ready && _voices.TryGetValue(voice, out var v) && v.HasAlias && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    /// <summary>Once per drawn frame: raylib sounds do not loop by themselves.</summary>
    public void Update()
    {
        if (!Ready || _voices.Count == 0) return;
        _loopRestarts.Clear();
        foreach (var (id, v) in _voices)
            if (v.Loop && v.HasAlias && !Raylib.IsSoundPlaying(v.Alias)) _loopRestarts.Add(id);
        foreach (var id in _loopRestarts) Raylib.PlaySound(_voices[id].Alias);
    }

    private unsafe int Load(AudioClip clip)
    {
        if (_handles.TryGetValue(clip, out var h)) return h;
        Sound sound;
        // Pinned so the garbage collector cannot move the samples while raylib reads them through
        // the pointer.
        fixed (float* data = clip.Samples)
        {
            // raylib converts the wave into the device's format and keeps its own copy.
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (sound.FrameCount == 0) { _handles[clip] = -1; return -1; }
        _clips.Add(sound);
        h = _clips.Count - 1;
        _handles[clip] = h;
        clip.DeviceHandle = h;
        return h;
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Aliases share the sample data of their source sound, so they go before the sounds do.
        foreach (var v in _voices.Values)
            if (v.HasAlias) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var s in _clips) Raylib.UnloadSound(s);
        _clips.Clear();
        _handles.Clear();
    }
}
