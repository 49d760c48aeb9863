using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A defender: waits on its platform facing the oncoming team, wakes when the ball's ground
/// point comes near, chases it over the navigation areas, and ends the run by tackling the
/// holder or kicking a loose ball away. Chosen jumpers dive across a thrown ball's line; in the
/// fever a defender that reaches the holder is blown away for a coin. The routines live in
/// EnemyScript.Actions.cs.
/// </summary>
public sealed partial class EnemyScript : BaseScript, IFrameUpdate
{
    /// <summary>Run speed from level 3 on, units per second; the first levels run at 0.85 of it.</summary>
    public const float RunSpeed = 11f;
    public const float EarlySpeedFactor = 0.85f;
    public const float TackleDistance = 7f;
    public const float KickDistance = 2f;
    public const float DropDistance = 100f;
    public const float WakeYawLimit = 30f;
    // The body layer holds "Tackle" and "Kick"; the action layer holds the dive ("Catch").
    public const int BodyLayer = 0, ActionLayer = 1;

    public bool dead;
    public bool chasing;
    public bool tackled;
    public Transform? rightFoot;
    public AnimatorOverrideController? overrideController;
    public bool jumping;
    public float jumpDst = 20f;
    public Transform? rightHand;
    public Transform? myPlat;
    public float startChasingDst = 60f;
    public List<StackEnemy> stackEnemies = new();
    public bool actor;
    public bool onRailPlatform;
    public bool noChase;
    public Rigidbody?[] rbs = Array.Empty<Rigidbody?>();
    // Kept so that a tackle, a kick or a dive starts without allocating.
    private readonly TackleRun _tackle;
    private readonly KickRun _kick;
    private readonly JumpRun _jump;
    private readonly ExplosionDeathRun _explosionDeath;

    public EnemyScript()
    {
        _tackle = new TackleRun(this);
        _kick = new KickRun(this);
        _jump = new JumpRun(this);
        _explosionDeath = new ExplosionDeathRun(this);
    }

    /// <summary>Stands on platform and faces against it: a pure yaw of its local yaw plus 180.</summary>
    public void Set(Transform _myPlat)
    {
        myPlat = _myPlat;
        Transform.Rotation = MathX.Euler(0, _myPlat.LocalEulerAngles.Y + 180f, 0);
    }

    protected override void OnFirstFrame()
    {
        handler.speed = RunSpeed;
        handler.acceleration = RunSpeed * 2;
        if (anim != null)
        {
            overrideController = new AnimatorOverrideController(anim.runtimeController ?? CharacterAnimations.Controller);
            anim.overrideController = overrideController;
            // The same clip, so nothing changes but the table's size: a dive's clip swap then allocates nothing.
            overrideController["Catch3"] = overrideController["Catch3"];
        }
        GCM.inst?.enemies.Add(this);
        if (puppet != null)
        {
            if (rbs.Length == 0) rbs = new[] { puppet.Body };
            puppet.Owner.SetActive(false);
        }
        if (WavyStuff.Instance is { } wavy) Transform.Position = wavy.CheckHeight(Transform.Position);
        if (GCM.cl <= 2) handler.speed *= EarlySpeedFactor;
        if (smr != null && CustomStatic.Instance is { } cs)
            CharacterArt.Dress(smr, cs.EnemyLook(SaveKeys.SelectedSkin.Get(), GeneralUIScript.Instance?.currentZone ?? 0));
        noChase = AB.NoOffScreenChase;
    }

    /// <summary>
    /// Whether a defender on a platform of this yaw wakes for a holder on a platform of that
    /// yaw: the turn between them, taken the short way round, is under 30 degrees.
    /// </summary>
    public static bool FacesAlike(float ownYaw, float holderYaw)
    {
        float diff = (ownYaw - holderYaw) % 360f;
        if (diff < 0) diff += 360f;
        if (diff > 180f) diff -= 360f;
        // Yaws read back from rotations carry noise: a platform set to 30 must read as 30.
        return MathF.Round(MathF.Abs(diff), 3) < WakeYawLimit;
    }

