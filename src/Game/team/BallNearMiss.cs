using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A wide trigger riding with the ball that rewards passing close by an obstacle without touching it.</summary>
public sealed class BallNearMiss : Component, ITriggerListener
{
    public static BallNearMiss? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<BallNearMiss> Slot = new();

    // A level checks a handful: its first near miss should not grow the list in play.
    public readonly List<Collider> checkedCols = new(16);
    public bool cooling;
    public float sign;

    // One routine at a time uses it, so the wait is made once.
    private readonly WaitFrames _threeFrames = new(3);

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame()
    {
        var body = Owner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = Owner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(GCM.cl <= 2 ? 4.5f : 3.8f, 1f, 1f);
    }

    public void OnTriggerEnter(Collider col)
    {
        if (cooling || GCM.inst?.current != null || !col.Owner.CompareTag(GameTags.Obs) || checkedCols.Contains(col)) return;
        sign = 0;
        int mask = GCM.inst?.defaultLayer ?? 1;
        var right = Transform.Right;
        var back = -2 * Vector3.UnitZ;
        // Each ray starts 4 to the side and 2 back and runs 5 along world Z, so it covers from 2
        // behind the ball to 3 ahead; left wins when both sides hit.
        if (Probe(Transform.Position - 4 * right + back, mask)) sign = -1;
        else if (Probe(Transform.Position + 4 * right + back, mask)) sign = 1;
        // Recorded before the outcome is known, so a collider gets a single try even if no reward
        // follows.
        checkedCols.Add(col);
        if (!cooling) StartRoutine(Cool());
    }

    private static bool Probe(Vector3 from, int mask) =>
        Physics.Raycast(from, Vector3.UnitZ, out var hit, 5, mask) && hit.Collider.Owner.CompareTag(GameTags.Obs);

    private IEnumerator Cool() => _cool.Idle().Begin();

    // Kept: near misses come every few seconds.
    private readonly CoolRun _cool;

    public BallNearMiss() => _cool = new CoolRun(this);

    private sealed class CoolRun(BallNearMiss m) : KeptRoutine<CoolRun>
    {
        protected override CoolRun Another() => new(m);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At++)
            {
                case 0:
                    m.cooling = true;
                    Yielded = m._threeFrames;
                    return true;
                case 1:
                    // A body that went dynamic during the wait has left its scripted flight and
                    // earns nothing; the second three frames of cooldown still run.
                    if (BallScript.Instance?.rb is { IsKinematic: true })
                        m.RewardEffect("Near\nMiss", m.Transform.Position + m.sign * m.Transform.Right);
                    Yielded = m._threeFrames;
                    return true;
                default:
                    m.cooling = false;
                    return false;
            }
        }
    }

    /// <summary>The "+5" reward of a near miss or a skipped team-mate.</summary>
    public void RewardEffect(string st, Vector3 pos)
    {
        if (BallScript.Instance?.particles is { ChildCount: > 2 } fx) fx.GetChild(2).Owner.SetActive(true);
        PlusPointScript.Instance?.PlayRiseString(pos, st, 600);
        Haptics.inst?.SuccessHaptic(true);
        var rage = RageRunScript.Instance;
        if (rage != null && !rage.onRage) rage.Fill(rage.feverRewardAug);
        FX.inst?.PlayOthers(1, 1);
        // The amount is 5 whatever text the caller passes.
        if (GCM.inst != null) GCM.inst.earned += 5;
    }
}
