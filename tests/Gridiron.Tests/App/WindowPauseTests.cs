/*
 * Opens the pause panel in the middle of play and works it by taps alone. EngineLoop.Step advances
 * the game while EngineLoop.StepUi serves only the interface, so the frame count and the state
 * hash taken after opening must survive any number of StepUi calls. The one test goes through
 * sound, resume, the shade and quit in turn, and opens the panel again after each tap that closes
 * it.
 */
using System.Numerics;
using Gridiron.App.Replay;
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Game;
using Xunit;

namespace Gridiron.Tests.App;

/// <summary>The pause panel: the game stands still under it, its buttons work, and it leaves no trace in play.</summary>
public sealed class WindowPauseTests
{
    /// <summary>
    /// Press and release go in separate UI steps, so that the interface sees both edges.
    /// </summary>
    private static void TapUi(Vector2 at)
    {
        EngineLoop.StepUi(new FingerSample { Down = true, Position = at });
        EngineLoop.StepUi(new FingerSample { Down = false, Position = at });
    }

    /// <summary>
    /// The label sits below its button in the tree, so the button is found by climbing from it.
    /// </summary>
    private static Vector2 Centre(UIText? label) => label!.Owner.GetComponentInParent<UIButton>()!.Rect!.ScreenBounds.Center;

    [Fact]
    public void Under_the_panel_nothing_moves_and_its_buttons_toggle_sound_resume_and_quit()
    {
        using var f = new ScreenFixture(level: 3);
        f.StartPlay();
        var hold = new FingerSample { Down = true, Position = new Vector2(270, 700) };
        for (var i = 0; i < 30; i++) EngineLoop.Step(hold);
        Assert.True(GCM.Playing);
        Assert.True(PausePanel.Open());
        var pause = PausePanel.Instance!;
        int frame = GameTime.Frame;
        ulong state = StateHash.Compute();
        for (var i = 0; i < 60; i++) EngineLoop.StepUi(hold);
        EngineLoop.StepUi(default); // the finger lifts, and is no throw
        Assert.Equal(frame, GameTime.Frame);
        Assert.Equal(state, StateHash.Compute());

        int sound = SaveKeys.Sound.Get();
        TapUi(Centre(pause.sound));
        // The setting is 0 or 1, so this holds whichever value it started with.
        Assert.Equal(1 - sound, SaveKeys.Sound.Get());
        Assert.Equal(sound == 1 ? "SOUND: OFF" : "SOUND: ON", pause.sound!.Text);
        Assert.Equal(sound == 0, ScreenFixture.Gm.HasAudio);
        Assert.True(PausePanel.IsOpen);

        TapUi(Centre(pause.resume));
        Assert.False(GameTime.Paused);
        Assert.False(pause.panel!.ActiveSelf);

        PausePanel.Open();
        TapUi(new Vector2(20, 20)); // the shade: a tap anywhere else resumes too
        Assert.False(GameTime.Paused);

        PausePanel.Open();
        Assert.False(Platform.QuitRequested);
        TapUi(Centre(pause.quit));
        Assert.True(Platform.QuitRequested);
    }
}
