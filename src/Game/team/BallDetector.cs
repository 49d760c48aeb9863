/*
 * BallScript's flight routine switches this detector on, and OnEnabled then resets the per-throw
 * state and picks the defenders who jump. While the ball is kinematic, OnFrame measures its
 * movement and watches the ground below, and OnTriggerEnter sorts contacts into wall bounces,
 * landings and bonus-stage hits. A bounce only rewrites the ball's dir and varSpeed, which the
 * flight routine reads on its next step. Every other ending calls Disable, and that routine stops
 * when it finds the detector inactive. The measured paperVelocity carries over into the loose
 * ball, so its motion continues.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The ball's flight trigger, live only during a scripted flight: walls bounce the ball (with a
/// growing reward), the ground ends the flight, and in the bonus stage a target wins the level.
/// </summary>
public sealed class BallDetector : Component, IFrameUpdate, ITriggerListener
{
    public static BallDetector? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<BallDetector> Slot = new();

    public BallScript? script;
    public Vector3 lastPos;
    /// <summary>
    /// Distance moved in the last kinematic frame, not per second; callers multiply it by 60 to get
    /// a velocity.
    /// </summary>
    public Vector3 paperVelocity;
    /// <summary>
    /// Kinematic frames since the detector was enabled; OnFrame holds back its ground ray until
    /// this passes 60.
    /// </summary>
    public int counter;
    public bool cooling;
    public int bounceCount;
    public bool bouncing;
    public PlayerScript? locked; // kept: unread, see docs/architecture.md

    private readonly List<int> _picks = new(3);
    // Room for a level's defenders: the first throw of a level would grow it mid-play.
    private readonly List<EnemyScript> _enemies = new(64);
    private readonly Action _gameOver;
    private readonly WaitFrames _coolDown = new(5);

    // Kept: a wall bounce starts one.
    private readonly CoolRun _cool;

    public BallDetector()
    {
        // Reads script when it runs, not here, because the field is still null during
        // construction.
        _gameOver = () => script?.GameOver();
        _cool = new CoolRun(this);
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnEnabled()
    {
        // A cooldown cut short by the end of the last flight must not block the first bounce of
        // this one.
        cooling = false;
        bounceCount = 0;
        counter = 0;
        locked = null;
        ChooseJumpers();
    }

    // Two or three defenders dive across the ball's path on each throw.
    private void ChooseJumpers()
    {
        var enemies = GCM.inst?.enemies;
        if (enemies == null) return;
        // Clears the last throw's picks before the early return, so a lone defender never jumps.
        foreach (var e in enemies) e.jumping = false;
        if (enemies.Count < 2) return;
        int want = enemies.Count == 2 ? 2 : 3;
        // Drawing from a copy and removing each pick keeps the picks distinct and leaves the
        // level's own list whole. With two defenders both jump; with five, three do.
        _enemies.Clear();
        _enemies.AddRange(enemies);
        for (var n = 0; n < want && _enemies.Count > 0; n++)
        {
            int k = Rng.Range(0, _enemies.Count);
            _enemies[k].jumping = true;
            _enemies.RemoveAt(k);
        }
    }

    public void Disable()
    {
        bouncing = false;
        Owner.SetActive(false);
    }

    public void OnFrame()
    {
        var ball = script;
        var gm = GCM.inst;
        if (ball?.rb == null || gm == null) return;
        var pos = Transform.Position;
        if (ball.rb.IsKinematic)
        {
            // Without this the first difference would span the gap from where the previous flight
            // ended.
            if (counter == 0) lastPos = pos;
            // The flight was ended elsewhere, for instance by a win or a loss, so there is nothing
            // left to watch.
            if (!ball.inAir) { Disable(); return; }
            paperVelocity = pos - lastPos;
            lastPos = pos;
            counter++;
        }
        // The delay keeps the ray from ending a throw just after release, while the ball may still
        // be low over the track.
        if (counter > 60 && Physics.Raycast(pos, -Vector3.UnitY, out var hit, 0.3f, gm.defaultLayer)
            && hit.Collider.Owner.CompareTag(GameTags.Platform))
        {
            ball.MakeDynamic(paperVelocity * 60, true);
            Haptics.inst?.HapticVibrate(2);
            FX.inst?.PlayMainHit(pos with { Y = 0.2f });
            Disable();
        }
        else if (pos.Y < (gm.lastOrCurrent?.lowest ?? Tuning.FlatTrackLowest) + 0.5f)
        {
            ball.MakeDynamic(paperVelocity * 60, true);
            Disable();
        }
    }

    public void OnTriggerEnter(Collider col)
    {
        var ball = script;
        var gm = GCM.inst;
        if (ball == null || gm == null || !Owner.ActiveSelf) return;
        var other = col.Owner;
        if (GCM.BonusStage)
        {
            BonusContact(ball, col);
            return;
        }
        // During a rage run obstacles match neither test below, so the ball flies through them.
        bool rage = RageRunScript.Instance is { onRage: true };
        if (!rage && other.CompareTag(GameTags.Obs))
        {
            if (!cooling) WallBounce(ball, gm, col.Transform);
            return;
        }
        if (other.CompareTag(GameTags.Platform) || other.CompareTag(GameTags.Rail))
        {
            ball.MakeDynamic(paperVelocity * 60, true);
            Disable();
        }
    }

    private void WallBounce(BallScript ball, GCM gm, Transform wall)
    {
        StartRoutine(Cool());
        var h = Transform.Position + 0.33f * MathX.Normalized(paperVelocity);
        FX.inst?.PlayMainHit(h);
        FX.inst?.PlayOthers(2, 1);
        if (wall.ChildCount == 1 && wall.GetChild(0).ChildCount > 0) FX.inst?.PlayWallBounceFX(h, wall.GetChild(0).GetChild(0));
        Haptics.inst?.HapticVibrate(3);

        var v = PlayerScript.Reflect(ball.dir, wall.Right);
        var plat = gm.lastOrCurrent?.myPlat;
        // Forward part of the reflected direction in the platform's own space: positive still
        // heads down the field, negative comes back.
        float c = plat != null ? plat.InverseTransformPoint(plat.Position + v).Z : v.Z;
        if (gm.lastOrCurrent?.cone is { ChildCount: > 0 } cone) cone.GetChild(0).Owner.SetActive(false);

        // The flight goes on only if the ball is high enough, still heads forward and has bounces
        // left; otherwise it drops loose below.
        if (Transform.Position.Y > 0.5f && c > 0 && bounceCount < ball.maxBounce)
        {
            ball.dir = v;
            ball.Transform.Rotation = MathX.LookRotation(v);
            ball.varSpeed *= 0.9f;
            bouncing = true;
            bounceCount++;
            // Shows the flight's running total while earned grows by 3 each time: the third bounce
            // shows 9, after three additions of 3.
            PlusPointScript.Instance?.PlayRiseString(Transform.Position, PlusPointScript.Plus(3 * bounceCount), 500);
            gm.earned += 3;
            return;
        }

        ball.MakeDynamic(new Vector3(v.X, paperVelocity.Y, v.Z) * 50, true);
        if (gm.onboard) gm.Wait(_gameOver, 120);
        if (c < 0 && plat != null)
        {
            // Negative when the ball is already beyond the wall's centre. At unit scale, d = -0.3
            // moves it back 0.8, leaving it 0.5 on the near side, so it doesn't fall behind the
            // wall that turned it back.
            float d = plat.InverseTransformPoint(wall.Position).Z - plat.InverseTransformPoint(Transform.Position).Z;
            if (d < 0) ball.Transform.Position += plat.Forward * (d - 0.5f);
        }
        Disable();
    }

    private void BonusContact(BallScript ball, Collider col)
    {
        if (col.Owner.CompareTag(GameTags.Bonus))
        {
            var target = col.Transform.Parent;
            ball.Transform.SetParent(target, true);
            // A ball already loose would drop off the target, so its physics is switched off to
            // make it stick.
            if (ball.rb is { IsKinematic: false }) ball.MakeKinematic();
            if (target?.Owner.GetComponent<TargetScript>() is { } ts) ts.PlayEffect();
            else Haptics.inst?.HapticVibrate(3);
            // Done(false) counts only while the level is being played, so a later contact can't
            // win it twice.
            ball.Done(false);
            FX.inst?.PlayMainHit(Transform.Position);
            FX.inst?.PlayOthers(2, 1);
            Disable();
            return;
        }
        var bonus = BonusScript.Instance;
        if (bonus == null || bonus.Transform.ChildCount <= 3) return;
        var endZone = bonus.Transform.GetChild(3);
        float localZ = bonus.Transform.InverseTransformPoint(Transform.Position).Z;
        // A ball that passes 3 beyond the end zone without hitting a target still finishes the
        // level as won, with the camera sent to the last thrower.
        if (localZ > endZone.LocalPosition.Z + 3)
        {
            if (ball.lastPlayer != null && CamScript.inst != null)
                CamScript.inst.StartRoutine(CamScript.inst.ManuallyMove(ball.lastPlayer.Transform.Position));
            ball.Done(false);
            Disable();
        }
    }

    private IEnumerator Cool() => _cool.Idle().Begin();

    private sealed class CoolRun(BallDetector d) : KeptRoutine<CoolRun>
    {
        protected override CoolRun Another() => new(d);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            // The first step sets the flag and waits five frames; the second clears it. Meanwhile
            // touching another obstacle can't count as a second bounce.
            if (At++ == 0)
            {
                d.cooling = true;
                Yielded = d._coolDown;
                return true;
            }
            d.cooling = false;
            return false;
        }
    }
}
