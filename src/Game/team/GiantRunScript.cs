using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A team-mate's fever run, on his aura: once he has the ball he grows into a giant and burns;
/// the first one of a fever also bursts and raises the banner and its sound. Built switched off
/// with the level and armed when the fever starts.
/// </summary>
public sealed class GiantRunScript : Component
{
    public PlayerScript? player;
    public ParticleSystem? aura;
    public bool once;
    /// <summary>Whether the fever has handed him his run.</summary>
    public bool Armed { get; private set; }
    private uint _burstSeed, _auraSeed;

    protected override void OnCreated() => player ??= Transform.Parent?.Owner.GetComponent<PlayerScript>();

    /// <summary>The seeds are what his burst and aura would have drawn, made as the fever starts.</summary>
    public void Arm(uint burstSeed, uint auraSeed)
    {
        Armed = true;
        _burstSeed = burstSeed;
        _auraSeed = auraSeed;
    }

    public void Initiate()
    {
        if (once) return;
        once = true;
        player ??= Transform.Parent?.Owner.GetComponent<PlayerScript>();
        aura?.Reseed(_auraSeed);
        Owner.SetActive(true);
        if (BallScript.Instance?.particles is { ChildCount: > 3 } fx) fx.GetChild(3).Owner.SetActive(true);
        if (player?.mainT != null) StartRoutine(_grow.Idle().Begin(player.mainT));

        var rage = RageRunScript.Instance;
        if (rage == null || rage.playedGiantInit) return;
        rage.playedGiantInit = true;
        if (Transform.Parent is { } mate) rage.Burst(mate, _burstSeed);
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
