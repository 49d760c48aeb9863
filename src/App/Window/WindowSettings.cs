namespace Gridiron.App.Window;

/// <summary>What the window host needs from the command line.</summary>
public sealed record WindowSettings(int Width = 540, int Height = 960, int? Frames = null, string? ScreenshotPath = null)
{
    public const string SceneVariable = "GRIDIRON_SCENE";

    /// <summary>A scene to load instead of the game's first one; "preview" names the stand-in menu.</summary>
    public string? Scene { get; init; }

    /// <summary>Where the window was left last time (position, fullscreen); its size is already in Width and Height.</summary>
    public WindowState? Restore { get; init; }

    /// <summary>The folder to remember the window in at exit; null remembers nothing.</summary>
    public string? StateDirectory { get; init; }

    /// <summary>The folder that receives a picture at every throw; null takes none.</summary>
    public string? ShotsAtRelease { get; init; }

    /// <summary>How edges are smoothed; fixed when the window first opens.</summary>
    public AntialiasMode Antialias { get; init; }

    /// <summary>Collects each drawn frame's cost and the start-up time when set.</summary>
    internal FrameCost? Stats { get; init; }

    /// <summary>raylib's and the sound library's own logs are shown.</summary>
    public bool Verbose { get; init; }

    /// <summary>The scene a name from the command line (or GRIDIRON_SCENE) asks for: "preview" names the stand-in menu, a blank name none.</summary>
    public static string? SceneNamed(string? name) =>
        string.IsNullOrWhiteSpace(name) ? null
        : string.Equals(name, "preview", StringComparison.OrdinalIgnoreCase) ? PreviewScene.Name
        : name;
}
