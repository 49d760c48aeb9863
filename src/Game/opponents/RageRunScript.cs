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

    public bool playedGiantInit;
    public readonly List<GiantRunScript> runScripts = new();
    // Built with the level, switched off: starting the fever then builds nothing.
    private readonly List<GiantRunScript> _ready = new();
    /// <summary>The one burst a fever shows, on its first giant.</summary>
    public ParticleSystem? burst;
    private bool _readyBuilt;
    public bool onRage;
    public readonly List<Collider> hitObs = new(LooseWalls);
    /// <summary>Walls a fever is ready to knock loose without building anything; more are built on the spot.</summary>
    internal const int LooseWalls = 4;
    private readonly Stack<Rigidbody> _loose = new(LooseWalls);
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

    /// <summary>Every team-mate's giant run and the one burst a fever shows.</summary>
    private void BuildReady()
    {
        _readyBuilt = true;
        var gm = GCM.inst;
        if (gm == null) return;
        // Their effects draw from the fever's start, not the level's build.
        var mark = Rng.Save();
        foreach (var t in gm.players)
            if (!t.Owner.IsDestroyed && t.Owner.GetComponent<PlayerScript>() is { runScript: null } mate)
            {
                // The burst may join the aura under him.
                t.ReserveChildren(t.ChildCount + 2);
                _ready.Add(Clamped(FeverArt.BuildGiantRun(Owner.Scene, mate)));
            }
        runScripts.Capacity = Math.Max(runScripts.Capacity, _ready.Count);
        burst = FeverArt.BuildBurst(Owner.Scene, Transform);
        while (_loose.Count < LooseWalls) _loose.Push(new Rigidbody { Mass = KnockedMass });
        Owner.Scene.Physics.KeepBodiesReady(LooseWalls);
        if (GCM.Android) burst.Main.MaxParticles = Math.Min(burst.Main.MaxParticles, AndroidParticles);
        Rng.Restore(mark);
    }

    private const int AndroidParticles = 50;

    private static GiantRunScript Clamped(GiantRunScript run)
    {
        if (GCM.Android && run.aura is { } a) a.Main.MaxParticles = Math.Min(a.Main.MaxParticles, AndroidParticles);
        return run;
    }

    /// <summary>A team-mate's giant run not yet handed out, or one made now for a team-mate who came after the build.</summary>
    private GiantRunScript RunFor(PlayerScript mate)
    {
        foreach (var r in _ready)
            if (r.player == mate && !r.Armed && !r.IsDestroyed)
            {
                if (!r.Owner.ActiveInHierarchy) Owner.Scene.PutLast(r.Owner);
                return r;
            }
        var mark = Rng.Save();
        var made = Clamped(FeverArt.BuildGiantRun(Owner.Scene, mate));
        Rng.Restore(mark);
        return made;
    }

    /// <summary>The fever's one burst, on the first giant.</summary>
    internal void Burst(Transform on, uint seed)
    {
        if (burst is not { IsDestroyed: false } b) return;
        b.Transform.SetParent(on, false);
        b.Transform.LocalPosition = FeverArt.BurstAt;
        b.Transform.LocalRotation = Quaternion.Identity;
        b.Reseed(seed);
        b.Owner.SetActive(true);
    }

    public void OnFrame()
    {
        // The team is made in the manager's first frame, after this one's.
        if (!_readyBuilt) BuildReady();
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
        if (!_readyBuilt) BuildReady();
        CanvasScript.inst?.StartGame();
        onRage = true;
        var gm = GCM.inst;
        // Drawn over what came before the fever, as if made now.
        if (burst is { IsDestroyed: false, Owner.ActiveInHierarchy: false } b) Owner.Scene.PutLast(b.Owner);
        if (gm != null)
            foreach (var t in gm.players)
            {
                if (t.Owner.IsDestroyed || t.Owner.GetComponent<PlayerScript>() is not { } mate) continue;
                // In the order the burst and aura would draw them, were they made now.
                uint burstSeed = Rng.NextUInt(), auraSeed = Rng.NextUInt();
                var run = RunFor(mate);
                run.Arm(burstSeed, auraSeed);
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
        var rb = col.Owner.GetComponent<Rigidbody>() ?? col.Owner.AddComponent(_loose.TryPop(out var kept) ? kept : new Rigidbody { Mass = KnockedMass });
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
