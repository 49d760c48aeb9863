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
    public bool dead;
    public Collider? thisCollider;
    public AnimatorOverrideController? overrideController;
    public SceneObject? rangeDet;
    public Transform? look0;
    public Transform? look1;
    public int catchType;
    public bool catchOnce;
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
    public Vector3 lastStandingPos;
    public Vector3 coneDefaultPos;
    public MeshRenderer? coneSprite;
    public bool lastPlayer;
    public float mxDst = 20f;
    public float lowest = Tuning.FlatTrackLowest;
    public Transform? mainT;
    public float yDiffMax = 7f;
    public WavyCreator? creator;
    public float mainTLocY;
    public GiantRunScript? runScript;
    public bool female;

    private readonly Action _notifyNextAllies;

    public PlayerScript() => _notifyNextAllies = NotifyNextAllies;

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
            mainTLocY = -0.2f;
            if (mainT != null) mainT.LocalPosition = new Vector3(0, -0.2f, 0);
            if (puppet != null) puppet.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        }
        helmet?.SetActive(traits.HasFlag(SkinTrait.Helmet));

        beforeMe = myIndex > 0 ? gm.players[myIndex - 1].Owner.GetComponent<PlayerScript>() : null;
        if (gm.current != this) Transform.LocalRotation = MathX.Euler(0, 180, 0);
        lastStandingPos = Transform.Position;
        throwing = false;

        coneSprite = cone != null && cone.ChildCount > 0 ? cone.GetChild(0).Owner.GetComponent<MeshRenderer>() : null;
        if (overrideController != null) overrideController["Waving"] = gm.jumpWaveClip;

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
        if (Vector3.DistanceSquared(target, Transform.Position) > 1e-6f) Transform.LookAt(target);
    }

    public void ConformParent()
    {
        var carrier = Transform.Parent;
        if (carrier == null) return;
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

    public IEnumerator ParentTurn()
    {
        if (myPlat == null) yield break;
        float d = MathX.DeltaAngle(Carrier.EulerAngles.Y, myPlat.EulerAngles.Y);
        if (MathF.Abs(d) <= 10f) yield break;
        ConformParent();
        var start = Carrier.Rotation;
        for (var i = 0; i <= 30; i++)
        {
            float camYaw = CamScript.inst != null ? CamScript.inst.Transform.EulerAngles.Y : myPlat.EulerAngles.Y;
            Carrier.Rotation = MathX.Nlerp(start, MathX.Euler(0, camYaw, 0), i / 30f);
            if (i < 30) yield return null;
        }
    }

    public void OnTriggerEnter(Collider col)
    {
        var rage = RageRunScript.Instance;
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

    public void OnTriggerExit(Collider col) => _railContacts.Remove(col);

    // A defender's root carries the tag; its colliders sit anywhere below it. A fallen one lies
    // where it tackled: a team-mate revived on that spot is not tackled by it again.
    private static Transform? EnemyOf(Transform t)
    {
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

    public void TackledOnly()
    {
        puppet?.Owner.SetActive(true);
        Haptics.inst?.HapticVibrate(3);
        dead = true;
        handler.enabled = false;
        puppet?.Kill();
        StartRoutine(WaitAndDisable());
        bool flipping = anim?.GetBool("flip") ?? false;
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

    public IEnumerator Flip()
    {
        if (anim == null || anim.GetBool("flip")) yield break;
        var gm = GCM.inst!;
        Haptics.inst?.SuccessHaptic(true);
        FX.inst?.PlayRun(false);
        FX.inst?.PlayOthers(female ? 9 : 7, 0.8f);
        PlusPointScript.Instance?.PlayRiseString(Transform.Position + Vector3.UnitY, "+5", 800);
        gm.earned += 5;
        if (WavyStuff.Instance != null) WavyStuff.Instance.framesSinceLastFlip = 0;
        lastStandingPos = Transform.Position;
        const float h = Tuning.FlipHeight;
        anim.SetBool("flip", true);
        anim.PlayInFixedTime("Flip", 1, 0.3f);
        yield return null;

        float tau = 0;
        bool slowed = false, fallen = false;
        var curve = WavyStuff.Instance?.flipCurve ?? Tuning.FlipCurve;
        for (var i = 0; i < 180; i++)
        {
            gm.extraSpeed = 0.3f;
            if (!slowed && anim.GetCurrentAnimatorStateInfo(1).normalizedTime > 0.85f)
            {
                slowed = true;
                anim.speed = ready ? 0.3f : 1f;
            }
            handler.enabled = tau < 0.13f;
            tau = GCM.Android ? tau + 0.013f * (GameTime.SmoothDeltaTime / 0.01695f) : 0.013f * i;
            float y = mainTLocY + curve.Evaluate(tau) * h;
            SetLiftY(y);
            if (tau > 0.39f && mainT != null
                && Physics.Raycast(mainT.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.3f, gm.defaultLayer)
                && (hit.Collider.Owner.CompareTag(GameTags.Platform) || hit.Collider.Owner.CompareTag(GameTags.Rail)))
            {
                Transform.Position = hit.Point;
                break;
            }
            if (mainT != null && mainT.Position.Y < lowest - 5f)
            {
                fallen = true;
                break;
            }
            yield return null;
        }

        gm.extraSpeed = 0;
        anim.speed = 1;
        if (fallen)
        {
            if (ready) Tackled(); else TackledOnly();
        }
        else
        {
            handler.enabled = true;
            SetLiftY(mainTLocY);
            if (Transform.ChildCount > 4) Transform.GetChild(4).Owner.SetActive(true);
            if (gm.current != null)
            {
                Haptics.inst?.HapticVibrate(2);
                FX.inst?.PlayOthers(8, 1);
                FX.inst?.PlayRun(true);
            }
        }
        anim.SetBool("flip", false);
    }

    private void SetLiftY(float y)
    {
        if (mainT != null) mainT.LocalPosition = new Vector3(0, y, 0) with { X = mainT.LocalPosition.X, Z = mainT.LocalPosition.Z };
        if (puppet != null) { var p = puppet.Transform.LocalPosition; puppet.Transform.LocalPosition = p with { Y = y }; }
        if (cone?.Parent is { } cp) { var p = cp.LocalPosition; cp.LocalPosition = p with { Y = y }; }
    }

    public IEnumerator WaitAndDisable()
    {
        var gm = GCM.inst!;
        for (var i = 0; i < 180; i++)
        {
            if (gm.current == this && !dead)
            {
                System.Diagnostics.Debug.WriteLine("Disable Abort");
                yield break;
            }
            yield return null;
        }
        if (gm.current != this) Owner.SetActive(false);
    }

    public IEnumerator DesignatedShift(Vector3 pos)
    {
        yield return null;
        Transform.Position = TrackProbe.HeightAt(pos);
        if (myIndex > 0 && beforeMe != null && Vector3.Distance(beforeMe.Transform.Position, Transform.Position) < 25f)
            Owner.SetActive(false);
    }
}
