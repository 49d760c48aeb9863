/*
 * Switches the top-level screens by toggling the scene objects CanvasScript holds. No phase is
 * stored, since the getters read each object's active state. Setting InGame also writes
 * GCM.Playing, which gates the per-frame work of GCM and CamScript.
 */
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The screen phase.</summary>
public enum GameAction
{
    Menu = 0,
    InGame = 1,
    Complete = 2,
    Fail = 3,
    Revive = 4,
    Settings = 5,
}

/// <summary>Shows exactly one of the four top-level screens and keeps <see cref="GCM.Playing"/> in step with the in-game one.</summary>
public static class GamePhase
{
    private static CanvasScript Canvas => CanvasScript.inst ?? throw new InvalidOperationException("The screens are not loaded.");

    public static bool Menu { get => Get(Canvas.Menu); set => Set(Canvas.Menu, value); }

    public static bool InGame
    {
        get => Get(Canvas.InGame);
        set { Set(Canvas.InGame, value); GCM.Playing = value; }
    }

    public static bool Complete { get => Get(Canvas.Complete); set => Set(Canvas.Complete, value); }
    public static bool Fail { get => Get(Canvas.Fail); set => Set(Canvas.Fail, value); }

    /// <summary>
    /// Revive and Settings match none of the four tests, so passing either hides all four screens
    /// and sets GCM.Playing to false.
    /// </summary>
    public static void ChangePhase(GameAction action)
    {
        Menu = action == GameAction.Menu;
        InGame = action == GameAction.InGame;
        Complete = action == GameAction.Complete;
        Fail = action == GameAction.Fail;
    }

    private static bool Get(SceneObject? o) => o is { ActiveSelf: true };
    private static void Set(SceneObject? o, bool on) => o?.SetActive(on);
}
