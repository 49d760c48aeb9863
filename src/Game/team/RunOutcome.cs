using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Where a run is won or lost. The screens take over when they are in the scene; without them
/// the level simply reloads (one level further on after a win).
/// </summary>
public static class RunOutcome
{
    public const int ReloadFrames = 90;

    private static readonly Action Lost = AfterLossMoment;

    /// <summary>Sets up with the level what the first loss would otherwise make in play.</summary>
    public static void Prepare()
    {
        _ = Lost;
        LossMoment.Prepare();
    }

    /// <summary>The run is lost: its end is shown for a moment, then the revive prompt or the fail screen.</summary>
    public static void Lose()
    {
        if (LossMoment.Showing) return;
        if (!LossMoment.Begin(Lost)) AfterLossMoment();
    }

    private static void AfterLossMoment()
    {
        InGameScript.Instance?.PromptRevive();
        if (GCM.Over) return;
        Fallback(false);
    }

    public static void Win()
    {
        CanvasScript.inst?.CompleteGame();
        if (GCM.Over) return;
        Fallback(true);
    }

    /// <summary>With no menu screen in the scene, a tap starts play.</summary>
    public static void StartWithoutMenu()
    {
        if (GCM.Over || LossMoment.Showing || CanvasScript.inst?.Menu != null || !Finger.Pressed || Finger.ConsumedByUi) return;
        GCM.Playing = true;
    }

    // Stand-in for the screen flow: settle the coins and load the next try.
    private static void Fallback(bool won)
    {
        var gm = GCM.inst;
        GCM.Playing = false;
        GCM.Over = true;
        if (gm == null) return;
        if (won)
        {
            GCM.coinBalance += (int)(gm.earned * (BonusScript.Instance?.bonusMult ?? 1f));
            GCM.cl += 1;
        }
        gm.Wait(() => Scenes.Load(GameScenes.Main), ReloadFrames);
    }
}
