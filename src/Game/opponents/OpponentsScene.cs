/*
 * Creates the fever manager's object and places an unrotated goalkeeper at the world origin when
 * Install runs.
 */
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The fever run manager.</summary>
public static class OpponentsScene
{
    public static void Install(Scene s)
    {
        s.CreateObject("RageRun").AddComponent<RageRunScript>();
        KeeperArt.Keeper.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }
}
