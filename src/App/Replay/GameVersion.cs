using System.Reflection;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Replay;

/// <summary>
/// Names the build a replay belongs to. Builds are deterministic, so the module ids of the engine
/// and the game change exactly when their code does; a replay from other code would not replay.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } = Make();

    private static string Make()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = info.IndexOf('+');
        if (plus >= 0) info = info[..plus];
        return $"{info}-{Id(typeof(GCM))}-{Id(typeof(Scene))}";
    }

    private static string Id(Type t) => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];
}
