/*
 * Puts the ball at the origin and an object with BonusScript into the scene, then has RunOutcome
 * prepare the first loss.
 */
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The ball and the bonus stage.</summary>
public static class TeamScene
{
    public static void Install(Scene s)
    {
        _ = GameLayers.CatchRangeLayer;
        _ = GameLayers.RagdollLayer;
        BallArt.Ball.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        s.CreateObject("Bonus").AddComponent<BonusScript>();
        RunOutcome.Prepare();
    }
}
