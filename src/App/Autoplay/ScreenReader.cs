using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>
/// What a player can see on the screen, and nothing more: the characters and the ball where
/// they stand, the buttons that are up, and which screen is showing.
/// </summary>
public sealed class ScreenReader
{
    private readonly List<UIButton> _buttons = new();
    private Scene? _scanned;

    /// <summary>The shown, pressable button of that name, or null.</summary>
    public UIButton? Button(string name)
    {
        Rescan();
        foreach (var b in _buttons)
            if (b.Owner.Name == name && b.Interactable && b.Owner.ActiveInHierarchy && !b.IsDestroyed && b.Rect is { } r && r.ScreenBounds.Width > 1)
                return b;
        return null;
    }

    /// <summary>Whether a screen point lies on any shown button.</summary>
    public bool OnAnyButton(Vector2 p)
    {
        Rescan();
        foreach (var b in _buttons)
            if (b.Owner.ActiveInHierarchy && !b.IsDestroyed && b.Rect is { } r && r.ContainsScreenPoint(p)) return true;
        return false;
    }

    public static Vector2 CentreOf(UIButton b) => b.Rect!.ScreenBounds.Center;

    /// <summary>The menu is up and nothing covers it.</summary>
    public static bool MenuShowing =>
        CanvasScript.inst is { } cs && cs.Menu is { ActiveInHierarchy: true } && cs.loadscreen is not { ActiveSelf: true }
        && cs.SettingsParent is not { ActiveSelf: true };

    /// <summary>The in-game screen is up: play is on.</summary>
    public static bool PlayShowing => CanvasScript.inst is { InGame.ActiveInHierarchy: true } && InGameScript.Instance?.reviveT is not { ActiveInHierarchy: true };

    public static int ShownLevel => GCM.cl;

    public static Vector3? Ball => BallScript.Instance is { } b ? b.Transform.Position : null;

    /// <summary>Team-mates standing (not lying on the ground), in field order.</summary>
    public static void TeamMates(List<PlayerScript> into)
    {
        into.Clear();
        if (GCM.inst is not { } gm) return;
        foreach (var t in gm.players)
            if (t.Owner.GetComponent<PlayerScript>() is { } p && p.Owner.ActiveInHierarchy && !p.dead) into.Add(p);
    }

    /// <summary>Defenders on the field.</summary>
    public static void Defenders(List<Vector3> into)
    {
        into.Clear();
        if (GCM.inst is not { } gm) return;
        foreach (var e in gm.enemies)
            if (e.Owner.ActiveInHierarchy && !e.IsDestroyed) into.Add(e.Transform.Position);
    }

    /// <summary>The bonus targets that have risen, with the multiplier written on them.</summary>
    public static void Targets(List<(Vector3 pos, float mult)> into)
    {
        into.Clear();
        if (BonusScript.Instance is not { } bonus) return;
        foreach (var t in bonus.targets)
            if (t.Owner.ActiveInHierarchy && !t.IsDestroyed) into.Add((t.Transform.Position, t.mult));
    }

    public static Vector2 OnScreen(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var s = cam.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private void Rescan()
    {
        var scene = Scene.Current;
        if (scene == _scanned) return;
        _scanned = scene;
        _buttons.Clear();
        scene?.FindAll(_buttons);
    }
}
