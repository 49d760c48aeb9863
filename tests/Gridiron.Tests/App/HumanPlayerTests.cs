/*
 * Checks the built-in player that imitates a person, from the drag it needs to aim, through what
 * it can see, to whole games. The field tests place team-mates with PassField.Flat, enter the
 * InGame phase and step some frames before a ScreenView fills a Sight with what is visible. The
 * player tests form a loop: HumanPlayer.Next gives a finger sample, EngineLoop.Step plays one
 * frame with it, and the next call answers the new state. The last tests go through Launcher and
 * compare reports or option errors.
 */
using System.Numerics;
using System.Text.Json;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Game;
using Xunit;

namespace Gridiron.Tests.App;

/// <summary>The drag a turn needs, as the aim bench prices it, checked against the game's own aim.</summary>
public sealed class AimDragTests
{
    [Theory]
    [InlineData(1, 4f, 6)]
    [InlineData(1, 13f, 3)]
    [InlineData(8, 30f, 6)]
    [InlineData(10, 60f, 10)]
    public void A_sideways_drag_of_the_priced_length_turns_the_holder_that_far(int level, float degrees, int frames)
    {
        using var f = PassField.Flat(level, new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        var holder = f.Mate(0);
        // The level counts from 0 to 8 and adds 0.05 for each: level 1 gives 0.85, while levels 8
        // and 10 both give 1.2.
        float minSens = Math.Clamp(level, 0, 8) * 0.05f + 0.8f;
        // SidewaysDrag prices the whole drag in pixels for that many frames, so an equal share is
        // moved on each one.
        float step = AimSwing.SidewaysDrag(degrees, frames, f.Gm.xFix, minSens) / frames;
        var finger = AutoPlayer.PressAt;
        f.Hold(finger.X, finger.Y);
        // One frame with the finger down and still, so the drag starts from a press the game has
        // already taken in.
        f.Step();
        for (var i = 0; i < frames; i++)
        {
            finger.X += step;
            f.Hold(finger.X, finger.Y);
            f.Step();
        }
        // The angle is read back from the holder's own transform and may be off by half a degree.
        Assert.Equal(degrees, MathX.DeltaAngle(0, holder.Transform.LocalEulerAngles.Y), 0.5f);
    }
}

/// <summary>What the screen shows a person: the view, the HUD over it, and the figures taken in.</summary>
public sealed class ScreenViewTests
{
    [Fact]
    public void A_team_mate_ahead_is_seen_one_far_to_the_side_is_not_and_nothing_under_the_hud_counts_as_clear()
    {
        using var f = PassField.Flat(3, new Vector3(0, 0, 0), new Vector3(0, 0, 30), new Vector3(0, 0, 60), new Vector3(0, 0, 90));
        // The last one stands far out to the side, where the camera does not look.
        f.Mate(3).Transform.Position = new Vector3(90, 0, 40);
        // The phase changes before the frames are stepped, so the view below is read from a
        // running game and not from a field just built.
        GamePhase.ChangePhase(GameAction.InGame);
        f.Step(30);
        var view = new ScreenView();

        Assert.NotEmpty(view.Hud);
        foreach (var h in view.Hud)
        {
            Assert.False(view.Clear(h));
            Assert.False(view.Sees(h.Center));
        }
        Assert.True(view.Clear(new RectF(Screen.Width * 0.45f, Screen.Height * 0.5f, 20, 40)));
        // This box starts 10 pixels inside the right edge and is 20 wide, so half of it is off the
        // screen and it cannot count as clear.
        Assert.False(view.Clear(new RectF(Screen.Width - 10, Screen.Height * 0.5f, 20, 40)));

        Assert.True(view.Shows(f.Mate(1)));
        Assert.False(view.Shows(f.Mate(3)));
        var sight = new Sight();
        view.Look(sight);
        Assert.True(sight.Play);
        Assert.Equal(3, sight.Level);
        // Just the first MateCount entries of Mates are filled by this look, so the rest of the
        // array must be left out.
        var seen = sight.Mates.Take(sight.MateCount).Select(m => m.Id).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.True(sight.BallSeen);
    }

