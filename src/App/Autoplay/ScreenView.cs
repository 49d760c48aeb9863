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
    /// <summary>UI drawn fainter than this hides nothing behind it.</summary>
    public const float SeeThroughAlpha = 0.3f;
    /// <summary>UI this large is a screen or a cover, not a HUD element (share of the window's area).</summary>
    public const float CoverShare = 0.4f;
    /// <summary>How often the list of UI elements is gathered again, frames (the fever bar is made mid-level).</summary>
    public const int RescanFrames = 30;

    private readonly List<UIImage> _images = new();
    private readonly List<UIText> _texts = new();
    private readonly List<RectF> _hud = new();
    private readonly List<MeshRenderer> _parts = new();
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
        _hud.Clear();
        var scene = Scene.Current;
        if (scene == null) return;
        if (scene != _scanned || GameTime.Frame - _scannedAt >= RescanFrames)
        {
            _scanned = scene;
            _scannedAt = GameTime.Frame;
            _images.Clear();
            _texts.Clear();
            scene.FindAll(_images);
            scene.FindAll(_texts);
        }
        float cover = CoverShare * Screen.Width * Screen.Height;
        foreach (var i in _images)
            if (!i.IsDestroyed && i.Owner.ActiveInHierarchy && i.Color.A >= SeeThroughAlpha && i.VisibleFraction > 0) AddHud(i.Owner, cover);
        foreach (var t in _texts)
            if (!t.IsDestroyed && t.Owner.ActiveInHierarchy && t.Color.A >= SeeThroughAlpha && t.Text.Length > 0) AddHud(t.Owner, cover);
    }

    private void AddHud(SceneObject o, float cover)
    {
        if (o.GetComponent<UIRect>() is not { } r) return;
        var b = r.ScreenBounds;
        if (b.Width <= 0 || b.Height <= 0 || b.Width * b.Height >= cover) return;
        _hud.Add(b);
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

    /// <summary>Whether everything drawn of a team-mate (his aim cone aside) is wholly in view and clear of the HUD.</summary>
    public bool Shows(PlayerScript mate) => Box(mate.Owner, mate.cone, out var b) && Clear(b);

    /// <summary>Whether a bonus target is wholly in view and clear of the HUD.</summary>
    public bool Shows(TargetScript target) => Box(target.Owner, null, out var b) && Clear(b);
}
