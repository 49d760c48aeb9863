using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class BonusScript : Component
{
    public static BonusScript? Instance;

    static BonusScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public float finalLocZ = 60f;
    public float bonusMult = 1f;
    /// <summary>Where the last team-mates look: the middle of the bonus stage.</summary>
    public Transform? lookBonus;
}
