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
    // Kept: the keeper acts during play, where a start must not allocate.
    private readonly DiveSaveRun _diveSave;
    private readonly TackleRun _tackle;

    public KeeperScript()
    {
        _diveSave = new DiveSaveRun(this);
        _tackle = new TackleRun(this);
    }

    // Not the base step: the keeper's agent stays off until the stage calls him out.
    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame()
    {
        if (anim != null)
        {
            overrideController = new AnimatorOverrideController(anim.runtimeController ?? KeeperArt.KeeperController);
            anim.overrideController = overrideController;
            if (idle != null) overrideController["MainIdle"] = idle;
            // The same clip, so nothing changes but the table's size: the dive's clip swap then allocates nothing.
            overrideController["Catch3"] = overrideController["Catch3"];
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

    public IEnumerator DiveSave() => _diveSave.Idle().Begin();

    private sealed class DiveSaveRun(KeeperScript k) : KeptRoutine<DiveSaveRun>
    {
        private Transform _post = null!;
        private int _delay, _i;
        private float _baseY, _height, _target, _step;

        protected override DiveSaveRun Another() => new(k);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                    if (!k.ongoing) return false;
                    k.ongoing = false;
                    // Caught standing, he needs a moment; already running, he goes at once.
                    _delay = k.handler.enabled ? 0 : Rng.Range(6, 9);
                    k.handler.enabled = false;
                    _i = 0;
                    At = 1;
                    goto case 1;
                case 1:
                    if (_i < _delay)
                    {
                        _i++;
                        return true;
                    }
                    if (!Aim()) return false;
                    _i = 0;
                    At = 2;
                    goto case 2;
                case 2:
                    if (_i < StateWaitLimit && !k.InState("Catch"))
                    {
                        _i++;
                        return true;
                    }
                    At = 3;
                    goto default;
                default:
                    if (k.InState("Catch") && k.StateTime() < DiveCut)
                    {
                        var t = k.Transform;
                        t.Position += _post.Right * _step;
                        _step += (_target - _step) * 0.15f;
                        var p = t.Position;
                        t.Position = p with { Y = _baseY + _height * k.curve.Evaluate(k.StateTime() / DiveCut) };
                        return true;
                    }
                    k.puppet?.Kill();
                    return false;
            }
        }

        // Where the ball crosses the goal mouth picks the dive; false when it misses the goal.
        private bool Aim()
        {
            var ball = BallScript.Instance;
            var post = k.myPost;
            if (ball == null || post == null) return false;
            if (!Physics.Raycast(ball.Transform.Position, ball.dir, out var hit, 100f, ball.ppMask, true)
                || !hit.Collider.Owner.CompareTag(GameTags.PostHolo))
                return false;
            _post = post;
            float x = post.InverseTransformPoint(hit.Point).X;
            // Heights count from the goal's foot, so a stage standing high dives the same.
            _baseY = post.Position.Y;
            _height = DiveHeight(hit.Point.Y - _baseY);
            _target = x / 18f;
            _step = 0;
            k.anim?.SetFloat("catchMult", 1.4f);
            int clip = DiveClip(x);
            if (k.overrideController != null && k.catchClips.Length > clip) k.overrideController["Catch3"] = k.catchClips[clip];
            k.anim?.SetTrigger("catch");
            k.puppet?.Owner.SetActive(true);
            k.puppet?.SetMode(PuppetMode.Active);
            return true;
        }
    }

    public IEnumerator Tackle() => _tackle.Idle().Begin();

    private sealed class TackleRun(KeeperScript k) : KeptRoutine<TackleRun>
    {
        private int _i;

        protected override TackleRun Another() => new(k);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            var t = k.Transform;
            switch (At)
            {
                case 0:
                    if (!k.ongoing) return false;
                    k.handler.enabled = false;
                    k.ongoing = false;
                    k.anim?.SetTrigger("tackle");
                    k.puppet?.Owner.SetActive(true);
                    k.puppet?.SetMode(PuppetMode.Active);
                    if (GCM.inst?.lastOrCurrent is { } holder)
                    {
                        var at = holder.Transform.Position + 2 * holder.Transform.Forward;
                        var p = t.Position;
                        at.Y = p.Y;
                        if (Vector3.DistanceSquared(at, p) > 1e-6f) t.LookAt(at);
                    }
                    _i = 0;
                    At = 1;
                    goto case 1;
                case 1:
                    if (_i < StateWaitLimit && !k.InState("Tackle"))
                    {
                        t.Position += t.Forward * ApproachSpeed;
                        _i++;
                        return true;
                    }
                    At = 2;
                    goto default;
                default:
                    if (k.InState("Tackle") && k.StateTime() < 0.99f)
                    {
                        t.Position += t.Forward * ApproachSpeed;
                        return true;
                    }
                    k.puppet?.Kill();
                    return false;
            }
        }
    }

    private bool InState(string state) => anim != null && anim.GetCurrentAnimatorStateInfo(ActionLayer).IsName(state);
    private float StateTime() => anim?.GetCurrentAnimatorStateInfo(ActionLayer).normalizedTime ?? 1f;
}
