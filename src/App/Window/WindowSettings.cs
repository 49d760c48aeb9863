namespace Gridiron.App.Window;

/// <summary>What the window host needs from the command line.</summary>
public sealed record WindowSettings(int Width = 540, int Height = 960, int? Frames = null, string? ScreenshotPath = null);
