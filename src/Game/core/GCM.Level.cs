/*
 * Prepares the level on the first frame, then steps it every frame. SetLevel calls the other scene
 * scripts in a fixed order, then OnFrame waits for Playing, checks whether the ball has reached
 * the bonus stage, and passes control to ControlArcher while there is a holder free to move. The
 * loc properties give the holder and its two look targets in platform space, and CamScript uses
 * them to choose where to look.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed partial class GCM : IFrameUpdate
{
    /// <summary>The clip each team-mate waves with while it waits for the ball.</summary>
    public AnimationClip jumpWaveClip = CharacterAnimations.JumpWave;

    protected override void OnFirstFrame() => SetLevel();

    /// <summary>The start-of-level sequence, in its order.</summary>
    public void SetLevel()
    {
        GeneralUIScript.Instance?.StartZoneBar();
        CanvasScript.inst?.Set();
        CustomStatic.Instance?.SetSkin();
        var canvas = CanvasSize();
        defaultLayer = Layers.GetMask("Default");
        mainLight ??= Scene.FindFirst<DirectionalLight>()?.Transform;
        // Platforms come before the nav mesh is built, and the ball is handed over before the
        // camera takes its offset from the holder.
        LevelScript.inst?.MakePlatforms();
        HandBallToFirst();
        CamScript.inst?.Set();
        surface?.BuildNavMesh();
        // Assigning the balance to itself runs the setter, which shows the saved coins on the
        // canvas.
        coinBalance = coinBalance;
        sens = Tuning.AimSens;
        xFix = ScreenFactor(canvas, Android);
        EnvScript.inst?.MakeSurroundings();
        // Rises 0.05 a level from 0.8 and stops at 1.2 from level 8; level 3 gives 0.95.
        minSens = Math.Clamp(cl, 0, 8) * 0.05f + 0.8f;
        renderWallLine = false;
        facil = Scene.CreateObject("facil").Transform;
        PullLastToFinish();
    }

    // The first team-mate starts with the ball in hand, ready to run.
    private void HandBallToFirst()
    {
        if (current == null || BallScript.Instance is not { } ball || ball.Transform.Parent != null) return;
        ball.MakeParent(current);
        current.ready = true;
    }

    /// <summary>The aim's screen-shape factor for a canvas of this size (against another reference when given).</summary>
    public static float ScreenFactor(Vector2 canvas, bool android, float? reference = null)
    {
        float r = reference ?? (android ? Tuning.AndroidAimAspectReference : Tuning.AimAspectReference);
        // A 1080 x 1920 canvas against a reference of 0.5 gives 0.5625 / 0.5 = 1.125, which
        // Android keeps and other platforms flatten to 1.
        float f = MathF.Round(canvas.X / canvas.Y / r, 3);
        return !android && f <= 1.3f ? 1f : f;
    }

    // The portrait canvas has the game screen's shape.
    private static Vector2 CanvasSize() => new(Screen.Width, Screen.Height);

    /// <summary>The last team-mate stands just short of the bonus stage.</summary>
    private void PullLastToFinish()
    {
        if (BonusScript.Instance == null || players.Count == 0) return;
        float b = BonusScript.Instance.Transform.Position.Z;
        var p = players[^1];
        // Only moves him forward: with the stage at Z 100, a team-mate at 97 goes to 98, while one
        // at 98.5 stays.
        if (b - p.Position.Z > 2.1f) p.Position = p.Position with { Z = b - 2f };
    }

    public void BuildNavMesh() => surface?.BuildNavMesh();

    public void OnFrame()
    {
        if (!Playing)
        {
            RunOutcome.StartWithoutMenu();
            return;
        }
        // ReachedFinish sets BonusStage, so this fires once until the flag is cleared.
        if (!BonusStage && InsideBonus()) ReachedFinish();
        if (playerHolding && !dontMove)
        {
            ControlArcher();
            return;
        }
        // With no holder or with dontMove set, the press is forgotten without a throw; a finger
        // still down later starts a fresh drag.
        holding = false;
    }

    public bool InsideBonus()
    {
        var ball = BallScript.Instance;
        var bonus = BonusScript.Instance;
        if (ball == null || bonus == null) return false;
        var local = bonus.Transform.InverseTransformPoint(ball.NullYPos);
        return local.Z > 0 && local.Z < bonus.finalLocZ && local.X > -10 && local.X < 10;
    }

    public void ReachedFinish()
    {
        BonusStage = true;
        if (BonusScript.Instance is { IsActiveAndEnabled: true } bonus) bonus.StartRoutine(bonus.StartMoving());
        FX.inst?.PlayCamConfetti();
        Haptics.inst?.SuccessHaptic(false);
    }

    public Vector3 loc0 => PlatLocal(current?.Transform);
    public Vector3 loc1 => PlatLocal(current?.look0);
    public Vector3 loc2 => PlatLocal(current?.look1);

    private Vector3 PlatLocal(Transform? t)
    {
        if (t == null) return Vector3.Zero;
        var plat = current?.myPlat;
        return plat != null ? plat.InverseTransformPoint(t.Position) : t.Position;
    }
}
