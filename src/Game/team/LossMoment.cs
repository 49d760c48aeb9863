using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The moment after a run is lost: play stops, the camera turns to where the ball ended and a
/// red ring marks it, and only then do the revive prompt or the fail screen come up, so the
/// player sees why the run was lost.
/// </summary>
public static class LossMoment
{
    /// <summary>How long the ball's end is shown, frames.</summary>
    public const int Frames = 70;

    /// <summary>A lost run's end is being shown; the prompt or the fail screen is still to come.</summary>
    public static bool Showing { get => Moment.Value.Showing; private set => Moment.Value.Showing = value; }

    private static Action? _then { get => Moment.Value.Then; set => Moment.Value.Then = value; }
    private static readonly Action Finish = End;

    private sealed class State { public bool Showing; public Action? Then; }
    private static readonly SceneState<State> Moment = new();

    /// <summary>Makes the scene's state with the level, not at the first loss in play.</summary>
    public static void Prepare() => _ = Moment.Value;

    /// <summary>Stops play and shows the ball's end, then runs <paramref name="then"/>; false (and nothing done) when there is nothing to show it with.</summary>
    public static bool Begin(Action then)
    {
        var gm = GCM.inst;
        var ball = BallScript.Instance;
        if (Showing || gm == null || ball == null) return false;
        Showing = true;
        _then = then;
        // Play ends now, as it would with the prompt up: nothing moves on its own but the ball.
        GCM.Playing = false;
        GCM.Over = true;
        FX.inst?.PlayRun(false);
        if (CamScript.inst is { } cam) cam.StartRoutine(cam.ShowEnd(ball.Transform, Frames));
        FX.inst?.PlayLoss(ball.Transform, Frames);
        gm.Wait(Finish, Frames);
        return true;
    }

    private static void End()
    {
        if (!Showing) return;
        Showing = false;
        var then = _then;
        _then = null;
        // The prompt and the fail screen take the run as it stood when it was lost.
        GCM.Over = false;
        then?.Invoke();
    }
}
