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

    public ViewRect Offset(int dx, int dy) => this with { X = X + dx, Y = Y + dy };

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
