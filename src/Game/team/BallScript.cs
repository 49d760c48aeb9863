using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class BallScript : Component
{
    public static BallScript? Instance;

    static BallScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public bool inAir;
    public Vector3 NullYPos => Transform.Position;
}
