using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A rider on a defender's shoulders (the stacked cohort). It has no legs of its own: a child of
/// its base defender, it balances while the base runs. A thrown ball that touches any rider
/// knocks the whole tower off for a reward; when the base tackles, the riders come down with it.
/// </summary>
public sealed class StackEnemy : Component, ITriggerListener
{
    public const float DropHeight = 0.5f;
    public const float DropStep = 0.1f;
    public const float LooseLife = 4f;
    public const int DragFrames = 30;
    public const string HitText = "Hit\n+5";
    // Gives up waiting for the tackle state after this many frames (no animator, say).
    private const int StateWaitLimit = 90;

    public RagdollPuppet? puppet;
    public Animator? anim;
    public EnemyScript? enemyScript;
    public bool once;
    public AnimatorOverrideController? overrideController;
    public AnimationClip? mirrorIdle;
    public Rigidbody?[] rbs = Array.Empty<Rigidbody?>();
    public MeshRenderer? smr;
    // Kept: riders come down in play.
    private readonly SlideRun _slide;
    private readonly DragRun _drag;

    public StackEnemy()
    {
        _slide = new SlideRun(this);
        _drag = new DragRun(this);
    }

    protected override void OnFirstFrame()
    {
        if (puppet == null) return;
        if (rbs.Length == 0) rbs = new[] { puppet.Body };
        // A rider knocked off before its first frame already shows its ragdoll.
        if (!once) puppet.Owner.SetActive(false);
    }

    public void Set(EnemyScript es)
    {
        enemyScript = es;
        if (anim != null)
        {
            overrideController = new AnimatorOverrideController(anim.runtimeController ?? KeeperArt.RiderController);
            anim.overrideController = overrideController;
            if (Rng.Range(0, 2) == 0 && mirrorIdle != null) overrideController["Balance"] = mirrorIdle;
            anim.SetFloat("idleSpeed", Rng.Range(0.7f, 1.25f));
        }
        // Dressed as the defenders are: the zone's look, or the banana opponents'.
        if (smr != null && CustomStatic.Instance is { } cs)
            CharacterArt.Dress(smr, cs.EnemyLook(SaveKeys.SelectedSkin.Get(), GeneralUIScript.Instance?.currentZone ?? 0));
    }

    public void OnTriggerEnter(Collider col)
    {
        if (once || !col.Owner.CompareTag(GameTags.Ball)) return;
        var ball = col.Transform.Position;
        var p = Transform.Position;
        FX.inst?.PlayStackHit((ball + new Vector3(p.X, ball.Y, p.Z)) * 0.5f);
        if (enemyScript != null)
            foreach (var rider in enemyScript.stackEnemies) rider.HitByBall();
        else HitByBall();
        BallNearMiss.Instance?.RewardEffect(HitText, p + Vector3.UnitY);
    }

    public void Tackle() => StartRoutine(TackleEn());

    /// <summary>Knocked off: limp, free of the base, pushed away from the ball.</summary>
    public void HitByBall()
    {
        if (once || IsDestroyed) return;
        once = true;
        Loose();
        Transform.SetParent(null, true);
        StartRoutine(_drag.Idle().Begin());
    }

    private sealed class DragRun(StackEnemy r) : KeptRoutine<DragRun>
    {
        private Vector3 _push;
        private float _k;
        private int _n;

        protected override DragRun Another() => new(r);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                At = 1;
                return true;
            }
            var t = r.Transform;
            if (At == 1)
            {
                var ball = BallScript.Instance;
                var from = ball != null ? ball.Transform.Position - 2 * ball.dir : t.Position - t.Forward;
                _push = t.Position - from;
                _push.Y = 0;
                // The bottom rider takes the blow full on; those above it are swept along.
                _k = r.enemyScript != null && r.enemyScript.stackEnemies.IndexOf(r) == 0 ? 1f : 3f;
                float strength = Rng.Range(20f, 40f);
                var rbs = r.rbs;
                if (rbs.Length > 0)
                {
                    Span<int> picks = stackalloc int[Math.Min(2, rbs.Length)];
                    MF.RandomPopNumbers(rbs.Length <= 64 ? stackalloc int[rbs.Length] : new int[rbs.Length], picks);
                    foreach (int i in picks)
                        if (rbs[i] is { } rb) rb.AddImpulse(strength / _k * _push * rb.Mass);
                }
                _n = DragFrames;
                At = 2;
            }
            if (_n < 1) return false;
            t.Position += _push * (_n / (float)DragFrames) / (2 * _k);
            _n--;
            return true;
        }
    }

    public void Loose()
    {
        puppet?.Owner.SetActive(true);
        puppet?.Kill();
        Scene.Destroy(Owner, LooseLife);
    }

    /// <summary>The base tackles: the rider slides down onto it while the tackle plays, then falls.</summary>
    public IEnumerator TackleEn() => _slide.Idle().Begin();

    private sealed class SlideRun(StackEnemy r) : KeptRoutine<SlideRun>
    {
        private int _i;

        protected override SlideRun Another() => new(r);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                if (r.once) return false;
                r.once = true;
                r.puppet?.Owner.SetActive(true);
                r.anim?.SetTrigger("tackle");
                _i = 0;
                At = 1;
            }
            if (At == 1)
            {
                if (_i < StateWaitLimit && !r.InTackle())
                {
                    r.SlideDown();
                    _i++;
                    return true;
                }
                At = 2;
            }
            if (r.InTackle() && r.anim!.GetCurrentAnimatorStateInfo(0).normalizedTime < 0.99f)
            {
                r.SlideDown();
                return true;
            }
            r.Loose();
            return false;
        }
    }

    private bool InTackle() => anim != null && anim.GetCurrentAnimatorStateInfo(0).IsName("Tackle");

    private void SlideDown()
    {
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = MathX.MoveTowards(lp, lp with { Y = DropHeight }, DropStep);
    }
}
