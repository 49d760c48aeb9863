using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The goalkeeper of the bonus stage. It waits by the goal until the stage starts, then runs at
/// a holder who comes within 50 of the goal and tackles him, or dives across the goal mouth at
/// a thrown ball heading in. It acts once and stays down; the dive stops a ball only with its
/// body.
/// </summary>
public sealed class KeeperScript : BaseScript, IFrameUpdate
{
    public static KeeperScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<KeeperScript> Slot = new();

    public const float RunAtDistance = 50f;
    public const float TackleDistance = 6f;
    public const float ApproachSpeed = 0.05f;
    public const float RunBlend = 0.2f;
    public const float MaxDiveHeight = 2f;
    /// <summary>The dive hands over to the ragdoll this far into its clip.</summary>
    public const float DiveCut = 0.4f;
    public const int ActionLayer = 1;
    private const int StateWaitLimit = 90;

    public AnimatorOverrideController? overrideController;
    public AnimationClip? idle;
    public bool ongoing = true;
    public Transform? myPost;
    public Curve curve = KeeperArt.DiveCurve;
    public float zDstDive = 30f;
    /// <summary>What a team-mate is tackled by; live only once the stage is on, wherever the keeper was left.</summary>
    public Collider? tackleBox;

    // Not the base step: the keeper's agent stays off until the stage calls him out.
    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame()
    {
        if (anim != null)
        {
            overrideController = new AnimatorOverrideController(anim.runtimeController ?? KeeperArt.KeeperController);
            anim.overrideController = overrideController;
            if (idle != null) overrideController["MainIdle"] = idle;
        }
        myPost = BonusScript.Instance?.goal;
        handler = new AgentHandler(agent);
        puppet?.Owner.SetActive(false);
    }

    /// <summary>On the goal line, a little out, facing the play.</summary>
    public void StandBy(Transform goal)
    {
        myPost = goal;
        Transform.SetPositionAndRotation(goal.TransformPoint(new Vector3(0, 0, -Tuning.KeeperStandOff)),
            goal.Rotation * MathX.Euler(0, 180, 0));
    }

    public void OnFrame()
    {
        if (!GCM.BonusStage || !ongoing) return;
        if (tackleBox is { Enabled: false }) tackleBox.Enabled = true;
        var gm = GCM.inst;
        var ball = BallScript.Instance;
        if (gm == null || ball == null || myPost == null) return;
        float d = Vector3.Distance(myPost.Position, ball.NullYPos);
        if (!gm.playerHolding && d < zDstDive)
        {
            StartRoutine(DiveSave());
            return;
        }
        if (d < RunAtDistance && gm.current is { } holder)
        {
            anim?.SetFloat("speed", RunBlend);
            anim?.SetBool("run", true);
            handler.enabled = true;
            handler.SetDestination(holder.Transform.Position);
            if (Vector3.Distance(Transform.Position, holder.Transform.Position) < TackleDistance) StartRoutine(Tackle());
        }
    }

    /// <summary>Which dive clip for a ball crossing the goal mouth x off its centre: 2 central, 1 to the left, 0 to the right.</summary>
    public static int DiveClip(float x) => MathF.Abs(x) < 2f ? 2 : x < 0 ? 1 : 0;

    /// <summary>How high to dive for a ball crossing the mouth at that height above the goal's foot.</summary>
    public static float DiveHeight(float aboveGoal) => Math.Clamp(aboveGoal, 0f, MaxDiveHeight);

    public IEnumerator DiveSave()
    {
        if (!ongoing) yield break;
        ongoing = false;
        // Caught standing, he needs a moment; already running, he goes at once.
        int delay = handler.enabled ? 0 : Rng.Range(6, 9);
        handler.enabled = false;
        for (var i = 0; i < delay; i++) yield return null;

        var ball = BallScript.Instance;
        var post = myPost;
        if (ball == null || post == null) yield break;
        if (!Physics.Raycast(ball.Transform.Position, ball.dir, out var hit, 100f, ball.ppMask, true)
            || !hit.Collider.Owner.CompareTag(GameTags.PostHolo))
            yield break;

        float x = post.InverseTransformPoint(hit.Point).X;
        // Heights count from the goal's foot, so a stage standing high dives the same.
        float baseY = post.Position.Y;
        float height = DiveHeight(hit.Point.Y - baseY);
        float target = x / 18f, step = 0;
        anim?.SetFloat("catchMult", 1.4f);
        int clip = DiveClip(x);
        if (overrideController != null && catchClips.Length > clip) overrideController["Catch3"] = catchClips[clip];
        anim?.SetTrigger("catch");
        puppet?.Owner.SetActive(true);
        puppet?.SetMode(PuppetMode.Active);

        for (var i = 0; i < StateWaitLimit && !InState("Catch"); i++) yield return null;
        while (InState("Catch") && StateTime() < DiveCut)
        {
            Transform.Position += post.Right * step;
            step += (target - step) * 0.15f;
            var p = Transform.Position;
            Transform.Position = p with { Y = baseY + height * curve.Evaluate(StateTime() / DiveCut) };
            yield return null;
        }
        puppet?.Kill();
    }

    public IEnumerator Tackle()
    {
        if (!ongoing) yield break;
        handler.enabled = false;
        ongoing = false;
        anim?.SetTrigger("tackle");
        puppet?.Owner.SetActive(true);
        puppet?.SetMode(PuppetMode.Active);
        if (GCM.inst?.lastOrCurrent is { } holder)
        {
            var at = holder.Transform.Position + 2 * holder.Transform.Forward;
            var p = Transform.Position;
            at.Y = p.Y;
            if (Vector3.DistanceSquared(at, p) > 1e-6f) Transform.LookAt(at);
        }
        for (var i = 0; i < StateWaitLimit && !InState("Tackle"); i++)
        {
            Transform.Position += Transform.Forward * ApproachSpeed;
            yield return null;
        }
        while (InState("Tackle") && StateTime() < 0.99f)
        {
            Transform.Position += Transform.Forward * ApproachSpeed;
            yield return null;
        }
        puppet?.Kill();
    }

    private bool InState(string state) => anim != null && anim.GetCurrentAnimatorStateInfo(ActionLayer).IsName(state);
    private float StateTime() => anim?.GetCurrentAnimatorStateInfo(ActionLayer).normalizedTime ?? 1f;
}
