using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The ball: held in a hand, flying its scripted arc, or loose as a physical body. Decides when
/// a loose ball loses the run, and in the bonus stage when a ball ends the level.
/// </summary>
public sealed class BallScript : Component, IFrameUpdate
{
    public static BallScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<BallScript> Slot = new();

    public Curve curve = Tuning.BallCurve;
    public bool inAir;
    public float speed = Tuning.BallSpeed;
    public float height = Tuning.BallHeight;
    public float varSpeed;
    public int ppMask;
    public Rigidbody? rb;
    public Collider? mainCol;
    public Vector3 dir;
    public float fixedHeight;
    public bool lockedIn;
    public PlayerScript? lastPlayer;
    public SceneObject? detector;
    public int maxBounce = 6;
    public Transform? particles;
    public int itemType;
    public Transform? child;
    public bool secured = true;
    public int idleCounter;
    public SceneObject? whiteParticle;
    public SceneObject? fireTorch;

    private readonly Action _gameOver;
    private Vector3 _ownScale = Vector3.One;

    // Kept: every pass starts one.
    private readonly FlightRun _flight;
    private readonly BounceRun _bounce;

    public BallScript()
    {
        _gameOver = GameOver;
        _flight = new FlightRun(this);
        _bounce = new BounceRun(this);
    }

    /// <summary>The track point below the ball, or the ball itself over a gap.</summary>
    public Vector3 NullYPos
    {
        get
        {
            var p = Transform.Position;
            return Below(p + Vector3.UnitY, 100, out var hit) ? hit.Point : p;
        }
    }

