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

        if (BallScript.Instance is { } ball && SeesPoint(ball.Transform.Position) && !Hidden(ball.Transform.Position, gm))
        {
            s.BallSeen = true;
            s.Ball = ball.Transform.Position;
        }
        for (var i = 0; i < gm.players.Count && s.MateCount < Sight.MaxThings; i++)
        {
            var t = gm.players[i];
            if (!t.Owner.ActiveInHierarchy || t.Owner.GetComponent<PlayerScript>() is not { } p) continue;
            var at = p.Transform.Position;
            if (!SeesFigure(at, gm)) continue;
            s.Mates[s.MateCount++] = new Sight.Figure { Id = i, At = at, Facing = p.Transform.Forward, Standing = !p.dead };
        }
        foreach (var e in gm.enemies)
            if (s.DefenderCount < Sight.MaxThings && !e.IsDestroyed && e.Owner.ActiveInHierarchy && !e.dead && SeesFigure(e.Transform.Position, gm))
                s.Defenders[s.DefenderCount++] = e.Transform.Position;
        if (BonusScript.Instance is { } bonus)
        {
            if (SeesPoint(bonus.Transform.Position)) { s.BonusSeen = true; s.Bonus = bonus.Transform.Position; }
            foreach (var t in bonus.targets)
            {
                var disc = t.Transform.Position + Vector3.UnitY * FieldTemplates.TargetCenterHeight;
                if (s.TargetCount < Sight.MaxThings && !t.IsDestroyed && t.Owner.ActiveInHierarchy && SeesPoint(disc) && !Hidden(disc, gm))
                    s.Targets[s.TargetCount++] = (t.Transform.Position, t.mult);
            }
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

    // In view, clear of the HUD, and not behind anything but the thing itself.
    private bool Visible(Vector3 world, Transform self) => SeesPoint(world) && (GCM.inst is not { } gm || !Hidden(world, gm, self));

    // A figure counts as seen when his chest is in view, clear of the HUD, and his chest or head is not behind a hill or a wall.
    private bool SeesFigure(Vector3 feet, GCM gm) =>
        SeesPoint(feet + Vector3.UnitY) && (!Hidden(feet + Vector3.UnitY, gm) || !Hidden(feet + Vector3.UnitY * FigureHead, gm));

    /// <summary>Height of a figure's head over his feet, metres.</summary>
    public const float FigureHead = 1.7f;

    /// <summary>
    /// Whether something drawn and solid (the track, a wall, a rail) stands between the camera and a
    /// point, or the point lies so deep in the fog that it is gone. Characters and the ball hide
    /// little of one another and are looked past; what stops the look is the drawn shape, not the
    /// collider round it (a rail's sloping foot sits in a box).
    /// </summary>
    public bool Hidden(Vector3 world, GCM gm, Transform? self = null)
    {
        if (Camera.Main is not { } cam) return false;
        var from = cam.Transform.Position;
        var d = world - from;
        float dist = d.Length();
        if (RenderSettings.Fog && dist > RenderSettings.FogStart + (RenderSettings.FogEnd - RenderSettings.FogStart) * FogSeen) return true;
        float len = dist - HiddenSlack;
        if (len <= 0) return false;
        d /= dist;
        for (var i = 0; i < 8 && len > 0; i++)
        {
            if (!Physics.Raycast(from, d, out var hit, len, gm.defaultLayer)) return false;
            var owner = hit.Collider.Owner;
            if ((self == null || !self.IsChildOf(owner.Transform)) && owner.GetComponentInParent<BaseScript>() == null && owner.GetComponentInParent<BallScript>() == null
                && owner.GetComponentInParent<TargetScript>() == null && DrawnOnRay(hit.Collider, from, d, len)) return true;
            float skip = hit.Distance + 0.05f;
            from += d * skip;
            len -= skip;
        }
        return false;
    }

    /// <summary>How deep into the fog a thing can still be made out, from its start (0) to where it is fog alone (1).</summary>
    public const float FogSeen = 0.85f;

    // Whether the ray meets a drawn triangle of what the collider belongs to.
    private bool DrawnOnRay(Collider c, Vector3 from, Vector3 dir, float len)
    {
        var owner = c.Owner;
        // A track piece collides with the very mesh it draws.
        if (c is MeshCollider mc && owner.GetComponent<MeshRenderer>() is { } own && own.Mesh == mc.Mesh) return true;
        _parts.Clear();
        owner.GetComponentsInChildren(_parts);
        foreach (var r in _parts)
        {
            if (!r.Enabled || r.Mesh is not { } mesh) continue;
            if (!Matrix4x4.Invert(r.Transform.LocalToWorld, out var inv)) continue;
            var o = Vector3.Transform(from, inv);
            var e = Vector3.Transform(from + dir * len, inv) - o;
            var (lo, hi) = mesh.Bounds;
            if (!SegmentInBox(o, e, lo, hi)) continue;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
                if (SegmentHitsTriangle(o, e, v[idx[t]], v[idx[t + 1]], v[idx[t + 2]])) return true;
        }
        return false;
    }

    private static bool SegmentInBox(Vector3 o, Vector3 e, Vector3 lo, Vector3 hi)
    {
        float t0 = 0, t1 = 1;
        for (var k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z, ek = k == 0 ? e.X : k == 1 ? e.Y : e.Z;
            float lk = k == 0 ? lo.X : k == 1 ? lo.Y : lo.Z, hk = k == 0 ? hi.X : k == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(ek) < 1e-9f) { if (ok < lk || ok > hk) return false; continue; }
            float a = (lk - ok) / ek, b = (hk - ok) / ek;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    // Moeller-Trumbore on the segment o + s e, s in [0, 1], either face.
    private static bool SegmentHitsTriangle(Vector3 o, Vector3 e, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(e, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var q = o - a;
        float u = Vector3.Dot(q, p) * inv;
        if (u < 0 || u > 1) return false;
        var qx = Vector3.Cross(q, ab);
        float w = Vector3.Dot(e, qx) * inv;
        if (w < 0 || u + w > 1) return false;
        float s = Vector3.Dot(ac, qx) * inv;
        return s >= 0 && s <= 1;
    }

    // A point this near the surface it stands on is not hidden by it.
    private const float HiddenSlack = 0.3f;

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
        return Visible(c, r.Transform) || Visible(a, r.Transform) || Visible(b, r.Transform);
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
