using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>Writes what is on screen to a PNG; call before the frame's buffer swap.</summary>
internal static class Screenshots
{
    public static bool Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Pending 2D draws are still in raylib's batch until flushed.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The user's pictures folder (XDG, then ~/Pictures), else the working folder.</summary>
    public static string Folder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Directory.Exists(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = Path.Combine(home, "Pictures");
        if (!string.IsNullOrEmpty(home) && Directory.Exists(pictures)) return pictures;
        return Directory.GetCurrentDirectory();
    }

    public static string NextPath() =>
        Path.Combine(Folder(), $"gridiron-relay-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
