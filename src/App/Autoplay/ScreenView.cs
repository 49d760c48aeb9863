using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>
/// The picture on the screen: where drawn things land in window pixels, and which parts of the
/// window the HUD covers. Things are projected with the game's own camera, so what this says is
/// in view is what a person sees.
/// </summary>
public sealed class ScreenView
{
    /// <summary>How often the buttons and walls are gathered again, frames (both come and go mid-level).</summary>
    public const int RescanFrames = 30;

    private readonly List<RectF> _hud = new();
    private readonly List<MeshRenderer> _parts = new();
    private readonly List<UIButton> _buttons = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _walls = new();
    private Scene? _scanned;
    private int _scannedAt = int.MinValue;
    private int _hudFrame = int.MinValue;

    /// <summary>The window's rectangle, where the game view is drawn.</summary>
    public static RectF View => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>The screen rectangles of the HUD elements drawn this frame.</summary>
    public IReadOnlyList<RectF> Hud
    {
        get
        {
            if (_hudFrame != GameTime.Frame) GatherHud();
            return _hud;
        }
    }

    private void GatherHud()
    {
        _hudFrame = GameTime.Frame;
        var scene = Scene.Current;
        if (scene != null && (scene != _scanned || GameTime.Frame - _scannedAt >= RescanFrames))
        {
            _scanned = scene;
            _scannedAt = GameTime.Frame;
            _buttons.Clear();
            scene.FindAll(_buttons);
            FindWalls(scene);
        }
        // The HUD says where its parts are on the canvas; the canvas is fitted into the window.
        InGameLayout.VisibleHudRects(_hud);
        Canvas.Fit(Screen.Width, Screen.Height, out float k, out var o);
        for (var i = 0; i < _hud.Count; i++)
        {
            var r = _hud[i];
            _hud[i] = new RectF(o.X + r.X * k, o.Y + r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>Whether a screen point lies in the view and under no HUD element.</summary>
    public bool Sees(Vector2 p)
    {
        if (!View.Contains(p)) return false;
        foreach (var h in Hud) if (h.Contains(p)) return false;
        return true;
    }

    /// <summary>Where a world point lands on the screen; false when it is behind the camera.</summary>
    public static bool Project(Vector3 world, out Vector2 screen)
    {
        screen = default;
        if (Camera.Main is not { } cam) return false;
        var s = cam.WorldToScreen(world);
        if (s.Z <= cam.NearClip) return false;
        screen = new Vector2(s.X, s.Y);
        return true;
    }

    /// <summary>
    /// The screen rectangle that the drawn meshes under <paramref name="root"/> cover (leaving out
    /// the subtree <paramref name="skip"/>); false when nothing is drawn or part of it is behind the camera.
    /// </summary>
    public bool Box(SceneObject root, Transform? skip, out RectF box)
    {
        box = default;
        if (Camera.Main is not { } cam) return false;
        _parts.Clear();
        root.GetComponentsInChildren(_parts);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var r in _parts)
        {
            if (r.Mesh is not { } mesh || (skip != null && r.Transform.IsChildOf(skip))) continue;
            var (lo, hi) = mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            for (var c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var s = cam.WorldToScreen(Vector3.Transform(local, m));
                if (s.Z <= cam.NearClip) return false;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        if (!any) return false;
        box = RectF.FromMinMax(min, max);
        return true;
    }

    /// <summary>Whether a screen rectangle lies wholly inside the view and overlaps no HUD element.</summary>
    public bool Clear(in RectF box)
    {
        var v = View;
        if (box.X < v.X || box.Y < v.Y || box.X + box.Width > v.X + v.Width || box.Y + box.Height > v.Y + v.Height) return false;
        foreach (var h in Hud)
            if (box.X < h.X + h.Width && h.X < box.X + box.Width && box.Y < h.Y + h.Height && h.Y < box.Y + box.Height) return false;
        return true;
    }

    /// <summary>Takes in this frame's picture.</summary>
    public void Look(Sight s)
    {
        s.Clear();
        s.Frame = GameTime.Frame;
        _ = Hud; // gathers the scene's UI and walls as well
        s.Menu = ScreenReader.MenuShowing;
        s.Play = ScreenReader.PlayShowing;
        foreach (var b in _buttons)
        {
            if (s.ButtonCount >= Sight.MaxButtons) break;
            if (b.IsDestroyed || !b.Owner.ActiveInHierarchy || b.Rect is not { } r || r.ScreenBounds.Width <= 1) continue;
            s.Buttons[s.ButtonCount++] = (b.Owner.Name, r.ScreenBounds, b.Interactable);
        }
        if (CanvasScript.inst is { } cs)
            foreach (var t in cs.levelTexts)
                if (t.Owner.ActiveInHierarchy) { s.Level = LevelOf(t.Text); break; }
        if (!s.Play || GCM.inst is not { } gm) return;

        if (BallScript.Instance is { } ball && SeesPoint(ball.Transform.Position)) { s.BallSeen = true; s.Ball = ball.Transform.Position; }
        for (var i = 0; i < gm.players.Count && s.MateCount < Sight.MaxThings; i++)
        {
            var t = gm.players[i];
            if (!t.Owner.ActiveInHierarchy || t.Owner.GetComponent<PlayerScript>() is not { } p) continue;
            var at = p.Transform.Position;
            if (!SeesPoint(at + Vector3.UnitY)) continue;
            s.Mates[s.MateCount++] = new Sight.Figure { Id = i, At = at, Facing = p.Transform.Forward, Standing = !p.dead };
        }
        foreach (var e in gm.enemies)
            if (s.DefenderCount < Sight.MaxThings && !e.IsDestroyed && e.Owner.ActiveInHierarchy && !e.dead && SeesPoint(e.Transform.Position + Vector3.UnitY))
                s.Defenders[s.DefenderCount++] = e.Transform.Position;
        if (BonusScript.Instance is { } bonus)
        {
            if (SeesPoint(bonus.Transform.Position)) { s.BonusSeen = true; s.Bonus = bonus.Transform.Position; }
            foreach (var t in bonus.targets)
                if (s.TargetCount < Sight.MaxThings && !t.IsDestroyed && t.Owner.ActiveInHierarchy && SeesPoint(t.Transform.Position + Vector3.UnitY * FieldTemplates.TargetCenterHeight))
                    s.Targets[s.TargetCount++] = (t.Transform.Position, t.mult);
        }
        foreach (var w in _walls)
            if (s.WallCount < Sight.MaxThings && !w.IsDestroyed && w.Owner.ActiveInHierarchy && w.Mesh is { } mesh && SeenWall(w, mesh, out var wall))
                s.Walls[s.WallCount++] = wall;
    }

    // "LEVEL 12" names level 12; the tutorial's text names level 0.
    private static int LevelOf(string text)
    {
        int n = 0;
        bool digits = false;
        foreach (var ch in text)
            if (ch is >= '0' and <= '9') { n = n * 10 + (ch - '0'); digits = true; }
        return digits ? n : 0;
    }

    private bool SeesPoint(Vector3 world) => Project(world, out var p) && Sees(p);

    // A wall is seen when its middle or either end is in view; from above it is its drawn box's footprint.
    private bool SeenWall(MeshRenderer r, MeshData mesh, out Sight.Wall wall)
    {
        var (lo, hi) = mesh.Bounds;
        var m = r.Transform.LocalToWorld;
        var c = Vector3.Transform((lo + hi) * 0.5f, m);
        var ex = Vector3.TransformNormal(new Vector3(hi.X - lo.X, 0, 0), m) with { Y = 0 };
        var ez = Vector3.TransformNormal(new Vector3(0, 0, hi.Z - lo.Z), m) with { Y = 0 };
        var (along, across) = ez.LengthSquared() >= ex.LengthSquared() ? (ez, ex) : (ex, ez);
        var a = c - along * 0.5f;
        var b = c + along * 0.5f;
        wall = new Sight.Wall { A = new Vector2(a.X, a.Z), B = new Vector2(b.X, b.Z), HalfWidth = across.Length() * 0.5f };
        return SeesPoint(c) || SeesPoint(a) || SeesPoint(b);
    }

    // The drawn pieces of the walls that stop a throw.
    private void FindWalls(Scene scene)
    {
        _walls.Clear();
        _renderers.Clear();
        scene.FindAll(_renderers);
        foreach (var r in _renderers)
            for (var t = r.Transform; t != null; t = t.Parent)
                if (t.Owner.CompareTag(GameTags.Obs)) { _walls.Add(r); break; }
        _renderers.Clear();
    }

    /// <summary>Whether everything drawn of a team-mate (his aim cone aside) is wholly in view and clear of the HUD.</summary>
    public bool Shows(PlayerScript mate) => Box(mate.Owner, mate.cone, out var b) && Clear(b);

    /// <summary>Whether a bonus target is wholly in view and clear of the HUD.</summary>
    public bool Shows(TargetScript target) => Box(target.Owner, null, out var b) && Clear(b);
}
