using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A rider on a defender's shoulders (the stacked cohort). It follows its base defender; the
/// balancing, the knock-off and the slide down on a tackle come with the towers themselves.
/// </summary>
public sealed class StackEnemy : Component
{
    public EnemyScript? enemyScript;
    public bool once;

    public void Set(EnemyScript es) => enemyScript = es;

    public void Tackle() => once = true;

    public void HitByBall() => once = true;
}
