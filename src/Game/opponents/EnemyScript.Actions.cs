using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>What a defender commits to: the tackle, the kick of a loose ball, the dive, the fever blow-up.</summary>
public sealed partial class EnemyScript
{
    public const float ApproachSpeed = 0.05f;
    // A routine that waits for its animation state gives up after this many frames (no animator, say).
    private const int StateWaitLimit = 90;

    private bool InState(int layer, string state) => anim != null && anim.GetCurrentAnimatorStateInfo(layer).IsName(state);
    private float StateTime(int layer) => anim?.GetCurrentAnimatorStateInfo(layer).normalizedTime ?? 1f;

    private void Face(Vector3 point)
    {
        var p = Transform.Position;
        point.Y = p.Y;
        if (Vector3.DistanceSquared(point, p) > 1e-6f) Transform.LookAt(point);
    }

    public IEnumerator Tackle()
    {
        if (tackled) yield break;
        if (AB.StackedEnemy)
            foreach (var rider in stackEnemies) rider.Tackle();
        puppet?.Owner.SetActive(true);
        handler.enabled = false;
        tackled = true;
        anim?.SetTrigger("tackle");
        puppet?.SetMode(PuppetMode.Active);
        if (GCM.inst?.lastOrCurrent is { } holder) Face(holder.Transform.Position + 2 * holder.Transform.Forward);

        for (var i = 0; i < StateWaitLimit && !InState(BodyLayer, "Tackle"); i++)
        {
            Transform.Position += Transform.Forward * ApproachSpeed;
            yield return null;
        }
        if (!GCM.Over) Haptics.inst?.SuccessHaptic(true);
        while (InState(BodyLayer, "Tackle") && StateTime(BodyLayer) < 0.99f)
        {
            Transform.Position += Transform.Forward * ApproachSpeed;
            yield return null;
        }
        Die(true);
    }

    public IEnumerator Kick()
    {
        if (tackled) yield break;
        var ball = BallScript.Instance;
        if (ball == null) yield break;
        handler.enabled = false;
        tackled = true;
        anim?.SetTrigger("kick");
        Face(ball.NullYPos);
        if (ball.rb != null) ball.rb.Velocity = Vector3.Zero;
        ball.GameOver();

        // Trap the ball at the foot while the leg swings back.
        for (var i = 0; i < StateWaitLimit && !InState(BodyLayer, "Kick"); i++)
        {
            DrawBall(ball);
            yield return null;
        }
        while (InState(BodyLayer, "Kick") && StateTime(BodyLayer) < 0.3f)
        {
            DrawBall(ball);
            yield return null;
        }

        Haptics.inst?.HapticVibrate(3);
        var fwd = Transform.Forward;
        ball.MakeDynamic(new Vector3(fwd.X * 50, 25, fwd.Z * 50), false);
        Scene.Destroy(Owner, 5f);
        if (rightFoot != null) FX.inst?.PlayMainHit(rightFoot.Position);
    }

    private void DrawBall(BallScript ball)
    {
        var target = Transform.Position + Transform.Forward;
        ball.Transform.Position += (target - ball.Transform.Position) * 0.1f;
    }

    /// <summary>A dive across the thrown ball's line, aimed a little short of where it is heading.</summary>
    public IEnumerator Jump()
    {
        if (tackled || stackEnemies.Count > 0) yield break;
        var ball = BallScript.Instance;
        var gm = GCM.inst;
        if (ball == null || gm == null) yield break;
        tackled = true;
        handler.enabled = false;
        var plat = gm.lastOrCurrent?.myPlat ?? myPlat ?? Transform;

        var aim = ball.NullYPos + (jumpDst - 3f) * ball.dir;
        float o = plat.InverseTransformPoint(Transform.Position).X - plat.InverseTransformPoint(aim).X;
        float aug = Math.Clamp(o / -20f, -0.3f, 0.3f);
        float height = Math.Clamp(ball.Transform.Position.Y - 1.5f, 1f, 3f);
        var move = plat.Right + 0.33f * plat.Forward;
        int kind = DiveKind(o);

        anim?.SetFloat("catchMult", 1.5f);
        if (overrideController != null && catchClips.Length > kind) overrideController["Catch3"] = catchClips[kind];
        anim?.SetTrigger("catch");
        float startY = Transform.Position.Y;
        bool touched = false;

        for (var i = 0; i < StateWaitLimit && !InState(ActionLayer, "Catch"); i++) yield return null;
        var curve = gm.diveCurveY;
        while (InState(ActionLayer, "Catch") && StateTime(ActionLayer) < 0.999f)
        {
            Transform.Position += move * aug;
            float t = Math.Clamp(StateTime(ActionLayer) * (kind != 2 ? 1.428f : 1f), 0f, 1f);
            var p = Transform.Position;
            Transform.Position = p with { Y = startY + curve.Evaluate(t) * height };
            if (!touched && rightHand != null && Vector3.Distance(rightHand.Position, ball.Transform.Position) < 2f)
            {
                touched = true;
                Haptics.inst?.SuccessHaptic(true);
            }
            yield return null;
        }
        Die(true);
    }

    /// <summary>Which dive clip: 2 straight up when within 2 of the line, else 1 to one side, 0 to the other.</summary>
    public static int DiveKind(float offset) => MathF.Abs(offset) < 2f ? 2 : offset > 0 ? 1 : 0;

    /// <summary>Fever contact: a coin, and the body blown off the holder's path.</summary>
    public IEnumerator ExplosionDeath()
    {
        if (dead) yield break;
        var pos = Transform.Position;
        PlusPointScript.Instance?.PlayRiseString(pos + Vector3.UnitY * 2, "+1", 600);
        if (GCM.inst is { } gm) gm.earned += 1;
        handler.enabled = false;
        tackled = true;
        Die(true);
        FX.inst?.PlayHit(pos + Vector3.UnitY * 1.5f - 2 * Transform.Forward);
        Haptics.inst?.HapticVibrate(2);
        FX.inst?.PlayOthers(3, 0.45f);
        foreach (var rider in stackEnemies) rider.HitByBall();
        yield return null;

        var holder = GCM.inst?.lastOrCurrent?.Transform;
        var from = holder != null ? holder.Position - holder.Forward : Transform.Position - Transform.Forward;
        var push = Transform.Position - from;
        push.Y = Rng.Range(0f, 0.5f);
        int loops = actor ? 20 : 30;
        float strength = Rng.Range(15f, 25f);
        int bodies = 0;
        foreach (var r in rbs) if (r != null) bodies++;
        if (bodies > 0)
            foreach (int k in MF.RandomPopNumbers(Math.Min(2, rbs.Length), rbs.Length, false))
                rbs[k]?.AddImpulse(strength * push * rbs[k]!.Mass);

        float step = 0;
        for (int i = loops; i >= 5; i--)
        {
            step = i / (float)loops / 1.5f;
            Transform.Position += push * step;
            yield return null;
        }
        for (var i = 0; i < 60; i++)
        {
            Transform.Position += push * step;
            yield return null;
        }
    }
}
