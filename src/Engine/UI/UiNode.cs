using System.Numerics;

namespace Gridiron.Engine;

/// <summary>One visible UI rectangle of a frame, in draw order, with what the walk worked out for it.</summary>
public struct UiNode
{
    public UIRect Rect;
    public UIImage? Image;
    public UIText? Text;
    public UIButton? Button;
    public UIScrollView? Scroll;
    /// <summary>From the rectangle's own units to screen pixels.</summary>
    public Matrix3x2 LocalToScreen;
    /// <summary>The rectangle in its own units, relative to its pivot.</summary>
    public RectF LocalRect;
    /// <summary>Group alphas multiplied down the tree (not the image's or text's own alpha).</summary>
    public float Alpha;
    /// <summary>Brightness multiplier for images, below 1 under a held button.</summary>
    public float Shade;
    /// <summary>Index into the frame's clip rectangles, or -1.</summary>
    public int Clip;
    public bool Raycast;
    public bool Interactable;
    /// <summary>Screen pixels per canvas unit of the node's canvas.</summary>
    public float CanvasScale;

    /// <summary>Uniform-ish scale of the rectangle on screen (pixels per own unit), ignoring skew.</summary>
    public readonly Vector2 ScreenScale => new(
        MathF.Sqrt(LocalToScreen.M11 * LocalToScreen.M11 + LocalToScreen.M12 * LocalToScreen.M12),
        MathF.Sqrt(LocalToScreen.M21 * LocalToScreen.M21 + LocalToScreen.M22 * LocalToScreen.M22));

    /// <summary>Rotation on screen, degrees clockwise (the screen's y is down).</summary>
    public readonly float ScreenRotation => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * (180f / MathF.PI);

    /// <summary>The rectangle on screen before rotation about the pivot.</summary>
    public readonly RectF UnrotatedScreenRect
    {
        get
        {
            var s = ScreenScale;
            var p = LocalToScreen.Translation;
            return new RectF(p.X + LocalRect.X * s.X, p.Y + LocalRect.Y * s.Y, LocalRect.Width * s.X, LocalRect.Height * s.Y);
        }
    }

    public readonly Vector2 Pivot => LocalToScreen.Translation;
}
