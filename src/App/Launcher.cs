using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App;

/// <summary>Parses the options and hands over to the window or the headless host.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--headless") < 0)
            return Window.WindowHost.Run(new GameSession(1), Window.WindowSettings.Parse(args, Environment.GetEnvironmentVariable(Window.WindowSettings.SceneVariable)));
        EngineLoop.Reset(1);
        GameScenes.Register();
        int frames = 600;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        Scenes.LoadNow(GameScenes.Main);
        for (var f = 0; f < frames; f++) EngineLoop.Step();
        Console.WriteLine($"{{\"frames\":{frames}}}");
        return 0;
    }
}
