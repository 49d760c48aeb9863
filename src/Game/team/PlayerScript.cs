/*
 * Drives one team-mate from his setup to his fall. OnFirstFrame finds his place in gm.players and
 * links him to the two after him through look0 and look1, which the waving and ChangeToNextLook
 * follow. OnTriggerEnter decides what a touch does: a defender within reach leads to Tackled and
 * on to RunOutcome.Lose, one out of reach is kept for OnFrame to check again, and a ramp starts
 * Flip. The dead field and the animator's "flip" bool are shared by these paths and settle which
 * of them may act. The longer motions are routines whose Step does one frame's work and returns
 * false to end.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// One team-mate of the passing chain: waits facing the thrower, waves, catches, runs with the
/// ball, throws, flips over ramps and falls as a ragdoll. The throw and the catch are in their
/// own files.
/// </summary>
public sealed partial class PlayerScript : BaseScript, IFrameUpdate, ITriggerListener
{
    public Transform? hand;
    public bool throwing;
    /// <summary>
    /// Set by TackledOnly. While it is true Tackled does nothing, so one fall loses the run once,
    /// and held-off rail contacts are dropped.
    /// </summary>
    public bool dead;
    public Collider? thisCollider;
    public AnimatorOverrideController? overrideController;
    public SceneObject? rangeDet;
    /// <summary>
    /// The next two in the chain, or the bonus target where the chain runs out; both stay null when
    /// there is no bonus stage to stand in.
    /// </summary>
    public Transform? look0;
    public Transform? look1;
    public int catchType;
    public bool catchOnce;
    /// <summary>
    /// Decides how a flip ends: the animation slows near its end only when this is set, and a
    /// missed landing then loses the run instead of only dropping him.
    /// </summary>
    public bool ready;
    public Transform? cone;
    public bool last;
    public bool look;
    public Transform? myPlat;
    public SceneObject? helmet;
    public Vector3 point;
    public float setEulerY;
    public PlayerScript? beforeMe;
    public int myIndex;
    /// <summary>
    /// Where he last had ground under him: set at the start, at a ramp's take-off, and at a tackle
    /// that does not come during a flip.
    /// </summary>
    public Vector3 lastStandingPos;
    public Vector3 coneDefaultPos;
    public MeshRenderer? coneSprite;
    public bool lastPlayer;
    public float mxDst = 20f;
    /// <summary>
    /// Height below which a flip counts as off the track. AssignLooks may lower it to that of the
    /// player two ahead, so a descending track is not taken for a fall.
    /// </summary>
    public float lowest = Tuning.FlatTrackLowest;
    public Transform? mainT;
    public float yDiffMax = 7f;
    public WavyCreator? creator;
    /// <summary>
    /// Resting height of the body, which the flip's arc is added to and which landing restores.
    /// </summary>
    public float mainTLocY;
    public GiantRunScript? runScript;
    public bool female;

    private readonly Action _notifyNextAllies;
    // Kept so that the throw, the catch and what follows start without allocating.
    private readonly ThrowRun _throw;
    private readonly CatchRun _catch;
    private readonly TurnAroundRun _turnAround;
    private readonly ParentTurnRun _parentTurn;
    private readonly FlipRun _flip;
    private readonly WaitAndDisableRun _waitAndDisable;
    // Made with him: a clean catch in play only attaches it.
    private FrontDetector? _frontDetector = new();

    /// <summary>The detector for this catch: the one made with him, or a new one once that is used.</summary>
    internal FrontDetector TakeFrontDetector()
    {
        var d = _frontDetector ?? new FrontDetector();
        _frontDetector = null;
        return d;
    }

    public PlayerScript()
    {
        // The runs take this player as their owner, which field initialisers cannot pass, so they
        // are made here.
        _notifyNextAllies = NotifyNextAllies;
        _throw = new ThrowRun(this);
        _catch = new CatchRun(this);
        _turnAround = new TurnAroundRun(this);
        _parentTurn = new ParentTurnRun(this);
        _flip = new FlipRun(this);
        // A throw, a dive and a fall each start the wait, and a player may do two of them within it.
        _waitAndDisable = new WaitAndDisableRun(this).Reserve(3);
    }

    /// <summary>The carrier: the template root the run moves.</summary>
    public Transform Carrier => Transform.Parent ?? Transform;

    public void Set(bool _last, Transform? _myPlat)
    {
        last = _last;
        myPlat = _myPlat;
    }

    public void SetAnimatorSpeed(float speed) => anim?.SetFloat("speed", speed);

    /// <summary>Brings play back at this team-mate after a watched revive video.</summary>
    public void Revive() => ReviveFlow.Revive(this);

    protected override void OnFirstFrame()
    {
        var gm = GCM.inst!;
        if (cone != null) coneDefaultPos = cone.LocalPosition;
        thisCollider = GetComponent<Collider>();
        if (anim != null)
        {
            // A controller of his own, so the Waving clip replaced further down is replaced for
            // him and not in the controller it wraps.
            overrideController = new AnimatorOverrideController(anim.runtimeController ?? CharacterAnimations.Controller);
            anim.overrideController = overrideController;
        }

        myIndex = gm.players.IndexOf(Transform);
        if (myIndex == 0) Transform.LocalRotation = Quaternion.Identity;
        AssignLooks(gm);

        if (gm.current == this) gm.Wait(_notifyNextAllies, 1);

        int skin = SaveKeys.SelectedSkin.Get();
        var traits = CustomStatic.TraitsOf(skin);
        female = traits.HasFlag(SkinTrait.Female);
        if (traits.HasFlag(SkinTrait.Heavy))
        {
            // Kept in the field as well as applied, because SetLiftY overwrites the height during
            // a flip: without it a heavy skin would land 0.2 too high.
            mainTLocY = -0.2f;
            if (mainT != null) mainT.LocalPosition = new Vector3(0, -0.2f, 0);
            if (puppet != null) puppet.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        }
        helmet?.SetActive(traits.HasFlag(SkinTrait.Helmet));

        beforeMe = myIndex > 0 ? gm.players[myIndex - 1].Owner.GetComponent<PlayerScript>() : null;
        // Whoever does not hold the play turns to face back along the track, towards the thrower;
        // this also overrides the identity rotation given to index 0.
        if (gm.current != this) Transform.LocalRotation = MathX.Euler(0, 180, 0);
        lastStandingPos = Transform.Position;
        throwing = false;

        coneSprite = cone != null && cone.ChildCount > 0 ? cone.GetChild(0).Owner.GetComponent<MeshRenderer>() : null;
        if (overrideController != null) overrideController["Waving"] = gm.jumpWaveClip;

        // The ray starts 20 above and ends at his feet, so it finds a rail over or under him. He
        // then steps 5 aside: to -X when the rail's parent sits at local X 0 or more, otherwise,
        // or with no parent, to +X.
        if (Physics.Raycast(Transform.Position + Vector3.UnitY * 20, -Vector3.UnitY, out var hit, 20, gm.defaultLayer)
            && hit.Collider.Owner.CompareTag(GameTags.Rail))
        {
            var railParent = hit.Transform.Parent;
            float sx = railParent != null && railParent.LocalPosition.X >= 0 ? -5 : 5;
            Transform.Position += new Vector3(sx, 0, 0);
        }
        puppet?.Owner.SetActive(false);
    }

    private void AssignLooks(GCM gm)
    {
        int n = gm.players.Count;
        var bonus = BonusScript.Instance?.lookBonus;
        // The last two have fewer than two players after them. With five players, index 2 gets 3
        // and 4, index 3 gets 4 and the bonus, and index 4 gets the bonus twice.
        if (myIndex > n - 3)
        {
            look0 = myIndex == n - 2 ? gm.players[myIndex + 1] : bonus;
            look1 = bonus;
            return;
        }
        look0 = gm.players[myIndex + 1];
        look1 = gm.players[myIndex + 2];
        if (look1.Owner.GetComponent<PlayerScript>() is { } far) lowest = MathF.Min(lowest, far.lowest);
    }

    public void OnFrame()
    {
        if (_railContacts.Count > 0) CheckRailContacts();
        if (!look || catchOnce || BallScript.Instance == null) return;
        var target = BallScript.Instance.NullYPos;
        target.Y = Transform.Position.Y;
        // The target was brought to his own height, so he only turns and does not tilt. With the
        // ball straight above him there is no direction to face, and the turn is skipped.
        if (Vector3.DistanceSquared(target, Transform.Position) > 1e-6f) Transform.LookAt(target);
    }

    public void ConformParent()
    {
        var carrier = Transform.Parent;
        if (carrier == null) return;
        // Read before the carrier moves, since moving the parent drags him along. Zeroing his
        // local position afterwards leaves him where he stood, with the carrier's pivot now under
        // him.
        var pos = Transform.Position;
        carrier.Position = pos;
        Transform.LocalPosition = Vector3.Zero;
    }

    public void UpdateLightAngle()
    {
        var light = GCM.inst?.mainLight;
        if (light == null || myPlat == null) return;
        var e = light.LocalEulerAngles;
        light.LocalEulerAngles = new Vector3(e.X, myPlat.EulerAngles.Y - 30f, e.Z);
    }

    public void NotifyNextAllies()
    {
        var bonus = BonusScript.Instance?.lookBonus;
        if (look0 != null && look0 != bonus) look0.Owner.GetComponent<PlayerScript>()?.Wave(true);
        if (look1 != null && look1 != bonus) look1.Owner.GetComponent<PlayerScript>()?.Wave(true);
    }

    public void ChangeToNextLook()
    {
        // Moves both looks one player along by copying those of the next: 1 and 2 become 2 and 3.
        // When look0 is the bonus it has no PlayerScript, and nothing changes.
        var next = look0?.Owner.GetComponent<PlayerScript>();
        if (next == null) return;
        look0 = next.look0;
        look1 = next.look1;
        NotifyNextAllies();
        if (next.myPlat != myPlat)
        {
            myPlat = next.myPlat;
            UpdateLightAngle();
            StartRoutine(ParentTurn());
        }
    }

    public void Wave(bool b) => anim?.SetBool("wave", b);

    public void ResetConePos()
    {
        if (cone == null) return;
        cone.LocalPosition = coneDefaultPos;
        cone.LocalRotation = Quaternion.Identity;
    }

    public IEnumerator ParentTurn() => _parentTurn.Idle().Begin();

    private sealed class ParentTurnRun(PlayerScript p) : KeptRoutine<ParentTurnRun>
    {
        private Quaternion _start;
        private int _i;

        protected override ParentTurnRun Another() => new(p);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            var plat = p.myPlat;
            if (At == 0)
            {
                if (plat == null) return false;
                // DeltaAngle takes the short way round, so 355 against 5 degrees is a difference
                // of 10, and a turn that small is not made.
                float d = MathX.DeltaAngle(p.Carrier.EulerAngles.Y, plat.EulerAngles.Y);
                if (MathF.Abs(d) <= 10f) return false;
                // Puts the pivot under him first; otherwise turning the carrier would swing him
                // sideways around it.
                p.ConformParent();
                _start = p.Carrier.Rotation;
                _i = 0;
                At = 1;
            }
            // Read anew each step, so the turn ends on the camera's present yaw even if the camera
            // is itself still turning.
            float camYaw = CamScript.inst != null ? CamScript.inst.Transform.EulerAngles.Y : plat!.EulerAngles.Y;
            // Blends from the fixed start, not from the last result: step 15 is halfway, and step
            // 30 gives exactly 1 and ends the turn.
            p.Carrier.Rotation = MathX.Nlerp(_start, MathX.Euler(0, camYaw, 0), _i / 30f);
            if (_i >= 30) return false;
            _i++;
            return true;
        }
    }

    public void OnTriggerEnter(Collider col)
    {
        var rage = RageRunScript.Instance;
        // On a rage run defenders are ignored and obstacles are handed to the rage script. The
        // ramp check below stands outside this choice and applies either way.
        if (rage != null && rage.onRage)
        {
            if (col.Owner.CompareTag(GameTags.Obs)) rage.HitBigObs(col);
        }
        else if (EnemyOf(col.Transform) is { } enemy && !(anim?.GetBool("flip") ?? false))
        {
            if (!Reaches(enemy)) HeldOff(col);
            else
            {
                if (thisCollider != null) thisCollider.Enabled = false;
                Tackled();
            }
        }
        if (col.Owner.CompareTag(GameTags.Ramp)) StartRoutine(Flip());
    }

    /// <summary>
    /// HeldOff adds a collider once at most, so a single Remove forgets it; for a collider that was
    /// not held off it does nothing.
    /// </summary>
    public void OnTriggerExit(Collider col) => _railContacts.Remove(col);

    // A defender's root carries the tag; its colliders sit anywhere below it. A fallen one lies
    // where it tackled: a team-mate revived on that spot is not tackled by it again.
    private static Transform? EnemyOf(Transform t)
    {
        // Stops at the nearest tagged ancestor. One without an EnemyScript still counts as a
        // defender, as only a script marked dead rules it out.
        for (var p = t; p != null; p = p.Parent)
            if (p.Owner.CompareTag(GameTags.Enemy))
                return p.Owner.GetComponent<EnemyScript>() is { dead: true } ? null : p;
        return null;
    }

    public void Tackled()
    {
        if (dead) return;
        TackledOnly();
        RunOutcome.Lose();
    }

    /// <summary>
    /// The fall without the loss: Tackled adds RunOutcome.Lose, while a flip missed by a player who
    /// is not ready ends here.
    /// </summary>
    public void TackledOnly()
    {
        puppet?.Owner.SetActive(true);
        Haptics.inst?.HapticVibrate(3);
        // Must precede WaitAndDisable, whose steps give up as soon as they find the current player
        // not dead.
        dead = true;
        handler.enabled = false;
        puppet?.Kill();
        StartRoutine(WaitAndDisable());
        bool flipping = anim?.GetBool("flip") ?? false;
        // Tackled in mid-flip while still above the lowest track, he falls without the ball being
        // let loose, and lastStandingPos keeps the take-off point.
        if (flipping && mainT != null && mainT.Position.Y >= lowest)
        {
            FX.inst?.PlayRun(false);
            FX.inst?.PlayOthers(4, 1);
            return;
        }
        if (!flipping) lastStandingPos = Transform.Position;
        BallScript.Instance?.MakeDynamic(Vector3.Zero, false);
        FX.inst?.PlayRun(false);
        FX.inst?.PlayOthers(4, 1);
    }

    public IEnumerator Flip() => _flip.Idle().Begin();

    private sealed class FlipRun(PlayerScript p) : KeptRoutine<FlipRun>
    {
        private const float H = Tuning.FlipHeight;
        private GCM _gm = null!;
        private float _tau;
        private bool _slowed, _fallen;
        private Curve _curve = null!;
        private int _i;

        protected override FlipRun Another() => new(p);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                {
                    var anim = p.anim;
                    // A second ramp contact during a flip ends here, so it neither restarts the
                    // arc nor pays the 5 again.
                    if (anim == null || anim.GetBool("flip")) return false;
                    _gm = GCM.inst!;
                    Haptics.inst?.SuccessHaptic(true);
                    FX.inst?.PlayRun(false);
                    FX.inst?.PlayOthers(p.female ? 9 : 7, 0.8f);
                    PlusPointScript.Instance?.PlayRiseString(p.Transform.Position + Vector3.UnitY, "+5", 800);
                    _gm.earned += 5;
                    if (WavyStuff.Instance != null) WavyStuff.Instance.framesSinceLastFlip = 0;
                    p.lastStandingPos = p.Transform.Position;
                    anim.SetBool("flip", true);
                    anim.PlayInFixedTime("Flip", 1, 0.3f);
                    At = 1;
                    return true;
                }
                case 1:
                    _tau = 0;
                    _slowed = _fallen = false;
                    _curve = WavyStuff.Instance?.flipCurve ?? Tuning.FlipCurve;
                    _i = 0;
                    At = 2;
                    goto default;
                default:
                    // Ends by landing, by falling, or after 180 frames; running out of frames is
                    // handled as a landing, since _fallen is still false.
                    if (_i < 180 && Fly()) return true;
                    Land();
                    return false;
            }
        }

        // One frame in the air; false once landed or fallen.
        private bool Fly()
        {
            var gm = _gm;
            var anim = p.anim!;
            gm.extraSpeed = 0.3f;
            if (!_slowed && anim.GetCurrentAnimatorStateInfo(1).normalizedTime > 0.85f)
            {
                _slowed = true;
                anim.speed = p.ready ? 0.3f : 1f;
            }
            p.handler.enabled = _tau < 0.13f;
            // On Android the step follows frame time, so a frame of 0.0339 s advances 0.026, twice
            // the usual 0.013, and the arc lasts as long at a low frame rate. Elsewhere it counts
            // frames.
            _tau = GCM.Android ? _tau + 0.013f * (GameTime.SmoothDeltaTime / 0.01695f) : 0.013f * _i;
            float y = p.mainTLocY + _curve.Evaluate(_tau) * H;
            p.SetLiftY(y);
            var mainT = p.mainT;
            // Waits out the rise, so the take-off ground is not taken for the landing: counted in
            // frames, 0.39 is passed at frame 31. The ray starts 1 above the body and reaches 0.3
            // below it.
            if (_tau > 0.39f && mainT != null
                && Physics.Raycast(mainT.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.3f, gm.defaultLayer)
                && (hit.Collider.Owner.CompareTag(GameTags.Platform) || hit.Collider.Owner.CompareTag(GameTags.Rail)))
            {
                p.Transform.Position = hit.Point;
                return false;
            }
            if (mainT != null && mainT.Position.Y < p.lowest - 5f)
            {
                _fallen = true;
                return false;
            }
            _i++;
            return true;
        }

        private void Land()
        {
            var gm = _gm;
            var anim = p.anim!;
            gm.extraSpeed = 0;
            anim.speed = 1;
            if (_fallen)
            {
                if (p.ready) p.Tackled(); else p.TackledOnly();
            }
            else
            {
                p.handler.enabled = true;
                p.SetLiftY(p.mainTLocY);
                if (p.Transform.ChildCount > 4) p.Transform.GetChild(4).Owner.SetActive(true);
                if (gm.current != null)
                {
                    Haptics.inst?.HapticVibrate(2);
                    FX.inst?.PlayOthers(8, 1);
                    FX.inst?.PlayRun(true);
                }
            }
            // Cleared last, because TackledOnly reads it: a missed landing must still count as
            // flipping there to keep the take-off point. Being more than 5 under lowest, it also
            // lets the ball loose.
            anim.SetBool("flip", false);
        }
    }

    /// <summary>
    /// Lifts only the visible parts and leaves this Transform on its path. The cone is raised
    /// through its parent, so coneDefaultPos stays valid for ResetConePos.
    /// </summary>
    private void SetLiftY(float y)
    {
        if (mainT != null) mainT.LocalPosition = new Vector3(0, y, 0) with { X = mainT.LocalPosition.X, Z = mainT.LocalPosition.Z };
        if (puppet != null) { var p = puppet.Transform.LocalPosition; puppet.Transform.LocalPosition = p with { Y = y }; }
        if (cone?.Parent is { } cp) { var p = cp.LocalPosition; cp.LocalPosition = p with { Y = y }; }
    }

    public IEnumerator WaitAndDisable() => _waitAndDisable.Idle().Begin();

    private sealed class WaitAndDisableRun(PlayerScript p) : KeptRoutine<WaitAndDisableRun>
    {
        private GCM _gm = null!;
        private int _i;

        protected override WaitAndDisableRun Another() => new(p);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                _gm = GCM.inst!;
                _i = 0;
                At = 1;
            }
            if (_i < 180)
            {
                // Back in play (a revive): he stays.
                if (_gm.current == p && !p.dead) return false;
                _i++;
                return true;
            }
            // After 180 frames he is switched off only if play has moved to another; the current
            // player stays active even when dead.
            if (_gm.current != p) p.Owner.SetActive(false);
            return false;
        }
    }

    public IEnumerator DesignatedShift(Vector3 pos)
    {
        yield return null;
        Transform.Position = TrackProbe.HeightAt(pos);
        // Standing within 25 of the player before him, he is taken out of the scene. The first in
        // the chain has none before him and stays.
        if (myIndex > 0 && beforeMe != null && Vector3.Distance(beforeMe.Transform.Position, Transform.Position) < 25f)
            Owner.SetActive(false);
    }
}
