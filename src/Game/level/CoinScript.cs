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
    // Built with the coin, not on pickup: coins are taken every few frames in a good run.
    private readonly ScaleSteps _scale;

    public CoinScript() => _scale = new ScaleSteps(this);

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
        StartRoutine(_scale.Restart());
        Haptics.inst?.CustomSingleHaptic(2);
        if (GCM.inst is { } gm) gm.earned += 1;
        FX.inst?.PlayOthers(0, 0.7f);
    }

    /// <summary>Shrinks the coin into the passing ball over ten frames.</summary>
    private sealed class ScaleSteps(CoinScript coin) : IEnumerator
    {
        private int _i = -1;

        public object? Current => null;

        public IEnumerator Restart()
        {
            _i = -1;
            return this;
        }

        public bool MoveNext()
        {
            if (++_i > 10) return false;
            if (coin.child != null) coin.child.LocalScale = new Vector3(1f - _i / 10f);
            if (BallScript.Instance is { } ball)
                coin.Transform.Position = Vector3.Lerp(coin.Transform.Position, ball.Transform.Position, 0.2f);
            return true;
        }

        public void Reset() => _i = -1;
    }
}
