/*
 * Gives tests a small scene holding the feedback objects, plus an audio output that records
 * requests instead of sounding them. The constructor resets the engine, installs the recorder,
 * builds the scene, sets the game manager's switches and only then steps one frame. Tests then
 * call Fx or Haptics, advance with Frames and read the recorder or the haptics log. Dispose puts a
 * silent output back, as the output is static and would otherwise outlive the test.
 */
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Tests.Game;

/// <summary>Every play request, in order.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    public readonly record struct Played(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop);

    public readonly List<Played> Plays = new();
    public readonly List<int> Stops = new();
    /// <summary>
    /// Voices started and not yet stopped. Nothing here ends a clip by itself, so even a one-shot
    /// counts as playing until Stop is called.
    /// </summary>
    private readonly HashSet<int> _playing = new();

    public bool Ready => true;
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        Plays.Add(new Played(voice, clip, volume, pitch, loop));
        _playing.Add(voice);
    }
    public void Stop(int voice)
    {
        Stops.Add(voice);
        _playing.Remove(voice);
    }
    public bool IsPlaying(int voice) => _playing.Contains(voice);
}

/// <summary>
/// The feedback managers in a scene of their own, with a game manager that holds the switches
/// but never starts a level. One frame has run, so FX.inst is set.
/// </summary>
internal sealed class FeedbackFixture : IDisposable
{
    public readonly Scene Scene;
    public readonly GCM Gcm;
    public readonly RecordingAudio Audio = new();
    /// <summary>
    /// Stays null unless the fixture was made with camera: true.
    /// </summary>
    public CamScript? Cam;

    public FeedbackFixture(bool sound = true, bool haptics = true, bool camera = false, int seed = 7)
    {
        EngineLoop.Reset(seed);
        HapticsDevice.Clear();
        Gridiron.Engine.Audio.Output = Audio;
        Scene = new Scene("feedback-test");
        Scene.Current = Scene;
        Scene.Build(() =>
        {
            if (camera)
            {
                var cam = Scene.CreateObject("Main Camera");
                cam.AddComponent<Camera>();
                Cam = cam.AddComponent<CamScript>();
            }
            FeedbackScene.Install(Scene);
            return 0;
        });
        Gcm = Scene.CreateObject("GCM").AddComponent<GCM>();
        // Disabled and given its switches before the first step, so that this frame already runs
        // with the chosen sound and haptics settings.
        Gcm.Enabled = false;
        Gcm.HasAudio = sound;
        Gcm.HasHaptics = haptics;
        EngineLoop.Step();
    }

    public FX Fx => FX.inst!;
    public Haptics Haptics => Haptics.inst!;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step();
    }

    public List<HapticRequest> Requests()
    {
        // Copies the log into a new list, so later requests do not change what a test already
        // holds.
        var list = new List<HapticRequest>();
        for (var i = 0; i < HapticsDevice.LogCount; i++) list.Add(HapticsDevice.GetLogged(i));
        return list;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Scene.Current = null;
        Gridiron.Engine.Audio.Output = new SilentAudioOutput();
    }
}
