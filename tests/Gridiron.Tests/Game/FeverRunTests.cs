/*
 * Checks the fever from the filling of its bar to the giants it makes and the walls they knock
 * away. Most tests build a flat field, start the fever through a full bar, the shortcut key or a
 * direct Initiate, and then read the state of RageRunScript and of each team-mate's
 * GiantRunScript. Whether somebody holds the ball at the start matters: a holder turns giant at
 * once, while a fever begun in flight waits for the catch. Several tests replace static state such
 * as the audio output or the key flag, and put it back in a finally block.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using static Gridiron.Tests.Game.DefenderFixture;

namespace Gridiron.Tests.Game;

public sealed class FeverRunTests
{
    private static readonly Vector3[] Line = { new(0, 0, 0), new(0, 0, 60), new(0, 0, 120) };

    private static GiantRunScript Giant(PassField f, int i) => f.Mate(i).runScript!;
    /// <summary>
    /// There is one burst for the whole team, so it counts as this giant's only when it hangs from
    /// the same team-mate as his run.
    /// </summary>
    private static bool Burst(GiantRunScript g) =>
        RageRunScript.Instance!.burst is { } b && b.Owner.ActiveSelf && b.Transform.Parent == g.Transform.Parent;
    /// <summary>
    /// An aura that plays on an inactive run object would not be seen, so both are required.
    /// </summary>
    private static bool Aura(GiantRunScript g) => g.Owner.ActiveSelf && g.aura is { IsPlaying: true };
    private static bool BallFire(PassField f) => f.Ball.particles!.GetChild(3).Owner.ActiveSelf;

    /// <summary>
    /// One level from each band of rates. The comparison is exact, so the expected floats must be
    /// written just as the game has them.
    /// </summary>
    [Theory]
    [InlineData(3, 0.0025f, -0.0014f, 0.27f)]
    [InlineData(7, 0.0025f, -0.00145f, 0.26f)]
    [InlineData(12, 0.0023f, -0.00145f, 0.25f)]
    public void The_bar_rates_step_with_the_level(int level, float aug, float dec, float reward)
    {
        using var f = PassField.Flat(level, Line);
        var rage = RageRunScript.Instance!;
        Assert.Equal((aug, dec, reward), (rage.feverAug, rage.feverDec, rage.feverRewardAug));
    }

    [Fact]
    public void A_flipping_holder_fills_the_bar_and_four_rewards_fill_it_from_empty_on_level_three()
    {
        using var f = PassField.Flat(3, Line);
        var rage = RageRunScript.Instance!;
        // The ball is still held here, so it is the flip alone that turns the drain into a gain of
        // 0.0025 a frame.
        f.Mate(0).anim!.SetBool("flip", true);
        f.Step(10);
        Assert.Equal(10 * 0.0025f, rage.feverFill, 4);
        f.Mate(0).anim!.SetBool("flip", false);

        rage.feverFill = 0;
        // Four rewards of 0.27 make 1.08, past the full mark of 1, where three would reach only
        // 0.81. Filling does not start the fever by itself; the next frame's step does.
        for (var i = 0; i < 4; i++) rage.Fill(rage.feverRewardAug);
        Assert.False(rage.onRage);
        f.Step();
        Assert.True(rage.onRage);
    }

    [Fact]
    public void A_full_bar_makes_every_team_mate_a_fast_giant_and_the_holder_grows_at_once()
    {
        using var f = PassField.Flat(3, Line);
        var rage = RageRunScript.Instance!;
        rage.feverFill = 1;
        f.Step();
        Assert.True(rage.onRage);
        Assert.Equal(3, rage.runScripts.Count);
        for (var i = 0; i < 3; i++)
        {
            var g = Giant(f, i);
            // The run, its player and its parent must all point to the same team-mate, as the
            // helpers above look things up through these links.
            Assert.Same(f.Mate(i), g.player);
            Assert.Same(f.Mate(i).Transform, g.Transform.Parent);
            Assert.True(f.Mate(i).handler.speed >= Tuning.GiantAgentSpeed);
            Assert.True(f.Mate(i).handler.acceleration >= Tuning.GiantAgentAcceleration);
        }
        var holder = Giant(f, 0);
        Assert.True(holder.once && Aura(holder) && Burst(holder) && BallFire(f));
        Assert.True(rage.playedGiantInit);
        // The other runs are set up and their agents sped up, but growing waits until the man gets
        // the ball.
        Assert.False(Giant(f, 1).once);

        // One frame more than the growth lasts, so the holder has reached full scale while his
        // team-mate is still at 1.
        f.Step(Tuning.GiantGrowFrames + 1);
        Assert.Equal(Tuning.GiantScale, f.Mate(0).mainT!.LocalScale.X, 3);
        Assert.Equal(1f, f.Mate(1).mainT!.LocalScale.X, 3);
        Assert.True(rage.playedFever && rage.bar!.Value.title.Owner.ActiveSelf, "banner drops in");

        // The bar stays where it was while the fever lasts.
        float kept = rage.feverFill;
        f.Step(30);
        Assert.Equal(kept, rage.feverFill);
    }

    [Fact]
    public void A_fever_begun_in_the_air_waits_for_the_next_catch_and_a_second_giant_has_no_banner_of_its_own()
    {
        using var f = PassField.Flat(3, Line);
        var rage = RageRunScript.Instance!;
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir && f.Gm.current == null, 60));
        rage.Initiate();
        // Nobody holds the ball, so all runs exist but none has started.
        Assert.All(rage.runScripts, g => Assert.False(g.once));
        Assert.False(rage.playedGiantInit);

        Assert.True(f.Until(() => Giant(f, 1).once, 300), "the catcher's giant run starts with his catch");
        Assert.True(Burst(Giant(f, 1)) && BallFire(f));

        // The second call falls on a run that has already started. He has his own aura, but the
        // shared burst stays with the first giant.
        Giant(f, 2).Initiate();
        Giant(f, 2).Initiate();
        Assert.True(Aura(Giant(f, 2)));
        Assert.False(Burst(Giant(f, 2)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fever_starts_on_runs_built_with_the_level_and_draws_as_if_it_made_them(bool mateAfterBuild)
    {
        using var f = PassField.Flat(3, Line);
        if (mateAfterBuild)
        {
            // A fourth man, added after the level was built, has no run made ahead for him.
            var root = CharacterArt.TeamMate.Instantiate(new Vector3(0, 0, 180), Quaternion.Identity);
            f.Gm.players.Add(root.Transform.GetChild(0));
            f.Step();
        }
        // In the air, so no giant starts with it.
        f.Hold(0.5f, 0.4f);
        f.Step(3);
        f.Lift();
        Assert.True(f.Until(() => f.Ball.inAir && f.Gm.current == null, 60));
        int mates = f.Gm.players.Count, objects = Scene.Current!.ObjectCount;
        // The vibration draws its gaps: without it only the runs do.
        Haptics.inst = null;
        // Three mates cost 6 draws and four cost 8, whether their runs were built with the level
        // or made now.
        long draws = Rng.Draws;
        RageRunScript.Instance!.Initiate();
        // The effects of a run made now draw twice; the hash of a seeded game depends on it.
        Assert.Equal(draws + 2 * mates, Rng.Draws);
        // Runs built with the level add no objects; only the late man's run adds one.
        Assert.Equal(objects + (mateAfterBuild ? 1 : 0), Scene.Current.ObjectCount);
        var late = Giant(f, mates - 1);
        Assert.Same(f.Mate(mates - 1).Transform, late.Transform.Parent);
        Assert.False(Aura(late));
    }

    [Fact]
    public void The_fever_sounds_its_start_and_the_first_giant_sounds_his_own()
    {
        var audio = new RecordingAudio();
        Gridiron.Engine.Audio.Output = audio;
        try
        {
            using var f = PassField.Flat(3, Line);
            f.Gm.HasAudio = true;
            f.Hold(0.5f, 0.4f);
            f.Step(3);
            f.Lift();
            Assert.True(f.Until(() => f.Ball.inAir && f.Gm.current == null, 60));
            var fever = SoundBank.Table[5];
            // Drops the sounds of the throw, so the lists below hold only what the fever plays.
            audio.Plays.Clear();
            RageRunScript.Instance!.Initiate();
            Assert.Equal(new[] { 0.8f }, audio.Plays.Where(p => p.Clip == fever).Select(p => p.Volume));
            Assert.True(f.Until(() => Giant(f, 1).once, 300));
            // The same clip sounds twice: at 0.8 for the fever's start and at 0.5 for the first
            // giant.
            Assert.Equal(new[] { 0.8f, 0.5f }, audio.Plays.Where(p => p.Clip == fever).Select(p => p.Volume));
        }
        finally { Gridiron.Engine.Audio.Output = new SilentAudioOutput(); }
    }

    [Fact]
    public void The_fever_shortcut_starts_the_fever_at_once()
    {
        using var f = PassField.Flat(3, Line);
        // The flag is static and would start a fever in later tests if it stayed set.
        Keys.FeverShortcutPressed = true;
        try { f.Step(); }
        finally { Keys.FeverShortcutPressed = false; }
        Assert.True(RageRunScript.Instance!.onRage);
        // The shortcut goes straight to the fever without filling the bar.
        Assert.Equal(0f, RageRunScript.Instance.feverFill);
    }

    private static Collider Wall(Vector3 at, bool body)
    {
        var wall = OpponentArt.Wall.Instantiate(at, Quaternion.Identity);
        // With a body of its own the wall starts kinematic and the hit has to free it; without one
        // the hit has to add a body.
        if (body) wall.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        return wall.GetComponent<Collider>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_fever_a_wall_the_holder_runs_into_is_knocked_forward_once(bool ownBody)
    {
        using var f = Field();
        var rage = RageRunScript.Instance!;
        rage.Initiate();
        var col = Wall(new Vector3(0, 0, 5), ownBody);
        var holder = f.Mate(0);
        holder.OnTriggerEnter(col);
        // The repeated contact must neither kill the holder nor list the wall a second time.
        holder.OnTriggerEnter(col);
        Assert.False(holder.dead);
        Assert.Single(rage.hitObs);
        var rb = col.Owner.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        var v = rb.Velocity;
        Assert.InRange(v.Z, 29f, 51f);
        // The sideways part may be at most half of the largest forward speed, 25.5 either way.
        Assert.InRange(MathF.Abs(v.X), 0f, 0.5f * 51f);
        var from = col.Transform.Position;
        f.Step(20);
        Assert.True(col.Transform.Position.Z - from.Z > 5f, "flies off");
    }

    [Fact]
    public void Outside_the_fever_a_wall_is_left_to_the_tackle_rules()
    {
        using var f = Field();
        var col = Wall(new Vector3(0, 0, 5), false);
        f.Mate(0).OnTriggerEnter(col);
        Assert.Empty(RageRunScript.Instance!.hitObs);
        // No body was added, so the fever's knock never touched this wall.
        Assert.Null(col.Owner.GetComponent<Rigidbody>());
    }
}