    public void OnFrame()
    {
        if (tackled) return;
        if ((GCM.Playing || actor) && !GCM.BonusStage) Live();
        else if (GCM.Over || GCM.BonusStage) Idle();
    }

    private void Live()
    {
        var gm = GCM.inst;
        var ball = BallScript.Instance;
        if (gm == null || ball == null) return;
        var g = ball.NullYPos;
        float d = Vector3.Distance(Transform.Position, g);

        if (!chasing) TryWake(gm, d);
        else
        {
            Chase(gm, ball, g, d);
            if (dead) return;
            if (d > DropDistance)
            {
                Die(false);
                return;
            }
            if (jumping && !gm.playerHolding && d < jumpDst && !tackled)
            {
                jumping = false;
                StartRoutine(Jump());
            }
        }

        if (anim != null)
            anim.SetFloat("speed", handler.enabled && !handler.isStopped ? handler.velocity.Length() / 50f : 0f);

        if (noChase && !dead && Transform.Position.Z < g.Z - 10f) DropOffScreen();
    }

    private void TryWake(GCM gm, float d)
    {
        if (d >= startChasingDst) return;
        var holderPlat = gm.lastOrCurrent?.myPlat;
        if (holderPlat == null || myPlat == null) return;
        if (holderPlat == myPlat || FacesAlike(myPlat.LocalEulerAngles.Y, holderPlat.LocalEulerAngles.Y)) chasing = true;
    }

    private void Chase(GCM gm, BallScript ball, Vector3 g, float d)
    {
        bool rage = RageRunScript.Instance is { onRage: true };
        if (gm.playerHolding)
        {
            handler.SetDestination(g);
            if (rage)
            {
                if (d < KickDistance) StartRoutine(ExplosionDeath());
            }
            else if (d < TackleDistance && (!(WavyStuff.Instance?.onRail ?? false) || SameHeightAsHolder(gm)))
                StartRoutine(Tackle());
        }
        else if (ball.rb is { IsKinematic: true }) handler.SetDestination(g);
        else if (ball.lockedIn || rage) Idle();
        else
        {
            handler.SetDestination(g);
            if (d < KickDistance && ball.Transform.Position.Y < 0.75f)
            {
                ball.lockedIn = true;
                StartRoutine(Kick());
            }
        }
    }

    // On a rail the holder rides above the ground: only a defender up there with him reaches.
    private bool SameHeightAsHolder(GCM gm) =>
        gm.lastOrCurrent != null && MathF.Abs(gm.lastOrCurrent.Transform.Position.Y - Transform.Position.Y) <= RailLine.Level;

    public void Idle()
    {
        handler.enabled = false;
        anim?.SetFloat("speed", 0);
    }

    private void DropOffScreen()
    {
        tackled = true;
        dead = true;
        GCM.inst?.enemies.Remove(this);
        Scene.Destroy(Owner, 2f);
        Idle();
    }

    /// <summary>Removes the defender: at once, or as a limp ragdoll removed 5 seconds later.</summary>
    public void Die(bool wait)
    {
        if (dead) return;
        puppet?.Owner.SetActive(true);
        dead = true;
        GCM.inst?.enemies.Remove(this);
        if (!wait)
        {
            Scene.Destroy(Owner);
            return;
        }
        puppet?.Kill();
        Scene.Destroy(Owner, 5f);
    }

    /// <summary>Towers of riders on chosen defenders; only in the stacked cohort.</summary>
    public void MakeStackEnemies()
    {
        var template = LevelScript.inst?.stackEnemyPrefab;
        if (template is null) return;
        int count = Rng.Range(1, 4);
        for (var i = 1; i <= count; i++)
        {
            var obj = template.Instantiate(Transform.Position + Vector3.UnitY * (2.3f * i), Transform.Rotation, Transform);
            if (obj.GetComponent<StackEnemy>() is not { } rider) continue;
            rider.Set(this);
            stackEnemies.Add(rider);
        }
    }
}
