using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The fever run. The bar fills while the ball flies and drains while it is held; rewards add a
/// chunk. The fever itself starts from <see cref="Initiate"/>.
/// </summary>
public sealed class RageRunScript : Component, IFrameUpdate
{
    public static RageRunScript? Instance;

    static RageRunScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    /// <summary>The bar's fill amount, 0 to 1; the in-game screen shows it.</summary>
    public float feverFill;
    public float feverAug;
    public float feverDec;
    public float feverRewardAug = 0.25f;
    public bool onRage;

    protected override void OnFirstFrame()
    {
        Enabled = true;
        feverFill = 0;
        int cl = GCM.cl;
        feverAug = cl >= 10 ? 0.0023f : 0.0025f;
        feverDec = cl >= 5 ? -0.00145f : -0.0014f;
        feverRewardAug = cl <= 4 ? 0.27f : cl <= 9 ? 0.26f : 0.25f;
    }

    public void OnFrame()
    {
        if (!GCM.Playing || onRage) return;
        if (feverFill >= 1) { Initiate(); return; }
        var gm = GCM.inst;
        if (gm == null) return;
        bool flipping = gm.lastOrCurrent?.anim?.GetBool("flip") ?? false;
        float step = !gm.playerHolding || flipping ? feverAug : feverDec;
        float k = GCM.Android ? GameTime.SmoothDeltaTime / 0.0169f : 1f;
        feverFill = Math.Clamp(feverFill + step * k, 0f, 1f);
    }

    /// <summary>Adds a reward's chunk to the bar.</summary>
    public void Fill(float amount) => feverFill = Math.Clamp(feverFill + amount, 0f, 1f);

    /// <summary>Starts the fever; the giant run takes it from here.</summary>
    public void Initiate() { }

    /// <summary>A big obstacle that a team-mate ran into during the fever.</summary>
    public void HitBigObs(Collider col) { }
}
