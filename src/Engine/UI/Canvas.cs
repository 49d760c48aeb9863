using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Root of a UI tree. Layout happens in canvas units on a fixed 1080 x 1920 reference,
/// letterboxed (uniform scale, centred) onto the game screen, so layout and aspect rules
/// only ever see the reference shape. Canvas units and screen pixels both have y down.
/// The canvas's own <see cref="UIRect"/> covers the whole reference area.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    private int _sortOrder;

    /// <summary>Canvases draw in ascending order (later on top); ties keep creation order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; UiSystem.Resort(); }
    }

    public UIRect Rect { get; private set; } = null!;
    public float Width => ReferenceWidth;
    public float Height => ReferenceHeight;
    public Vector2 Size => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get { Fit(Screen.Width, Screen.Height, out var s, out _); return s; } }
    /// <summary>Screen position of the canvas's top-left corner.</summary>
    public Vector2 Offset { get { Fit(Screen.Width, Screen.Height, out _, out var o); return o; } }

    public Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            Fit(Screen.Width, Screen.Height, out var s, out var o);
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(o);
        }
    }

    /// <summary>The canvas area on the screen, in screen pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            Fit(Screen.Width, Screen.Height, out var s, out var o);
            return new RectF(o.X, o.Y, ReferenceWidth * s, ReferenceHeight * s);
        }
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        Fit(Screen.Width, Screen.Height, out var s, out var o);
        return canvasPoint * s + o;
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        Fit(Screen.Width, Screen.Height, out var s, out var o);
        return (screenPoint - o) / s;
    }

    /// <summary>Largest uniform scale that fits the reference into the screen, centred.</summary>
    public static void Fit(float screenWidth, float screenHeight, out float scale, out Vector2 offset)
    {
        scale = MathF.Max(1e-6f, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));
        offset = new Vector2((screenWidth - ReferenceWidth * scale) * 0.5f, (screenHeight - ReferenceHeight * scale) * 0.5f);
    }

    /// <summary>A new root object carrying a canvas and its full-size rectangle.</summary>
    public static Canvas Create(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UIRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas._sortOrder = sortOrder;
        canvas.EnsureRect();
        return canvas;
    }

    internal void EnsureRect()
    {
        if (Rect != null) return;
        Rect = Owner.GetComponent<UIRect>() ?? Owner.AddComponent<UIRect>();
    }

    protected internal override void OnCreated() => EnsureRect();
    protected internal override void OnEnabled() { EnsureRect(); UiSystem.Register(this); }
    protected internal override void OnDisabled() => UiSystem.Unregister(this);
    protected internal override void OnDestroyed() => UiSystem.Unregister(this);
}
