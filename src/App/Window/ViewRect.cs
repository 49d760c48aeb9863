using System.Numerics;

namespace Gridiron.App.Window;

/// <summary>Where the game view sits in the window, in window pixels, origin top left.</summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public const float CanvasAspect = 9f / 16f;

    /// <summary>The largest rectangle of the canvas aspect centred in the window; bars fill the rest.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight, float aspect = CanvasAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ViewRect(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight) { h = windowHeight; w = Math.Max(1, (int)MathF.Round(windowHeight * aspect)); }
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>The view's top-left corner in the window.</summary>
    public Vector2 Origin => new(X, Y);

    /// <summary>A window point in game-view pixels: the one mapping for the pointer, the UI and the 3D view alike.</summary>
    public Vector2 ToView(Vector2 window) => window - Origin;

    public Vector2 ToWindow(Vector2 view) => view + Origin;

    public ViewRect Offset(int dx, int dy) => this with { X = X + dx, Y = Y + dy };

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
