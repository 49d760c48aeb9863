using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// What the track builder knows about a team-mate it placed: its platform, its segment, the
/// lowest ground of its stretch and whether it closes its segment. Sits next to the PlayerScript.
/// </summary>
public sealed class TrackMate : Component
{
    public bool last;
    public Transform? myPlat;
    public float lowest = 50f;
    public WavyCreator? creator;

    public void Set(bool _last, Transform _myPlat)
    {
        last = _last;
        myPlat = _myPlat;
    }

    /// <summary>Moves the team-mate (by its carrier) to the ground under pos one frame from now.</summary>
    public void DesignatedShift(Vector3 pos) => StartRoutine(DesignatedShiftEn(pos));

    private IEnumerator DesignatedShiftEn(Vector3 pos)
    {
        yield return null;
        var carrier = Transform.Parent ?? Transform;
        var ground = WavyStuff.Instance?.CheckHeight(pos) ?? pos;
        carrier.Position = ground - (Transform.Position - carrier.Position);
        var players = GCM.inst?.players;
        if (players is null) yield break;
        int me = players.IndexOf(Transform);
        // Too close behind the one before to make a pass worth throwing.
        if (me > 0 && players[me - 1] is { } before && !before.Owner.IsDestroyed
            && Vector3.Distance(before.Position, Transform.Position) < 25f)
            Owner.SetActive(false);
    }
}
