using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Layout rectangle of a UI object, placed inside the nearest ancestor <see cref="UIRect"/>.
/// Canvas units, y down: anchor (0, 0) is the parent's top-left corner, (1, 1) its bottom-right;
/// the pivot is in the same 0..1 terms of this rectangle. Scale and rotation come from the
/// object's <see cref="Transform"/> (x, y scale and the roll about z), so tweens that scale
/// transforms work on UI too; the transform's position is not used.
/// Rotation is in degrees, positive turns counter-clockwise on screen.
/// </summary>
public sealed class UIRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    /// <summary>Offset of the pivot from the anchor point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the span between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Visual-only shrink while a button is held; not part of the layout a game reads.</summary>
    internal float PressScale = 1f;

    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    public float Rotation
    {
        get { var q = Transform.LocalRotation; return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI); }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public bool IsCanvasRoot => Owner.GetComponent<Canvas>() != null;

    /// <summary>The nearest ancestor rectangle (objects without one are passed through).</summary>
    public UIRect? ParentRect
    {
        get
        {
            if (IsCanvasRoot) return null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<UIRect>() is { } r) return r;
            return null;
        }
    }

    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>This rectangle in its own units, relative to its pivot.</summary>
    public RectF Rect { get { Compute(out _, out var r); return r; } }
    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>From this rectangle's own units to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get { Compute(out var m, out _); return m; } }

    /// <summary>From this rectangle's own units to screen pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var c = Canvas;
            var toScreen = c?.CanvasToScreenMatrix ?? Matrix3x2.Identity;
            return LocalToCanvas * toScreen;
        }
    }

    /// <summary>The pivot's screen position (pixels, y down, the frame of <see cref="Finger.Position"/>).</summary>
    public Vector2 Position
    {
        get => LocalToScreen.Translation;
        set
        {
            var c = Canvas;
            CanvasPosition = c is null ? value : c.ScreenToCanvas(value);
        }
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 CanvasPosition
    {
        get => LocalToCanvas.Translation;
        set
        {
            if (IsCanvasRoot) return;
            var parent = ParentRect;
            RectF parentRect = parent?.Rect ?? new RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            Vector2 local = value;
            if (parent != null && Matrix3x2.Invert(parent.LocalToCanvas, out var inv)) local = Vector2.Transform(value, inv);
            AnchorPoints(parentRect, out var amin, out var amax);
            AnchoredPosition = local - (amin + (amax - amin) * Pivot);
        }
    }

    /// <summary>Axis-aligned screen bounds of the rectangle.</summary>
    public RectF ScreenBounds => Bounds(LocalToScreen, Rect);

    /// <summary>Exact test, following scale and rotation.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Contains(LocalToScreen, Rect, screenPoint);

    // ---- layout helpers ----

    /// <summary>Fixed size at an anchor point of the parent; the pivot defaults to the anchor.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot ?? anchor;
        AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent minus margins (canvas units, each side inwards).</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A child object with a rectangle; centred, 100 x 100, until placed.</summary>
    public static UIRect Create(string name, UIRect parent)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        return obj.AddComponent<UIRect>();
    }

    public static UIRect Create(string name, Canvas parent) => Create(name, parent.Rect);

    // ---- maths shared with the walk ----

    internal void AnchorPoints(in RectF parentRect, out Vector2 amin, out Vector2 amax)
    {
        amin = parentRect.Min + parentRect.Size * AnchorMin;
        amax = parentRect.Min + parentRect.Size * AnchorMax;
    }

    /// <summary>Own rect and the matrix into the parent's units, given the parent's own rect.</summary>
    internal void ComputeLocal(in RectF parentRect, out Matrix3x2 toParent, out RectF rect)
    {
        if (IsCanvasRoot)
        {
            toParent = Matrix3x2.Identity;
            rect = new RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            return;
        }
        AnchorPoints(parentRect, out var amin, out var amax);
        var size = amax - amin + SizeDelta;
        var pivotPos = amin + (amax - amin) * Pivot + AnchoredPosition;
        rect = new RectF(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        var s = LocalScale * PressScale;
        toParent = Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(-Rotation * (MathF.PI / 180f))
                   * Matrix3x2.CreateTranslation(pivotPos);
    }

    private void Compute(out Matrix3x2 toCanvas, out RectF rect)
    {
        var parent = ParentRect;
        if (parent is null)
        {
            ComputeLocal(new RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), out toCanvas, out rect);
            return;
        }
        parent.Compute(out var parentToCanvas, out var parentRect);
        ComputeLocal(parentRect, out var toParent, out rect);
        toCanvas = toParent * parentToCanvas;
    }

    internal static bool Contains(in Matrix3x2 localToScreen, in RectF rect, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inv)) return false;
        return rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    internal static RectF Bounds(in Matrix3x2 m, in RectF r)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
