using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A coin that spins in place and is collected when the ball flies through it.</summary>
public sealed class CoinScript : Component, IFrameUpdate, ITriggerListener
{
    public float rotSpeed = Tuning.CoinSpin;
    public bool once;
    public Transform? child;
    public ParticleSystem? particle;

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount > 0) child = Transform.GetChild(0);
        if (Transform.ChildCount > 2) particle = Transform.GetChild(2).Owner.GetComponentInChildren<ParticleSystem>(true);
    }

    public void OnFrame()
    {
        if (child != null) child.LocalRotation *= MathX.Euler(0, -rotSpeed, 0);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (once || other.Owner.Tag != GameTags.Ball) return;
        once = true;
        if (Transform.ChildCount > 2) Transform.GetChild(2).Owner.SetActive(true);
        StartRoutine(Scale());
        Haptics.inst?.CustomSingleHaptic(2);
        if (GCM.inst is { } gm) gm.earned += 1;
        FX.inst?.PlayOthers(0, 0.7f);
    }

    private IEnumerator Scale()
    {
        for (var i = 0; i <= 10; i++)
        {
            if (child != null) child.LocalScale = new Vector3(1f - i / 10f);
            if (BallScript.Instance is { } ball)
                Transform.Position = Vector3.Lerp(Transform.Position, ball.Transform.Position, 0.2f);
            yield return null;
        }
    }
}
