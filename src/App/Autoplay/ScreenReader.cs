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

    /// <summary>
    /// How far along the ground from <paramref name="from"/> towards <paramref name="dir"/> the first
    /// wall stands, within <paramref name="range"/>; infinity when the way is open. Anything else
    /// in the way (a rail, the track) hides what lies behind it, as it does to the eye.
    /// </summary>
    public static float WallAhead(Vector3 from, Vector3 dir, float range)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f || GCM.inst is not { } gm) return float.PositiveInfinity;
        dir = Vector3.Normalize(dir);
        float gone = 0;
        // The eye looks past the holder's own body and the ball in his hand.
        for (var i = 0; i < 4 && gone < range; i++)
        {
            if (!Physics.Raycast(from, dir, out var hit, range - gone, gm.defaultLayer)) return float.PositiveInfinity;
            var owner = hit.Collider.Owner;
            if (owner.CompareTag(GameTags.Obs)) return gone + hit.Distance;
            if (owner.GetComponentInParent<PlayerScript>() == null && owner.GetComponentInParent<BallScript>() == null) return float.PositiveInfinity;
            float skip = hit.Distance + 0.05f;
            from += dir * skip;
            gone += skip;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Whether a ball let go at <paramref name="from"/> along <paramref name="dir"/> would meet
    /// anything solid (a wall, a rail, the rising track) in its first <paramref name="dist"/>
    /// metres, following the low arc every throw is seen to fly.
    /// </summary>
    public static bool FlightBlocked(Vector3 from, Vector3 dir, float dist)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f || GCM.inst is not { } gm) return false;
        dir = Vector3.Normalize(dir);
        var side = new Vector3(dir.Z, 0, -dir.X) * FlightHalfWidth;
        var a = from;
        for (float s = FlightStep; s - FlightStep < dist; s += FlightStep)
        {
            float at = MathF.Min(s, dist);
            var b = from + dir * at;
            b.Y = from.Y + Tuning.BallCurve.Evaluate(at / 110f) * Tuning.BallHeight;
            if (Solid(a, b, gm) || Solid(a + side, b + side, gm) || Solid(a - side, b - side, gm)) return true;
            a = b;
        }
        return false;
    }

    /// <summary>Whether there is track under a point (seen from above).</summary>
    public static bool GroundAt(Vector3 p)
    {
        if (GCM.inst is not { } gm) return true;
        return Physics.Raycast(p + Vector3.UnitY * 4, -Vector3.UnitY, 12, gm.defaultLayer);
    }

    /// <summary>A team-mate up in the air, flipping over a ramp.</summary>
    public static bool Airborne(PlayerScript p) => p.mainT != null && p.mainT.LocalPosition.Y > p.mainTLocY + 0.3f;

    /// <summary>The rail a point stands on (up a support or on the bar), or null.</summary>
    public static RailLine? RailUnder(Vector3 p) => WavyStuff.Instance?.RailUnder(p);

    /// <summary>How wide the ball's path is looked at, each side of its centre.</summary>
    public const float FlightHalfWidth = 0.3f;
    private const float FlightStep = 2f;

    // Something in the way between a and b other than the team and the ball.
    private static bool Solid(Vector3 a, Vector3 b, GCM gm)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return false;
        d /= len;
        for (var i = 0; i < 4 && len > 0; i++)
        {
            if (!Physics.Raycast(a, d, out var hit, len, gm.defaultLayer)) return false;
            var owner = hit.Collider.Owner;
            if (owner.GetComponentInParent<PlayerScript>() == null && owner.GetComponentInParent<BallScript>() == null) return true;
            float skip = hit.Distance + 0.05f;
            a += d * skip;
            len -= skip;
        }
        return false;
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
