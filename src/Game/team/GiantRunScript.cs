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
        if (player?.mainT != null) StartRoutine(Grow(player.mainT));

        var rage = RageRunScript.Instance;
        if (rage == null || rage.playedGiantInit) return;
        rage.playedGiantInit = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(true);
        rage.StartRoutine(rage.PlayFever());
        FX.inst?.PlayOthers(5, 0.5f);
    }

    // The body swells rather than pops, so the change reads as a power-up.
    private static IEnumerator Grow(Transform body)
    {
        var from = body.LocalScale;
        var to = Vector3.One * Tuning.GiantScale;
        for (var i = 1; i <= Tuning.GiantGrowFrames; i++)
        {
            if (body.Owner.IsDestroyed) yield break;
            body.LocalScale = Vector3.Lerp(from, to, i / (float)Tuning.GiantGrowFrames);
            yield return null;
        }
    }
}