    // A wall piece turned across the track, so it stands between the camera and whoever is just past it.
    internal static void WallAcross(float z, float height = 1f)
    {
        // The quarter turn about the Y axis lays the piece's local Z along world X, so the stretch
        // of 8 below runs across the track from x = -4 and not along it.
        var w = OpponentArt.Wall.Instantiate(new Vector3(-4, 0, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        w.Transform.LocalScale = new Vector3(1, height, 8);
    }

    [Fact]
    public void What_a_drawn_wall_or_the_fog_hides_is_not_seen_but_a_bare_collider_hides_nothing()
    {
        using var f = PassField.Flat(3, new Vector3(0, 0, 0), new Vector3(0, 0, 30), new Vector3(0, 0, 60), new Vector3(0, 0, 90), new Vector3(0, 0, 250));
        // Stands 1.5 in front of team-mate 1, who is at 30.
        WallAcross(28.5f);
        // Solid to the ball, drawn nowhere.
        var bare = Scene.Current!.CreateObject("Bare");
        // The box reaches from z 58 to 59 and from the ground up to 3, right in front of team-mate
        // 2 at 60. He must still be seen, because sight is blocked by what is drawn and not by
        // what is solid.
        bare.AddComponent(new BoxCollider { Size = new Vector3(8, 3, 1), Center = new Vector3(0, 1.5f, 58.5f) });
        GamePhase.ChangePhase(GameAction.InGame);
        f.Step(30);
        var view = new ScreenView();
        var sight = new Sight();
        view.Look(sight);

        var seen = sight.Mates.Take(sight.MateCount).Select(m => m.Id).ToList();
        // 1 stands just behind the wall, 4 is lost in the fog far ahead.
        Assert.Equal(new[] { 0, 2, 3 }, seen);
    }
}

/// <summary>The human-like built-in player: held to a person's hand and eye, and reproducible.</summary>
public sealed class HumanPlayerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gridiron-human-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopPublisher _pub;

    public HumanPlayerTests() => _pub = new DesktopPublisher(_folder);

    public void Dispose()
    {
        // The publisher was built on the folder, so it is closed before the folder is deleted.
        _pub.Dispose();
        Scenes.Unload();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Its_pointer_moves_at_most_a_hand_s_step_and_it_answers_the_menu_late()
    {
        using var f = new ScreenFixture(level: 1, publisher: _pub);
        var player = new HumanPlayer(seed: 4);
        FingerSample last = player.Next();
        int firstPress = -1, held = 0;
        for (var i = 1; i < 1500; i++)
        {
            // The sample from the previous pass is played first and the next one is asked for
            // afterwards, so each answer follows exactly one frame of the game.
            EngineLoop.Step(last);
            var s = player.Next();
            // Holds for moves with the finger up as well as down; the thousandth of a pixel allows
            // for float rounding.
            Assert.True(Vector2.Distance(s.Position, last.Position) <= HumanPlayer.MaxPointerPixels + 1e-3f, $"frame {i}");
            if (s.Down && firstPress < 0) firstPress = i;
            // Counts pairs of neighbouring frames with the finger down, so a one-frame tap adds
            // nothing.
            if (s.Down && last.Down) held++;
            last = s;
        }
        // The player sees the menu LateFrames late and needs ReactFrames more to answer, so a
        // press before their sum would mean it knew too much.
        Assert.True(firstPress >= HumanPlayer.LateFrames + HumanPlayer.ReactFrames, $"pressed at {firstPress}");
        Assert.True(GCM.Playing || GCM.Over);
        Assert.True(held > 30, "it held the finger down to run and aim");
        Assert.True(player.Throws > 0);
    }

    [Fact]
    public void A_holder_hidden_behind_a_wall_is_run_out_into_sight_after_a_while_not_waited_on_for_ever()
    {
        using var f = PassField.Flat(3, new Vector3(0, 0, 0), new Vector3(0, 0, 30), new Vector3(0, 0, 60));
        // Tall enough to hide the holder and the ball in his hand from the camera behind him.
        ScreenViewTests.WallAcross(-3f, 2f);
        GamePhase.ChangePhase(GameAction.InGame);
        f.Step(30);
        var sight = new Sight();
        new ScreenView().Look(sight);
        // Makes sure the wall really hides both the holder and the ball; otherwise the long wait
        // measured below would have another cause.
        Assert.DoesNotContain(0, sight.Mates.Take(sight.MateCount).Select(m => m.Id));
        Assert.False(sight.BallSeen);

        var player = new HumanPlayer(seed: 1);
        int pressed = -1;
        for (var i = 0; i < 400 && pressed < 0; i++)
        {
            var s = player.Next();
            if (s.Down) pressed = i;
            EngineLoop.Step(s);
        }
        // The wait must last at least UnseenHolderFrames. The upper bound adds the late sight and
        // 60 frames of slack, so waiting for ever fails.
        Assert.InRange(pressed, HumanPlayer.UnseenHolderFrames, HumanPlayer.UnseenHolderFrames + HumanPlayer.LateFrames + 60);
        float from = f.Mate(0).Transform.Position.Z;
        // The same player goes on from its first press, and the holder must gain more than 3 along
        // the field in these 40 frames.
        for (var i = 0; i < 40; i++) EngineLoop.Step(player.Next());
        Assert.True(f.Mate(0).Transform.Position.Z > from + 3, "he ran on with the finger held");
    }

    // The holder, seen 15 frames late, stands at the origin running up the field at 0.4 a frame.
    [Theory]
    [InlineData(0f, 40f, 0f, -0.5f, 20f, 35f)]     // charging straight at him: under half a second
    [InlineData(0f, 40f, 0f, 0f, 50f, 90f)]        // standing still: only the holder closes
    [InlineData(30f, 40f, 0f, 0.5f, float.PositiveInfinity, float.PositiveInfinity)] // off to the side running away
    [InlineData(1f, 10f, 0f, -0.5f, 0f, 0f)]       // already on him, with his last strides added
    public void A_defender_is_timed_by_how_he_is_seen_to_run(float x, float z, float vx, float vz, float lo, float hi)
    {
        var before = new Sight { Frame = 9 };
        var now = new Sight { Frame = 10 };
        // The two sights are one frame apart, so placing him one step back makes the difference
        // between them his speed per frame.
        before.Defenders[before.DefenderCount++] = new Vector3(x - vx, 0, z - vz);
        now.Defenders[now.DefenderCount++] = new Vector3(x, 0, z);
        float t = HumanPlayer.FramesToTackle(now, before, Vector3.Zero, new Vector3(0, 0, 0.4f));
        // In the first case the gap of 40 closes at 0.5 + 0.4, about 44 frames, less the 15 of
        // lateness, about 29. Standing still gives 40 / 0.4 = 100, less 15, or 85. In the last, 15
        // frames at 0.9 cover 13.5, more than the gap of 10, so no time is left.
        Assert.InRange(t, lo, hi);
    }

    private static JsonElement Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(Launcher.Run(args, stdout, stderr) == 0, stderr.ToString());
        return JsonDocument.Parse(stdout.ToString()).RootElement;
    }

    [Trait("Category", "Play")]
    [Fact]
    public void It_wins_level_one_and_the_same_seed_plays_the_same_game_with_the_receivers_in_view()
    {
        string[] args = { "--headless", "--autoplay", "--human", "--levels", "1", "--level", "1", "--seed", "2", "--report", "-" };
        var a = Run(args);
        var b = Run(args);
        // Both games run in one process, so equal hashes also mean that nothing left over from the
        // first changed the second.
        Assert.Equal(a.GetProperty("stateHash").GetString(), b.GetProperty("stateHash").GetString());
        var level = Assert.Single(a.GetProperty("levels").EnumerateArray());
        Assert.Equal("won", level.GetProperty("outcome").GetString());
        Assert.True(level.GetProperty("received").GetInt32() >= 2);
        Assert.InRange(a.GetProperty("receiverVisibleShare").GetDouble(), 0.5, 1.0);
    }

    [Fact]
    public void Human_is_a_way_for_the_built_in_player_to_play()
    {
        // The option is refused without --autoplay, since it says how the built-in player plays; a
        // window is no obstacle.
        Assert.Throws<OptionsException>(() => Options.Parse(new[] { "--headless", "--human" }));
        Assert.True(Options.Parse(new[] { "--autoplay", "--human" }).Human);
    }
}
