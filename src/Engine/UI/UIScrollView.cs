using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Clips its subtree to its own rectangle and scrolls <see cref="Content"/> vertically by dragging.
/// The content hangs from the viewport's top edge: <see cref="Offset"/> 0 shows its top.
/// </summary>
public sealed class UIScrollView : Component
{
    private float _offset;

    public UIRect? Content { get; set; }
    /// <summary>How far the content is scrolled up, canvas units, 0 .. <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set { _offset = Math.Clamp(value, 0f, MaxOffset); Apply(); }
    }

    /// <summary>Fraction of the speed kept each frame after a fling.</summary>
    public float Deceleration { get; set; } = 0.9f;
    internal float Velocity;
    internal bool Dragging;

    public UIRect? Viewport => Owner.GetComponent<UIRect>();

    public float MaxOffset
    {
        get
        {
            if (Content is null || Viewport is not { } v) return 0f;
            return MathF.Max(0f, Content.Height * Content.LocalScale.Y - v.Height);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get { var m = MaxOffset; return m <= 0 ? 0f : _offset / m; }
        set => Offset = Math.Clamp(value, 0f, 1f) * MaxOffset;
    }

    /// <summary>Makes content the scrolled child: full width, top-anchored, this tall.</summary>
    public void SetContent(UIRect content, float height)
    {
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = new Vector2(0f, height);
        content.AnchoredPosition = Vector2.Zero;
        Content = content;
        Offset = 0;
    }

    internal void Coast()
    {
        if (Dragging || MathF.Abs(Velocity) < 0.05f) { if (!Dragging) Velocity = 0; return; }
        Offset = _offset + Velocity;
        Velocity *= Deceleration;
        if (_offset <= 0f || _offset >= MaxOffset) Velocity = 0;
    }

    private void Apply()
    {
        if (Content is { } c) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, -_offset);
    }
}
