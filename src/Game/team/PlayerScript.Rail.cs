using Gridiron.Engine;

namespace Gridiron.Game;

public sealed partial class PlayerScript
{
    // Defenders touching him that could not reach him when they came; one that comes level while
    // still touching tackles him then. Room for a defender's several parts at once.
    private readonly List<Collider> _railContacts = new(8);

    /// <summary>Whether a defender touching him reaches him: always, unless he stands on a rail and the defender is not up there, level with him.</summary>
    public bool Reaches(Transform enemy) =>
        WavyStuff.Instance is not { } w || !w.OnRailTop(Transform.Position)
        || MathF.Abs(enemy.Position.Y - Transform.Position.Y) <= RailLine.Level;

    private void HeldOff(Collider col)
    {
        if (!_railContacts.Contains(col)) _railContacts.Add(col);
    }

    private void CheckRailContacts()
    {
        if (dead)
        {
            _railContacts.Clear();
            return;
        }
        for (int i = _railContacts.Count - 1; i >= 0; i--)
        {
            var c = _railContacts[i];
            if (c.IsDestroyed || !c.Enabled || !c.Owner.ActiveInHierarchy || EnemyOf(c.Transform) is not { } enemy)
            {
                _railContacts.RemoveAt(i);
                continue;
            }
            if ((anim?.GetBool("flip") ?? false) || !Reaches(enemy)) continue;
            _railContacts.Clear();
            if (thisCollider != null) thisCollider.Enabled = false;
            Tackled();
            return;
        }
    }
}
