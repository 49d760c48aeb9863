using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Pools of effects and sounds, haptics, floating texts, the coin burst.</summary>
public static class FeedbackScene
{
    public static void Install(Scene s)
    {
        var fx = s.CreateObject("FX");
        fx.AddComponent<FX>();
        fx.AddComponent<Haptics>();
        fx.AddComponent<PlusPointScript>();
        fx.AddComponent<CoinAnimScript>();
    }
}
