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
        StartRoutine(DragHit());
    }

    private IEnumerator DragHit()
    {
        yield return null;
        var ball = BallScript.Instance;
        var from = ball != null ? ball.Transform.Position - 2 * ball.dir : Transform.Position - Transform.Forward;
        var push = Transform.Position - from;
        push.Y = 0;
        // The bottom rider takes the blow full on; those above it are swept along.
        float k = enemyScript != null && enemyScript.stackEnemies.IndexOf(this) == 0 ? 1f : 3f;
        float strength = Rng.Range(20f, 40f);
        if (rbs.Length > 0)
            foreach (int i in MF.RandomPopNumbers(2, rbs.Length, false))
                if (rbs[i] is { } rb) rb.AddImpulse(strength / k * push * rb.Mass);
        for (int n = DragFrames; n >= 1; n--)
        {
            Transform.Position += push * (n / (float)DragFrames) / (2 * k);
            yield return null;
        }
    }

    public void Loose()
    {
        puppet?.Owner.SetActive(true);
        puppet?.Kill();
        Scene.Destroy(Owner, LooseLife);
    }

    /// <summary>The base tackles: the rider slides down onto it while the tackle plays, then falls.</summary>
    public IEnumerator TackleEn()
    {
        if (once) yield break;
        once = true;
        puppet?.Owner.SetActive(true);
        anim?.SetTrigger("tackle");
        for (var i = 0; i < StateWaitLimit && !InTackle(); i++)
        {
            SlideDown();
            yield return null;
        }
        while (InTackle() && anim!.GetCurrentAnimatorStateInfo(0).normalizedTime < 0.99f)
        {
            SlideDown();
            yield return null;
        }
        Loose();
    }

    private bool InTackle() => anim != null && anim.GetCurrentAnimatorStateInfo(0).IsName("Tackle");

    private void SlideDown()
    {
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = MathX.MoveTowards(lp, lp with { Y = DropHeight }, DropStep);
    }
}
