/*
 * Checks how audio sources take, use and release voices, and that the built-in sounds have
 * sensible samples. The engine's current scene and audio output are static, so the constructor
 * installs a fresh scene and a recording output, and Dispose puts neutral ones back. xUnit creates
 * a new instance for each test, so this setup and cleanup surround every one of them.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Game;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class AudioTests : IDisposable
{
    private readonly Scene _scene;
    private readonly RecordingAudio _out = new();

    public AudioTests()
    {
        EngineLoop.Reset(1);
        _scene = new Scene("audio");
        Scene.Current = _scene;
        Audio.Output = _out;
    }

    /// <summary>
    /// Putting the silent output back keeps later tests from playing into this test's recorder.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        Scene.Current = null;
        Audio.Output = new SilentAudioOutput();
    }

    [Fact]
    public void A_source_plays_on_its_own_voice_stops_when_switched_off_and_frees_its_voice_when_destroyed()
    {
        var clip = new AudioClip("c", new float[100], 22050);
        var a = _scene.CreateObject("a").AddComponent<AudioSource>();
        var b = _scene.CreateObject("b").AddComponent<AudioSource>();
        a.Clip = b.Clip = clip;
        a.Volume = 1.5f;
        a.Pitch = 1.2f;
        a.Loop = true;
        a.Play();
        b.Play();

        Assert.NotEqual(a.Voice, b.Voice);
        // The volume of 1.5 is expected to arrive as 1, while the pitch of 1.2 passes unchanged.
        Assert.Equal(new RecordingAudio.Played(a.Voice, clip, 1f, 1.2f, true), _out.Plays[0]);
        Assert.True(a.IsPlaying);

        a.Owner.SetActive(false);
        Assert.False(a.IsPlaying);

        // The voice is read before its source is destroyed. The loop is then stepped once before
        // the stop is expected, and the next source created must receive the same voice.
        int freed = b.Voice;
        _scene.Destroy(b.Owner);
        EngineLoop.Step();
        Assert.Contains(freed, _out.Stops);
        var c = _scene.CreateObject("c").AddComponent<AudioSource>();
        Assert.Equal(freed, c.Voice);
    }

    [Fact]
    public void A_source_without_a_clip_or_a_device_stays_silent()
    {
        var s = _scene.CreateObject("s").AddComponent<AudioSource>();
        s.Play();
        Assert.Empty(_out.Plays);
        // The clip is supplied only after the output is switched, so the missing clip and the
        // missing device are tested separately.
        Audio.Output = new SilentAudioOutput();
        s.Clip = SoundBank.Catch;
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Every_made_sound_is_short_audible_and_within_range_and_the_run_loop_joins_cleanly()
    {
        var all = SoundBank.Table.Append(SoundBank.Whoosh).Append(SoundBank.Catch).Append(SoundBank.RunLoop).ToList();
        Assert.Equal(10, SoundBank.Table.Length);
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        foreach (var clip in all)
        {
            Assert.InRange(clip.Length, 0.1f, 1.5f);
            float peak = clip.Samples.Max(MathF.Abs);
            // The peak uses absolute values, so the upper bound holds every sample within -1 to 1
            // and the lower one rejects a nearly silent clip.
            Assert.InRange(peak, 0.3f, 1f);
            // Needs its own check: Max ranks NaN below every number, so a stray NaN would not show
            // in the peak.
            Assert.DoesNotContain(clip.Samples, float.IsNaN);
        }
        var run = SoundBank.RunLoop.Samples;
        // With both ends within 0.01 of zero, the step from the last sample back to the first
        // stays under 0.02, too small for a loud click.
        Assert.True(MathF.Abs(run[0]) < 0.01f && MathF.Abs(run[^1]) < 0.01f);
    }
}
