using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The ball and the bonus stage.</summary>
public static class TeamScene
{
    public static void Install(Scene s)
    {
        s.CreateObject("Ball").AddComponent<BallScript>();
        s.CreateObject("Bonus").AddComponent<BonusScript>();
    }
}
