using System.Globalization;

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

    /// <summary>raylib's and the sound library's own logs are shown.</summary>
    public bool Verbose { get; init; }

    /// <summary>Reads --window WxH, --frames N, --screenshot PATH and --scene NAME (or GRIDIRON_SCENE); ignores the rest.</summary>
    public static WindowSettings Parse(IReadOnlyList<string> args, string? sceneFromEnvironment = null)
    {
        var s = new WindowSettings { Scene = sceneFromEnvironment };
        for (var i = 0; i + 1 < args.Count; i++)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--window":
                    var parts = value.Split('x', 'X');
                    if (parts.Length != 2 || !TryPositive(parts[0], out var w) || !TryPositive(parts[1], out var h))
                        throw new ArgumentException($"--window wants WIDTHxHEIGHT, not '{value}'");
                    s = s with { Width = w, Height = h };
                    i++;
                    break;
                case "--frames":
                    if (!TryPositive(value, out var n)) throw new ArgumentException($"--frames wants a positive count, not '{value}'");
                    s = s with { Frames = n };
                    i++;
                    break;
                case "--screenshot":
                    s = s with { ScreenshotPath = value };
                    i++;
                    break;
                case "--scene":
                    s = s with { Scene = value };
                    i++;
                    break;
            }
        }
        if (string.Equals(s.Scene, "preview", StringComparison.OrdinalIgnoreCase)) s = s with { Scene = PreviewScene.Name };
        if (string.IsNullOrWhiteSpace(s.Scene)) s = s with { Scene = null };
        return s;
    }

    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
