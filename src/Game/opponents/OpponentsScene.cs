using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The fever run manager.</summary>
public static class OpponentsScene
{
    public static void Install(Scene s)
    {
        s.CreateObject("RageRun").AddComponent<RageRunScript>();
    }
}
