/*
 * Plays the main scene through ScreenFixture and checks how its screens follow one another: from
 * the menu tap to play, through loss, revive prompt and retry, and in the settings, the hint and
 * the praise words. Each test builds its own fixture, which resets the engine and the saved keys
 * and loads the scene, and disposes it at the end. That matters because the game's state sits in
 * statics such as GCM, GamePhase and CanvasScript. Tests act by taps or by calling the canvas
 * directly, then step frames before reading the result.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class ScreenFlowTests
{
    /// <summary>
    /// Each value but None puts one obstacle between the tap and the start of play; None is the
    /// control case that proves the tap itself works.
    /// </summary>
    public enum Blocker { None, MenuButton, SettingsOpen, LoadScreen, Mrec, NoConsent }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.MenuButton, false)]
    [InlineData(Blocker.SettingsOpen, false)]
    [InlineData(Blocker.LoadScreen, false)]
    [InlineData(Blocker.Mrec, false)]
    [InlineData(Blocker.NoConsent, false)]
    public void A_tap_starts_play_only_on_the_open_menu(Blocker blocker, bool starts)
    {
        using var f = new ScreenFixture(level: 3);
        var cs = ScreenFixture.Canvas;
        var at = new Vector2(Screen.Width / 2f, Screen.Height * 0.6f);
        switch (blocker)
        {
            // Only this case moves the tap; the others tap the same open spot and change the state
            // around it.
            case Blocker.MenuButton: at = ScreenFixture.CentreOf(cs.menuButtons[0]); break;
            case Blocker.SettingsOpen: cs.OpenSettings(true); break;
            case Blocker.LoadScreen: cs.EnableLoadScreen(); break;
            // A bare object in the mrec field is enough to hold the start back; it needs no
            // components.
            case Blocker.Mrec: CustomStatic.Instance!.mrec = f.Scene.CreateObject("Mrec"); break;
            case Blocker.NoConsent: f.Pub.AnalyticsConsent = false; break;
        }
        f.Tap(at);
        f.Frames(2);
        Assert.Equal(starts, GCM.Playing);
        Assert.Equal(starts, GamePhase.InGame);
        // A blocked tap must leave the phase at Menu, not merely fail to reach InGame.
        Assert.Equal(!starts, GamePhase.Menu);
        if (blocker == Blocker.MenuButton) Assert.True(cs.SettingsParent!.ActiveSelf); // the button did its own job
    }

    [Fact]
    public void Play_begins_the_frame_after_the_tap_and_the_start_is_reported_once()
    {
        using var f = new ScreenFixture(level: 3);
        // The finger stays down over both steps, which shows that the press starts play and no
        // release is needed. The report goes out in the press frame, one frame before Playing
        // turns true.
        EngineLoop.Step(new FingerSample { Down = true, Position = new Vector2(270, 600) });
        Assert.False(GCM.Playing);
        Assert.Equal(new[] { "start 3" }, f.Pub.Events);
        EngineLoop.Step(new FingerSample { Down = true, Position = new Vector2(270, 600) });
        Assert.True(GCM.Playing);
        Assert.False(GeneralUIScript.Instance!.zoneParent!.ActiveSelf);
        // A further tap during play must not add a second start event.
        f.Tap(new Vector2(270, 600));
        Assert.Equal(new[] { "start 3" }, f.Pub.Events);
    }

    [Theory]
    [InlineData(0, "TUTORIAL")]
    [InlineData(3, "LEVEL 3")]
    public void The_level_text_names_the_level(int level, string text)
    {
        using var f = new ScreenFixture(level);
        Assert.All(ScreenFixture.Canvas.levelTexts, t => Assert.Equal(text, t.Text));
    }

    [Theory]
    [InlineData(3, false, 3, true)]   // no video: no prompt, half of 7 is kept
    [InlineData(3, true, 0, false)]   // the prompt was shown and declined: nothing is kept
    [InlineData(0, false, 0, false)]  // the tutorial never awards a loss
    public void A_lost_run_keeps_half_its_coins_only_without_a_prompt(int level, bool video, int kept, bool shown)
    {
        using var f = new ScreenFixture(level, coins: 100);
        // Set before PromptRevive, which opens the panel only when a video can be offered and
        // otherwise goes straight to the fail screen.
        f.Pub.IsRewardedVideoAvailable = video;
        f.StartPlay();
        ScreenFixture.Gm.earned = 7;
        ScreenFixture.InGame.PromptRevive();
        if (video)
        {
            Assert.True(ScreenFixture.InGame.reviveT!.ActiveSelf);
            // With the panel open, the run is lost only once the offer is declined.
            ScreenFixture.Canvas.NoThanksRevive();
        }
        Assert.True(GamePhase.Fail);
        // Half of 7 rounds down to 3, so a balance of 100 becomes 103 in the first row and stays
        // at 100 in the others.
        Assert.Equal(100 + kept, GCM.coinBalance);
        Assert.Equal(shown, ScreenFixture.Canvas.failEarned!.ActiveSelf);
        if (shown) Assert.Equal(kept.ToString(), ScreenFixture.Canvas.failEarnedText!.Text);
        // The loss is reported in the tutorial too, although it awards no coins.
        Assert.Contains("lost " + level, f.Pub.Events);
    }

    [Fact]
    public void Retry_goes_through_the_interstitial_to_the_same_level()
    {
        using var f = new ScreenFixture(level: 4);
        f.StartPlay();
        ScreenFixture.Canvas.EndGame();
        // Read after the fixture's own load, so the difference below counts only the retry's.
        int loads = Scenes.LoadCount;
        ScreenFixture.Canvas.ReloadWithAds();
        Assert.True(ScreenFixture.Canvas.loadscreen!.ActiveSelf);
        // The publisher posts its callback instead of calling it directly, so the reload needs
        // frames to go through.
        f.Frames(2);
        Assert.Equal(1, f.Pub.Interstitials);
        Assert.Equal(loads + 1, Scenes.LoadCount);
        Assert.Equal(4, GCM.cl);
    }

    [Fact]
    public void A_late_loss_shows_the_fail_screen_ten_frames_on()
    {
        using var f = new ScreenFixture(level: 2);
        f.StartPlay();
        // Play stops at once, while the fail screen waits: it is still absent after nine frames
        // and present after the tenth.
        ScreenFixture.Canvas.LateAppearance(false);
        Assert.False(GCM.Playing);
        f.Frames(9);
        Assert.False(GamePhase.Fail);
        f.Frames(1);
        Assert.True(GamePhase.Fail);
    }

    [Fact]
    public void Settings_switches_flip_their_keys_and_marks()
    {
        using var f = new ScreenFixture(level: 1);
        var cs = ScreenFixture.Canvas;
        Assert.True(ScreenFixture.Gm.HasHaptics);   // on by default on a desktop
        Assert.False(ScreenFixture.Gm.HasAudio);    // sound starts off everywhere
        // Built at its first opening, where it always drew: just under the load screen.
        Assert.Null(cs.SettingsParent);
        cs.OpenSettings(true);
        // Siblings draw in order, so an index one lower puts the panel directly beneath the load
        // screen.
        Assert.Equal(cs.loadscreen!.Transform.SiblingIndex - 1, cs.SettingsParent!.Transform.SiblingIndex);
        Assert.False(cs.hapticOff!.ActiveSelf);
        Assert.True(cs.soundOff!.ActiveSelf);
        // Counted after the panel opens, so that earlier ticks do not enter the comparison at the
        // end.
        int ticks = ScreenFixture.HapticsOf(HapticType.Selection, 0);
        // The argument true asks for a flip and is not the new value: haptics go from 1 to 0 while
        // sound goes from 0 to 1.
        cs.GetSetHaptic(true);
        cs.GetSetSound(true);
        cs.GetSetValue(true);
        Assert.Equal(0, SaveKeys.Haptic.Get());
        Assert.Equal(1, SaveKeys.Sound.Get());
        Assert.Equal(0, SaveKeys.Value.Get());
        Assert.False(ScreenFixture.Gm.HasHaptics);
        Assert.True(ScreenFixture.Gm.HasAudio);
        // The marks show the off state, so each is active exactly when its key is 0.
        Assert.True(cs.hapticOff.ActiveSelf);
        Assert.False(cs.soundOff.ActiveSelf);
        Assert.True(cs.valueOff!.ActiveSelf);
        // Switching haptics off still gives one last tick; the sound switch, with haptics off, none.
        Assert.Equal(ticks + 1, ScreenFixture.HapticsOf(HapticType.Selection, 0));
    }
}

/// <summary>
/// Checks the hint through ActiveInHierarchy, so hiding it by way of a parent counts as well as
/// switching it off itself.
/// </summary>
public sealed class InGameHintTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_hold_and_release_hint_shows_in_the_tutorial_only_and_never_under_the_revive_panel(int level, bool shown)
    {
        using var f = new ScreenFixture(level);
        f.StartPlay();
        var hint = ScreenFixture.Canvas.inGamePointer!;
        Assert.True(GCM.Playing);
        Assert.Equal(shown, hint.ActiveInHierarchy);

        // Forced on at every level, so that the rows without a hint also test that the revive
        // panel hides it.
        hint.SetActive(true);
        ScreenFixture.InGame.PromptRevive();
        Assert.False(hint.ActiveInHierarchy);
    }
}

public sealed class ScreenWordTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_praise_word_fades_out_on_screen_and_only_in_english(bool international)
    {
        using var f = new ScreenFixture(level: 3);
        var cs = ScreenFixture.Canvas;
        CustomStatic.Instance!.international = international;
        // Repeats on one canvas, so each word must have cleared away before the next can play; the
        // international case returns in its first pass.
        for (var run = 0; run < 6; run++)
        {
            // The routine runs up to its first wait inside this call, so the flag and the word can
            // be checked before any frame is stepped.
            cs.StartRoutine(cs.PlayWord());
            Assert.Equal(!international, cs.playingWord);
            var shown = Shown(cs);
            if (international) { Assert.Null(shown); return; }
            var b = shown!.GetComponent<UIRect>()!.ScreenBounds;
            Assert.True(b.X >= 0 && b.X + b.Width <= Screen.Width, $"{shown.Name} leaves the screen: {b}");
            // The word lasts through all of FadeFrames and goes on the frame after, so both sides
            // of that limit are checked.
            f.Frames(PraiseWords.FadeFrames);
            Assert.True(cs.playingWord);
            f.Frames(1);
            Assert.False(cs.playingWord);
            Assert.Null(Shown(cs));
        }
    }

    /// <summary>
    /// Gives the first active child of words, or null when none is showing.
    /// </summary>
    private static SceneObject? Shown(CanvasScript cs)
    {
        for (var i = 0; i < cs.words!.ChildCount; i++)
            if (cs.words.GetChild(i).Owner.ActiveSelf) return cs.words.GetChild(i).Owner;
        return null;
    }
}
