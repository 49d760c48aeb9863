using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The fever run. The bar fills while the ball flies and drains while it is held; rewards add a
/// chunk. Once full, the fever lasts the rest of the level: every team-mate gets a giant run,
/// defenders burst instead of tackling, and big obstacles a team-mate meets are knocked away.
/// </summary>
public sealed class RageRunScript : Component, IFrameUpdate
{
    public static RageRunScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<RageRunScript> Slot = new();

    protected override void OnCreated() => Instance = this;

    public Template giantRun = FeverArt.GiantRun;
    public bool playedGiantInit;
    public readonly List<GiantRunScript> runScripts = new();
    public bool onRage;
    public readonly List<Collider> hitObs = new();
    /// <summary>Stages the start platform for a fever run-up; the level layout reads it.</summary>
    public bool stagedInitial;
    /// <summary>The bar's fill amount, 0 to 1; the in-game screen shows it.</summary>
    public float feverFill;
    public float feverAug;
    public float feverDec;
    public float feverRewardAug = 0.25f;
    public bool playedFever;
    public int scaleAngle;
    public Rgba[] barCols = { Palette.FeverBarA, Palette.FeverBarB };
    /// <summary>The in-game bar, its fist and banner; absent without a screen.</summary>
    public FeverArt.Bar? bar;

    protected override void OnFirstFrame()
    {
        Enabled = true;
        if (bar == null && CanvasScript.inst?.InGame?.GetComponent<UIRect>() is { } screen) bar = FeverArt.BuildBar(screen);
        bar?.root.SetActive(true);
        feverFill = 0;
        int cl = GCM.cl;
        feverAug = cl >= 10 ? 0.0023f : 0.0025f;
        feverDec = cl >= 5 ? -0.00145f : -0.0014f;
        feverRewardAug = cl <= 4 ? 0.27f : cl <= 9 ? 0.26f : 0.25f;
        if (BallScript.Instance?.particles is { ChildCount: > 3 } fx) FeverArt.DressBallFire(fx.GetChild(3).Owner);
    }

    public void OnFrame()
    {
        if (Keys.FeverShortcutPressed && !onRage) Initiate();
        if (GCM.Playing)
        {
            if (!onRage) Charge();
            else Pulse();
        }
        if (bar is { } b) b.fill.FillAmount = feverFill;
    }

    private void Charge()
    {
        if (feverFill >= 1) Initiate();
        if (onRage) return;
        var gm = GCM.inst;
        if (gm == null) return;
        bool flipping = gm.lastOrCurrent?.anim?.GetBool("flip") ?? false;
        float step = !gm.playerHolding || flipping ? feverAug : feverDec;
        float k = GCM.Android ? GameTime.SmoothDeltaTime / 0.0169f : 1f;
        feverFill = Math.Clamp(feverFill + step * k, 0f, 1f);
    }

    private void Pulse()
    {
        float p = MF.SinShift(scaleAngle);
        if (bar is { } b)
        {
            b.fist.LocalScale = Vector2.One * (1 + 0.25f * p);
            b.fill.Color = Rgba.Lerp(barCols[0], barCols[1], p);
        }
        scaleAngle += 8;
    }

    /// <summary>Adds a reward's chunk to the bar.</summary>
    public void Fill(float amount) => feverFill = Math.Clamp(feverFill + amount, 0f, 1f);

    /// <summary>Starts the fever: every team-mate standing gets his giant run, the holder's starts now.</summary>
    public void Initiate()
    {
        CanvasScript.inst?.StartGame();
        onRage = true;
        var gm = GCM.inst;
        if (gm != null)
            foreach (var t in gm.players)
            {
                if (t.Owner.IsDestroyed || t.Owner.GetComponent<PlayerScript>() is not { } mate) continue;
                var attach = giantRun.Instantiate(t.Position, Quaternion.Identity, t);
                attach.Transform.LocalPosition = Vector3.Zero;
                attach.Transform.LocalRotation = Quaternion.Identity;
                var run = attach.GetComponent<GiantRunScript>()!;
                run.player ??= mate;
                mate.runScript = run;
                // A giant never runs slower than he would have anyway.
                mate.handler.speed = MathF.Max(mate.handler.speed, Tuning.GiantAgentSpeed);
                mate.handler.acceleration = MathF.Max(mate.handler.acceleration, Tuning.GiantAgentAcceleration);
                runScripts.Add(run);
            }
        Haptics.inst?.SuccessVibration(4);
        FX.inst?.PlayOthers(5, 0.8f);
        if (BallScript.Instance is { secured: true } && gm?.securedCurrent?.runScript is { } holder) holder.Initiate();
    }

    private const float KnockedMass = 1f;

    /// <summary>Knocks a big obstacle a team-mate ran into forward and a little aside, once.</summary>
    public void HitBigObs(Collider col)
    {
        if (hitObs.Contains(col)) return;
        hitObs.Add(col);
        var pos = col.Transform.Position;
        FX.inst?.PlayMainHit(pos + new Vector3(0, 2, 2));
        var mate = GCM.inst?.lastOrCurrent?.Transform;
        var from = mate != null ? mate.Position - 3 * mate.Forward : pos - Vector3.UnitZ;
        float x = Math.Clamp(MathX.Normalized(pos - from).X, -0.5f, 0.5f);
        float c = Rng.Range(0f, 0.4f);
        float d = Rng.Range(30f, 50f);
        // Wall pieces stand without a body of their own: the hit tears one loose.
        var rb = col.Owner.GetComponent<Rigidbody>() ?? col.Owner.AddComponent(new Rigidbody { Mass = KnockedMass });
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.AddImpulse(new Vector3(x * d, c * d, d));
    }

    /// <summary>The banner drops in, holds, and slides on out of the way.</summary>
    public IEnumerator PlayFever() => _banner.Idle().Begin();

    // Kept: the fever starts in play.
    private readonly BannerRun _banner;

    public RageRunScript() => _banner = new BannerRun(this);

    private sealed class BannerRun(RageRunScript r) : KeptRoutine<BannerRun>
    {
        private UIRect _title = null!;
        private float _h;
        private int _i;

        protected override BannerRun Another() => new(r);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                if (r.playedFever) return false;
                r.playedFever = true;
                if (r.bar is not { } b) return false;
                _title = b.title;
                _title.Owner.SetActive(true);
                _h = -_title.AnchoredPosition.Y;
                _i = 0;
                At = 1;
            }
            if (_i < 180)
            {
                // In for two seconds, then out in one.
                _h += _i < 120 ? (FeverArt.BannerHold - _h) * 0.2f : (FeverArt.BannerLeave - _h) * 0.1f;
                _title.AnchoredPosition = _title.AnchoredPosition with { Y = -_h };
                _i++;
                return true;
            }
            _title.Owner.SetActive(false);
            return false;
        }
    }
}
