using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A team-mate's fever attachment: once he has the ball he grows into a giant and burns; the
/// first one of a fever also raises the banner and its sound.
/// </summary>
public sealed class GiantRunScript : Component
{
    public PlayerScript? player;
    public bool once;

    protected override void OnCreated() => player = Transform.Parent?.Owner.GetComponent<PlayerScript>();

    protected override void OnFirstFrame()
    {
        if (!GCM.Android) return;
        foreach (var ps in Owner.GetComponentsInChildren<ParticleSystem>(true)) ps.Main.MaxParticles = Math.Min(ps.Main.MaxParticles, 50);
    }

    public void Initiate()
    {
        if (once) return;
        once = true;
        player ??= Transform.Parent?.Owner.GetComponent<PlayerScript>();
        if (Transform.ChildCount > 1) Transform.GetChild(1).Owner.SetActive(true);
        if (BallScript.Instance?.particles is { ChildCount: > 3 } fx) fx.GetChild(3).Owner.SetActive(true);
        if (player?.mainT != null) StartRoutine(_grow.Idle().Begin(player.mainT));

        var rage = RageRunScript.Instance;
        if (rage == null || rage.playedGiantInit) return;
        rage.playedGiantInit = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(true);
        rage.StartRoutine(rage.PlayFever());
        FX.inst?.PlayOthers(5, 0.5f);
    }

    // Kept: the fever's giants grow in play.
    private readonly GrowRun _grow = new();

    // The body swells rather than pops, so the change reads as a power-up.
    private sealed class GrowRun : KeptRoutine<GrowRun>
    {
        private Transform _body = null!;
        private Vector3 _from;
        private int _i;

        protected override GrowRun Another() => new();

        public IEnumerator Begin(Transform body)
        {
            _body = body;
            return Restart();
        }

        protected override bool Step()
        {
            if (At == 0)
            {
                _from = _body.LocalScale;
                _i = 1;
                At = 1;
            }
            if (_i > Tuning.GiantGrowFrames || _body.Owner.IsDestroyed) return false;
            _body.LocalScale = Vector3.Lerp(_from, Vector3.One * Tuning.GiantScale, _i / (float)Tuning.GiantGrowFrames);
            _i++;
            return true;
        }
    }
}
