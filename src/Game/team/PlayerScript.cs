using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class PlayerScript : Component
{
    public void SetAnimatorSpeed(float speed) { }
}
