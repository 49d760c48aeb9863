using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The fever run manager, and the debris smashed pieces fly apart into.</summary>
public static class OpponentsScene
{
    public static void Install(Scene s)
    {
        var rage = s.CreateObject("RageRun");
        rage.AddComponent<RageRunScript>();
        // On an object already made: one more root would only cost the scene's root list room.
        rage.AddComponent(new DebrisField { GroundMask = Layers.GetMask("Default") });
        KeeperArt.Keeper.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }
}
