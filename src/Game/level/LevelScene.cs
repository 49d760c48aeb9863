using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The level builders: layout, surroundings, tutorial.</summary>
public static class LevelScene
{
    public static void Install(Scene s)
    {
        s.CreateObject("Level").AddComponent<LevelScript>();
        s.CreateObject("Environment").AddComponent<EnvScript>();
        s.CreateObject("Wavy").AddComponent<WavyStuff>();
    }
}
