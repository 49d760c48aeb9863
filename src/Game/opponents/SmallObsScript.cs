using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A fence piece. A ball in flight smashes it into planks and, while still on its thrown path,
/// loses a fifth of its speed; in the fever team-mates smash it too, harder.
/// </summary>
public sealed class SmallObsScript : Component, ITriggerListener
{
    public const float ThrownSlowdown = 0.8f;

    public Collider? mycol;
    public MeshRenderer? meshRenderer;
    private DebrisField? _debris;

    protected override void OnFirstFrame()
    {
        mycol = GetComponent<Collider>();
        meshRenderer = GetComponent<MeshRenderer>();
        // Asked now so the room and the planks' mesh are there before anything is smashed.
        _ = OpponentArt.Planks;
        _debris = DebrisField.Of(Scene);
    }

    /// <summary>
    /// A null collider reads as unbroken, so a contact before OnFirstFrame still gets through.
    /// </summary>
    public bool Broken => mycol is { Enabled: false };

    public void OnTriggerEnter(Collider col)
    {
        if (Broken) return;
        var ball = BallScript.Instance;
        bool rage = RageRunScript.Instance is { onRage: true };
        var tag = col.Owner.Tag;
        // Tested first, so in the fever a ball breaks the piece even while held, and skips the
        // slowdown below.
        if (rage && (tag == GameTags.Player || tag == GameTags.Ball))
        {
            Haptics.inst?.HapticVibrate(1);
            Break(4f, 6f);
        }
        else if (tag == GameTags.Ball && GCM.inst is { playerHolding: false })
        {
            Break(2f, 4f);
            // Slowdowns compound: a varSpeed of 10 drops to 8, then 6.4 at a second piece.
            if (ball?.rb is { IsKinematic: true }) ball.varSpeed *= ThrownSlowdown;
        }
        else return;
        FX.inst?.PlayOthers(6, 1);
    }

    public void OnTriggerExit(Collider col) { }

    private void Break(float min, float max)
    {
        mycol ??= GetComponent<Collider>();
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (mycol != null) mycol.Enabled = false;
        if (meshRenderer != null) meshRenderer.Enabled = false;
        var ballPos = BallScript.Instance?.Transform.Position ?? Transform.Position;
        OpponentArt.Splinter(Transform, meshRenderer?.Material, ballPos - 2 * Vector3.UnitZ, Rng.Range(min, max), _debris ??= DebrisField.Of(Scene));
        FX.inst?.PlayMainHit(ballPos + 0.33f * Vector3.UnitZ);
    }
}
