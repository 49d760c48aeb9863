namespace Gridiron.Engine;

/// <summary>Where saved progress lives: an explicit folder, else GRIDIRON_DATA_DIR, else the XDG config folder.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "GRIDIRON_DATA_DIR";
    public const string AppFolder = "gridiron-relay";

    public static string Resolve(string? explicitDir, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(explicitDir)) return Path.GetFullPath(explicitDir);
        if (getEnv(EnvironmentVariable) is { Length: > 0 } env) return Path.GetFullPath(env);
        // XDG says a relative XDG_CONFIG_HOME is invalid and must be ignored.
        if (getEnv("XDG_CONFIG_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", AppFolder);
    }
}