    /// <summary>
    /// A ray straight down on the field's layer that looks through the ball's own collider, which
    /// is solid while the ball is loose and, at any size, may hold the ray's start.
    /// </summary>
    private bool Below(Vector3 origin, float length, out RaycastHit hit)
    {
        int mask = GCM.inst?.defaultLayer ?? 1;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out hit, length, mask)) return false;
        if (hit.Collider != mainCol) return true;
        float under = Transform.Position.Y - OwnRadius - 0.01f;
        float left = length - (origin.Y - under);
        return left > 0 && Physics.Raycast(origin with { Y = under }, -Vector3.UnitY, out hit, left, mask);
    }

    private float OwnRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return (mainCol as SphereCollider)?.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) ?? 0;
        }
    }

    protected override void OnCreated()
    {
        Instance = this;
        rb = GetComponent<Rigidbody>();
        mainCol = GetComponent<Collider>();
        child = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _ownScale = Transform.LossyScale;
    }

    protected override void OnFirstFrame()
    {
        ppMask = 1 << GameLayers.CatchRangeLayer;
        int k = SaveKeys.SelectedItem.Get();
        itemType = ItemTypeOf(k);
        if (child != null)
            for (var i = 0; i < child.ChildCount; i++) child.GetChild(i).Owner.SetActive(i == Math.Min(k, child.ChildCount - 1));
        if (detector != null && detector.Transform.ChildCount > 0)
        {
            whiteParticle = detector.Transform.GetChild(0).Owner;
            whiteParticle.SetActive(true);
        }
        if (Transform.ChildCount > 2 && Transform.GetChild(2).Owner.GetComponent<BallNearMiss>() == null)
            Transform.GetChild(2).Owner.AddComponent<BallNearMiss>();
    }

    /// <summary>Which model family a ball item uses: 0 football, 1 round, 2 disc, 3 gold.</summary>
    public static int ItemTypeOf(int k) => k switch
    {
        0 or 3 or 6 or 10 or 14 or 17 => 0,
        2 or 5 or 8 => 2,
        9 => 3,
        _ => 1,
    };

    public void OnFrame()
    {
        if (GCM.Over) return;
        var gm = GCM.inst;
        if (gm == null || rb == null) return;
        var pos = Transform.Position;

        if (GCM.BonusStage)
        {
            var bonus = BonusScript.Instance;
            float trackY = WavyStuff.Instance?.currentY ?? 0;
            if (pos.Y < trackY - 8)
            {
                Done(false);
                MakeDynamic(rb.IsKinematic ? dir * 30 : rb.Velocity, true);
                return;
            }
            if (bonus != null && bonus.Transform.InverseTransformPoint(pos).Z > bonus.finalLocZ + 5)
            {
                Done(false);
                MakeDynamic(dir * 60, true);
                return;
            }
            if (gm.current == null && rb.IsKinematic && pos.Y <= trackY + 0.3f)
            {
                detector?.SetActive(false);
                MakeDynamic(dir * 60, true);
            }
            // A ball that has come to rest in the stage, off every target, ends the level as
            // a ball that falls out of it does.
            if (Idle()) Done(false);
            return;
        }

        if (Transform.Parent != null) return;
        float lowest = gm.lastOrCurrent?.lowest ?? Tuning.FlatTrackLowest;
        if (gm.passCount >= 1 && pos.Y < lowest - 1 && !Below(pos, 5, out _))
            GameOver();
        if (Idle()) GameOver();
        if (pos.Y > lowest + 30) GameOver();
    }

    // Counts the frames of a slow loose ball; true once there have been more than 120 in a row.
    private bool Idle()
    {
        if (Transform.Parent == null && rb is { IsKinematic: false } && rb.Velocity.Length() < 20f) idleCounter++;
        else idleCounter = 0;
        return idleCounter > 120;
    }

    /// <summary>Releases the ball along the holder's facing; ignored while a throw is under way.</summary>
    public void Throw(bool bounce, Vector3 bounceDir)
    {
        if (inAir) return;
        var gm = GCM.inst!;
        inAir = true;
        var holder = gm.current;
        if (holder != null) Transform.Rotation = MathX.LookRotation(holder.Transform.Forward);
        var fwd = Transform.Forward;
        bool proceed = !GCM.BonusStage || CatcherSearch.TargetAhead(Transform.Position, fwd, gm, out _);
        if (proceed)
        {
            Raycast(fwd with { Y = 0 });
            if (bounce)
            {
                dir = bounceDir;
                MakeDynamic(bounceDir * 35, false);
                StartRoutine(Bounce());
                Haptics.inst?.HapticVibrate(3);
                FX.inst?.PlayMainHit(Transform.Position);
                if (gm.onboard) gm.Wait(_gameOver, 120);
            }
            else
            {
                dir = fwd;
                fixedHeight = height;
                StartRoutine(ThrowEnDet());
                Haptics.inst?.HapticVibrate(1);
            }
        }
        else
        {
            Done(false);
            MakeDynamic(new Vector3(fwd.X, 0.05f, fwd.Z) * 100, false);
            if (holder?.anim != null)
            {
                holder.anim.SetFloat("speed", 0);
                holder.anim.SetTrigger("win");
            }
        }
        if (GCM.BonusStage) lastPlayer = holder;
        gm.current = null;
        Detach();
        secured = false;
        gm.passCount++;
        FX.inst?.PlayRun(false);
        FX.inst?.PlayWhoosh();
    }

    /// <summary>Looks along myDir for the first catch-range detector with no obstacle before it, and starts its catch.</summary>
    public void Raycast(Vector3 myDir)
    {
        var catcher = CatcherSearch.Find(Transform.Position, myDir, out var point);
        catcher?.StartRoutine(catcher.Catch(point));
    }

    /// <summary>The scripted flight: straight along dir, height from the curve, spinning.</summary>
    public IEnumerator ThrowEnDet() => _flight.Idle().Begin();

    private sealed class FlightRun(BallScript b) : KeptRoutine<FlightRun>
    {
        private float _y0, _p;
        private Vector3 _spin;
        private int _i;

        protected override FlightRun Another() => new(b);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                _y0 = b.Transform.Position.Y;
                float s = b.itemType == 2 ? -Rng.Range(10f, 20f) : Rng.Range(20f, 40f);
                _spin = b.itemType switch { 0 => new Vector3(0, 0, s), 1 => new Vector3(0, s, 0), _ => new Vector3(s, s, 0) };
                CamScript.inst?.PlayTrail(true);
                b.detector?.SetActive(true);
                b.varSpeed = b.speed;
                _p = 0;
                _i = 1;
                At = 1;
            }
            var t = b.Transform;
            if (_i <= 330 && b.detector is { ActiveSelf: true })
            {
                if (GCM.Android)
                {
                    _p += GameTime.SmoothDeltaTime * 0.54f;
                    t.Position += b.dir * GameTime.SmoothDeltaTime * b.varSpeed * 59;
                }
                else
                {
                    _p = _i / 110f;
                    t.Position += b.dir * b.varSpeed;
                }
                t.Position = t.Position with { Y = _y0 + b.curve.Evaluate(_p) * b.fixedHeight };
                if (b.child != null)
                {
                    if (b.itemType == 3) b.child.LocalRotation = MathX.Nlerp(b.child.LocalRotation, Quaternion.Identity, 0.2f);
                    else b.child.Rotate(_spin);
                }
                _i++;
                return true;
            }
            b.detector?.SetActive(false);
            b.inAir = false;
            CamScript.inst?.PlayTrail(false);
            // A flight that runs out in mid-air would hang there forever: let it fall on.
            if (_i > 330 && t.Parent == null && b.rb is { IsKinematic: true }) b.MakeDynamic(b.dir * b.varSpeed * 60, true);
            return false;
        }
    }

    public IEnumerator Bounce() => _bounce.Idle().Begin();

    private sealed class BounceRun(BallScript b) : KeptRoutine<BounceRun>
    {
        private int _i;

        protected override BounceRun Another() => new(b);

        public IEnumerator Begin()
        {
            _i = 0;
            return Restart();
        }

        protected override bool Step()
        {
            if (_i < 30 && b.inAir)
            {
                _i++;
                return true;
            }
            b.inAir = false;
            return false;
        }
    }

    public void MakeDynamic(Vector3 force, bool changeVelocity)
    {
        if (rb == null) return;
        rb.IsKinematic = false;
        if (mainCol != null) mainCol.IsTrigger = false;
        rb.UseGravity = true;
        rb.ContinuousDetection = true;
        Detach();
        if (changeVelocity) rb.Velocity = force;
        else rb.AddImpulse(force);
        if (GCM.BonusStage)
        {
            whiteParticle?.SetActive(false);
            if (particles is { ChildCount: > 3 }) particles.GetChild(3).Owner.SetActive(false);
        }
    }

    public void MakeKinematic()
    {
        if (rb == null) return;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Puts the ball in p's hand; p becomes the holder.</summary>
    public void MakeParent(PlayerScript p)
    {
        MakeKinematic();
        if (mainCol != null) mainCol.IsTrigger = true;
        var gm = GCM.inst!;
        gm.current = p;
        gm.lastOrCurrent = p;
        var hand = p.hand ?? p.Transform;
        Transform.SetParent(hand, false);
        Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        Transform.LocalRotation = MathX.Euler(0, -90, 100);
        // A giant's hand is scaled with his body; the ball keeps its own size in it.
        var hs = hand.LossyScale;
        Transform.LocalScale = new Vector3(_ownScale.X / hs.X, _ownScale.Y / hs.Y, _ownScale.Z / hs.Z);
        p.cone?.Owner.SetActive(true);
        // The holder is moved by the run, never by its agent.
        if (p.agent != null) p.agent.IsStopped = true;
    }

    // Out of a hand, the ball is its own size again, whichever hand it left.
    private void Detach()
    {
        Transform.SetParent(null, true);
        Transform.LocalScale = _ownScale;
    }

    /// <summary>The level is won.</summary>
    public void Done(bool force)
    {
        if (!force && !GCM.Playing) return;
        RunOutcome.Win();
        inAir = false;
    }

    /// <summary>The run is lost.</summary>
    public void GameOver()
    {
        if (!GCM.Playing) return;
        Detach();
        RunOutcome.Lose();
        inAir = false;
        if (rb is { IsKinematic: true }) MakeDynamic(Vector3.Zero, false);
        Haptics.inst?.FailedHaptic();
    }
}
