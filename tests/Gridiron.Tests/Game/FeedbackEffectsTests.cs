/*
 * Drives the shared FX object through its play calls and checks pooled effects, sound voices, wall
 * pulses, haptics and timed switch-off. Most tests open a FeedbackFixture, which has already run
 * the frame that sets FX.inst, then call a play method, advance frames and read the outcome from
 * particle counts, FX counters, the recorded audio or the haptics log. The engine loop, current
 * scene and audio output are static, so a fixture has to be disposed before the next one is built.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class FeedbackEffectsTests
{
    /// <summary>
    /// Sums over the emitters in the object's hierarchy, because one effect may consist of several
    /// particle systems.
    /// </summary>
    private static int Alive(SceneObject effect)
    {
        int n = 0;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>()) n += ps.AliveCount;
        return n;
    }

    [Fact]
    public void Inst_is_set_at_the_first_frame_not_at_creation()
    {
        EngineLoop.Reset(1);
        var scene = new Scene("t");
        Scene.Current = scene;
        // The scene is built by hand here because FeedbackFixture steps a frame in its
        // constructor, which would hide the state before the first frame. The null check also
        // needs no FX from an earlier scene to remain in the static field.
        scene.Build(() => { FeedbackScene.Install(scene); return 0; });
        Assert.Null(FX.inst);
        EngineLoop.Step();
        Assert.NotNull(FX.inst);
        scene.Dispose();
    }

    [Fact]
    public void Hit_pool_wraps_and_the_reused_effect_restarts_at_the_new_place()
    {
        using var f = new FeedbackFixture();
        var fx = f.Fx;
        int n = fx.hits.Length;
        // One hit per slot brings the counter round to 0. Each hit lies at its own X, so slot 0
        // starts at X = 0, far from the place where it is reused.
        for (var i = 0; i < n; i++) fx.PlayHit(new Vector3(i, 0, 0));
        f.Frames(5);
        Assert.Equal(0, fx.hitCounter);
        var first = fx.hits[0];
        // Counted after five frames as the baseline: the restarted burst must have at least this
        // many live particles.
        int settled = Alive(first);

        fx.PlayHit(new Vector3(99, 0, 0));

        Assert.Equal(1, fx.hitCounter);
        Assert.True(first.ActiveSelf);
        Assert.Equal(99f, first.Position.X);
        // A fresh burst, all of it at the new place.
        Assert.True(Alive(first) >= settled);
        // The range allows one unit of spread around 99. A particle kept from the first hit near X
        // = 0 would fail it.
        foreach (var ps in first.GetComponentsInChildren<ParticleSystem>())
            foreach (var p in ps.Alive) Assert.InRange(p.Position.X, 98f, 100f);
    }

    [Fact]
    public void Sound_ring_wraps_to_the_first_source()
    {
        using var f = new FeedbackFixture();
        int n = f.Fx.sources.Length;
        // The loop includes n, so it makes n + 1 requests: the last one must land on the first
        // voice again and leave the counter at 1.
        for (var i = 0; i <= n; i++) f.Fx.PlayOthers(0, 0.7f);
        Assert.Equal(n + 1, f.Audio.Plays.Count);
        Assert.Equal(f.Audio.Plays[0].Voice, f.Audio.Plays[n].Voice);
        Assert.Equal(n, f.Audio.Plays.Select(p => p.Voice).Distinct().Count());
        Assert.Equal(1, f.Fx.sourceCounter);
    }

    [Fact]
    public void A_wall_splashes_and_pulses_once_per_level_and_its_scale_comes_back_exactly()
    {
        using var f = new FeedbackFixture();
        var wall = f.Scene.CreateObject("wall").Transform;
        var child = f.Scene.CreateObject("pad", wall).Transform;
        // The three axes differ so that a pulse which ends on a uniform or unit scale is caught by
        // the exact comparison below.
        child.LocalScale = new Vector3(2, 1, 0.5f);
        var other = f.Scene.CreateObject("pad2").Transform;

        f.Fx.PlayWallBounceFX(new Vector3(1, 1, 1), child);
        // Three frames in, the pulse is still running. The second bounce must neither take another
        // splash nor adopt the half-swollen scale as the one to return to.
        f.Frames(3);
        f.Fx.PlayWallBounceFX(new Vector3(5, 1, 1), child);

        Assert.Equal(1, f.Fx.bounceCounter);
        Assert.Single(f.Fx.bouncedTransforms);
        Assert.False(f.Fx.bounceSplashes[1].ActiveSelf);

        float peak = 0;
        // Samples the scale after each frame. With a base X of 2 the peak must lie between 2.9 and
        // 3.0; the lower bound leaves room for a top that falls between two frames. The 20 frames
        // also have to outlast the pulse, since the scale is compared exactly afterwards.
        for (var i = 0; i < 20; i++) { f.Frames(1); peak = MathF.Max(peak, child.LocalScale.X); }
        Assert.InRange(peak, 2 * 1.45f, 2 * 1.5f);
        Assert.Equal(new Vector3(2, 1, 0.5f), child.LocalScale);

        f.Fx.PlayWallBounceFX(new Vector3(9, 1, 1), other);
        Assert.True(f.Fx.bounceSplashes[1].ActiveSelf);
        Assert.Equal(2, f.Fx.bouncedTransforms.Count);
    }

    [Fact]
    public void With_sound_off_nothing_plays_but_every_effect_does()
    {
        using var f = new FeedbackFixture(sound: false, camera: true);
        var fx = f.Fx;
        var wall = f.Scene.CreateObject("pad").Transform;
        for (var i = 0; i < 10; i++) fx.PlayOthers(i, 1);
        fx.PlayRun(true);
        // Ending the run must stay silent too: with sound off, not even a stop request may reach
        // the output.
        fx.PlayRun(false);
        fx.PlayWhoosh();
        fx.PlayCatch();
        fx.PlayHit(Vector3.Zero);
        fx.PlayMainHit(Vector3.Zero);
        fx.PlayReviveFX(Vector3.Zero);
        fx.PlayWallBounceFX(Vector3.Zero, wall);
        fx.PlayStackHit(Vector3.Zero);
        fx.PlayCamConfetti();
        f.Frames(1);

        Assert.Empty(f.Audio.Plays);
        Assert.Empty(f.Audio.Stops);
        // The effect's name is the failure message, so a failing run tells which of the five
        // stayed empty.
        foreach (var e in new[] { fx.hits[0], fx.hit!, fx.magicPoof!, fx.bounceSplashes[0], fx.stackHit! })
            Assert.True(Alive(e) > 0, e.Name);
    }

    [Fact]
    public void Effects_reuse_their_objects_and_never_create_any_during_play()
    {
        using var f = new FeedbackFixture(camera: true);
        var walls = Enumerable.Range(0, 4).Select(i => f.Scene.CreateObject("pad" + i).Transform).ToArray();
        f.Frames(1);
        // Taken once the walls exist and a frame has run, so that setup objects are not counted as
        // created during play.
        int objects = f.Scene.ObjectCount;
        for (var frame = 0; frame < 120; frame++)
        {
            var p = new Vector3(frame, 0, 0);
            f.Fx.PlayHit(p);
            f.Fx.PlayMainHit(p);
            f.Fx.PlayReviveFX(p);
            f.Fx.PlayOthers(frame % 10, 1);
            // True at frames 0, 30, 60 and 90, which index walls 0 to 3. A fresh wall each time
            // matters because a repeated bounce on the same wall is ignored.
            if (frame % 30 == 0) { f.Fx.PlayWallBounceFX(p, walls[frame / 30]); f.Fx.PlayStackHit(p); f.Fx.PlayCamConfetti(); }
            f.Frames(1);
        }
        Assert.Equal(objects, f.Scene.ObjectCount);
    }

    [Fact]
    public void Each_sound_goes_to_its_source_with_its_clip_and_volume()
    {
        using var f = new FeedbackFixture();
        var fx = f.Fx;
        fx.PlayOthers(3, 0.45f);
        fx.PlayWhoosh();
        fx.PlayCatch();
        fx.PlayRun(true);
        fx.PlayRun(false);
        fx.PlayOthers(10, 1f); // past the table: ignored

        var p = f.Audio.Plays;
        // Four plays from six calls: ending the run shows up in Stops instead, and index 10 leaves
        // no trace.
        Assert.Equal(4, p.Count);
        Assert.Same(SoundBank.Table[3], p[0].Clip);
        Assert.Equal(0.45f, p[0].Volume);
        // The catch takes over the throw's voice, cutting the whoosh short.
        Assert.Same(SoundBank.Whoosh, p[1].Clip);
        Assert.Same(SoundBank.Catch, p[2].Clip);
        Assert.Equal(p[1].Voice, p[2].Voice);
        Assert.True(p[3].Loop);
        // The single stop must name the voice on which the run loop was started.
        Assert.Equal(new[] { p[3].Voice }, f.Audio.Stops);
    }

    [Fact]
    public void Stack_hit_taps_pops_and_switches_its_effect_off_after_30_frames()
    {
        using var f = new FeedbackFixture();
        f.Fx.PlayStackHit(new Vector3(0, 2, 0));
        Assert.True(f.Fx.stackHit!.ActiveSelf);
        // Entry 0 is this hit's request because the fixture clears the haptics log before the
        // scene is built.
        Assert.Equal(HapticType.MediumImpact, HapticsDevice.GetLogged(0).Type);
        Assert.Same(SoundBank.Table[3], f.Audio.Plays.Single().Clip);
        Assert.Equal(0.5f, f.Audio.Plays[0].Volume);
        // Checks both sides of the limit: still on after 29 frames, off after the 30th.
        f.Frames(29);
        Assert.True(f.Fx.stackHit.ActiveSelf);
        f.Frames(1);
        Assert.False(f.Fx.stackHit.ActiveSelf);
    }

    [Fact]
    public void Camera_confetti_fires_one_emitter_under_each_cannon_of_the_desktop_rig()
    {
        using var f = new FeedbackFixture(camera: true);
        f.Fx.PlayCamConfetti();
        var cam = f.Cam!.Transform;
        // Relies on child order: the camera's first two children are the rigs, and the first two
        // children of a rig are its cannons. Only rig 0 may fire, with exactly one active emitter
        // per cannon; rig 1 must stay dark.
        for (var rig = 0; rig < 2; rig++)
            for (var side = 0; side < 2; side++)
            {
                var cannon = cam.GetChild(rig).GetChild(side);
                int on = 0;
                for (var e = 0; e < cannon.ChildCount; e++) if (cannon.GetChild(e).Owner.ActiveSelf) on++;
                Assert.Equal(rig == 0 ? 1 : 0, on);
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public void Disabler_switches_its_object_off_frameCount_frames_after_it_was_switched_on(int frames)
    {
        using var f = new FeedbackFixture();
        var o = f.Scene.CreateObject("fx");
        // Switched off before the component is added, so that the countdown is started by the
        // SetActive(true) below and not by the setup.
        o.SetActive(false);
        o.AddComponent<ParticleDisabler>().frameCount = frames;
        f.Frames(1);
        int start = GameTime.Frame;
        // The loop gives up after 50 frames, so a countdown that never ends fails the comparison
        // instead of hanging. For 0 the object must already be off when SetActive returns: the
        // loop body never runs and the difference is 0. For 12 it runs twelve times.
        o.SetActive(true);
        while (o.ActiveSelf && GameTime.Frame < start + 50) f.Frames(1);
        Assert.Equal(frames, GameTime.Frame - start);

        // Switching it on again replays the same countdown.
        start = GameTime.Frame;
        o.SetActive(true);
        while (o.ActiveSelf && GameTime.Frame < start + 50) f.Frames(1);
        Assert.Equal(frames, GameTime.Frame - start);
    }
}
