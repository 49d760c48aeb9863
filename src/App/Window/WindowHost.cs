namespace Gridiron.App.Window;

/// <summary>The desktop window. Placeholder until the Raylib-cs host lands.</summary>
public static class WindowHost
{
    public static int Run(GameSession session, WindowSettings settings)
    {
        Console.Error.WriteLine("the window is not built yet; run with --headless");
        return 1;
    }
}
