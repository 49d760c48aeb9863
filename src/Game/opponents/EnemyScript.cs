using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class EnemyScript : Component
{
    public bool jumping;
}
