using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The level's director of wavy tracks: which segments get a special profile and which the rail,
/// the running height that chains segments, the shared templates and materials, the ground
/// probes, and the coins on long passes.
/// </summary>
public sealed class WavyStuff : Component, IFrameUpdate
{
    public static WavyStuff? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<WavyStuff> Slot = new();

    public float currentY;
    public int railIndex;
    public Material floorMat = TrackArt.NewFloorMaterial(Palette.PlatformColors[0]);
    public Material bordMat = TrackArt.NewBorderMaterial();
    public List<int> abnormals = new();
    public Template? railPrefab;
    public Template? rampPrefab;
    /// <summary>The ramps this level can pop, built with it.</summary>
    public readonly RampRack ramps = new();
    public bool onRail;
    /// <summary>Controller for team-mates on tracks; their own template's when unset.</summary>
    public AnimatorController? wavyAnim;
    public int framesSinceLastFlip = 300;
    public int flipInterval = 300;
    public Curve flipCurve = Tuning.FlipCurve;
    public WaveType defaultType;
    public List<WaveType> waveTypes = new();
    /// <summary>The level's rails.</summary>
    public readonly List<RailLine> rails = new();
    // The team-mate last set balancing, so he is let off when someone else has the ball.
    private PlayerScript? _rider;
    /// <summary>Coins placed by <see cref="MakeCoins"/>, for tests and the look.</summary>
    public readonly List<SceneObject> passCoins = new();

    protected override void OnCreated()
    {
        Instance = this;
        int cl = GCM.cl;
        railIndex = cl == 0 ? 5 : cl <= 3 ? 1 : Rng.Range(1, 3);
        abnormals = cl <= 3 ? new List<int>() : MF.RandomPopNumbers(cl % 2 == 0 && cl > 7 ? 2 : 1, 3, false);
        if (LevelScript.inst is { } level) level.length += cl == 0 ? 40f : 80f;
        defaultType = WaveType.PlainProfile;
        waveTypes = new List<WaveType> { WaveType.StepUpProfile, WaveType.DipProfile };
        if (cl > 10) waveTypes.Add(WaveType.StepDownProfile);
        framesSinceLastFlip = flipInterval = cl <= 5 ? 300 : 400;
        railPrefab ??= FieldTemplates.Rail;
        rampPrefab ??= RampArt.Ramp;
        // Ramps pop only past the first levels.
        if (cl > 1) ramps.Fill(Scene, rampPrefab);
        // The surroundings pick the level's floor colour; until then the first one.
        floorMat.Color = (GCM.inst?.platColors ?? Palette.PlatformColors)[0];
    }

    protected override void OnFirstFrame() => StartRoutine(BuildNavMesh());

    public void OnFrame()
    {
        var gm = GCM.inst;
        if (gm is { playerHolding: true } && gm.current is { } holder)
        {
            var p = holder.Transform.Position;
            onRail = ProbeTag(p + Vector3.UnitZ * 20f, 10f, 20f, out var tag) ? tag == GameTags.Rail
                : ProbeTag(p, 10f, 20f, out tag) && tag == GameTags.Rail;
        }
        if (gm != null) Ride(gm);
        framesSinceLastFlip++;
    }

    // Whoever stands on a rail balances along it.
    private void Ride(GCM gm)
    {
        if (rails.Count == 0) return;
        var mate = gm.lastOrCurrent;
        if (_rider != null && _rider != mate && !_rider.IsDestroyed) Balance(_rider, false);
        _rider = mate;
        if (mate != null && !mate.IsDestroyed) Balance(mate, !mate.dead && OnRailTop(mate.Transform.Position));
        foreach (var e in gm.enemies)
            if (!e.tackled && !e.IsDestroyed) Balance(e, OnRailTop(e.Transform.Position));
    }

    /// <summary>Sets a character's balancing on or off; the sway keeps its own pace.</summary>
    public static void Balance(BaseScript c, bool on)
    {
        if (c.anim == null || c.anim.GetBool(BalanceFlag) == on) return;
        c.anim.SetBool(BalanceFlag, on);
        if (on) c.anim.SetFloat(SwaySpeed, 1f);
    }

    public const string BalanceFlag = "balance";
    private const string SwaySpeed = "idleSpeed";

    /// <summary>True when p stands on one of the level's rails (a support's slope or the bar).</summary>
    public bool OnRailTop(Vector3 p) => RailUnder(p) != null;

    /// <summary>The rail p stands on, if any.</summary>
    public RailLine? RailUnder(Vector3 p)
    {
        foreach (var r in rails)
            if (!r.IsDestroyed && r.Carries(p)) return r;
        return null;
    }

    private static bool ProbeTag(Vector3 p, float up, float length, out string tag)
    {
        tag = "";
        if (!Physics.Raycast(p + Vector3.UnitY * up, -Vector3.UnitY, out var hit, length, DefaultMask)) return false;
        tag = hit.Collider.Owner.Tag;
        return true;
    }

    private static int DefaultMask => GCM.inst is { defaultLayer: not 0 } gm ? gm.defaultLayer : Layers.GetMask("Default");

    /// <summary>The navigation mesh is built once the level's pieces have settled.</summary>
    public IEnumerator BuildNavMesh()
    {
        yield return new WaitFrames(6);
        GCM.inst?.BuildNavMesh();
        ramps.MakeRoom(LevelScript.inst?.Transform);
        yield return null;
        if (GCM.inst is { } gm) DefenderGround.RemoveOnRails(gm.enemies, this);
    }

    public void DoneBuilding() { }

    public PlayerScript? InstantiatePlayer(Vector3 pos, bool last, Transform plat, WavyCreator creator)
    {
        var player = LevelScript.inst?.SpawnMate(pos, plat);
        if (player is null) return null;
        GCM.inst?.players.Add(player.Transform);
        player.Transform.Parent!.Position = CheckHeight(pos);
        if (wavyAnim != null && player.anim != null) player.anim.runtimeController = wavyAnim;
        player.creator = creator;
        player.Set(last, plat);
        // Catchers on a track look far ahead for the ball. The box reaches back from the catcher,
        // away from the thrower, so the catch point is where he stands: a pass over a gap is then
        // caught, not a forced dive over nothing.
        if (player.rangeDet?.GetComponent<BoxCollider>() is { } range)
        {
            range.Size = range.Size with { Z = 40f };
            range.Center = range.Center with { Z = -20f };
        }
        player.lowest = creator.lowest;
        if (player.cone is { } cone) cone.LocalPosition = cone.LocalPosition with { Y = 1f };
        return player;
    }

    public EnemyScript? InstantiateEnemy(Vector3 pos, Transform plat)
    {
        // The factory already settles the defender and gives it its one contact box a frame on.
        var enemy = LevelScript.inst?.InstantiateEnemy(pos, plat);
        if (enemy is null) return null;
        enemy.Transform.Position = CheckHeight(pos);
        return enemy;
    }

    /// <summary>The point of the surface below pos, or pos when there is none.</summary>
    public Vector3 CheckHeight(Vector3 pos)
    {
        if (Physics.Raycast(pos + Vector3.UnitY * 50f, -Vector3.UnitY, out var hit, 100f, DefaultMask)) return hit.Point;
        System.Diagnostics.Debug.WriteLine("Did not find platform");
        return pos;
    }

    /// <summary>The tag of the surface below pos, or the empty string.</summary>
    public string MyStanding(Vector3 pos) =>
        Physics.Raycast(pos + Vector3.UnitY * 50f, -Vector3.UnitY, out var hit, 100f, DefaultMask) ? hit.Collider.Owner.Tag : "";

    /// <summary>A long pass between two team-mates, and whether it leaves a platform.</summary>
    public readonly record struct AllyConnection(bool distant, Vector3 position0, Vector3 position1);

    public void MakeCoins()
    {
        var gm = GCM.inst;
        var coin = LevelScript.inst?.coinPrefab;
        if (gm is null || coin is null) return;
        var links = new List<AllyConnection>();
        for (var k = 0; k + 1 < gm.players.Count; k++)
        {
            var a = gm.players[k]; var b = gm.players[k + 1];
            if (a.Owner.IsDestroyed || b.Owner.IsDestroyed) continue;
            var pa = a.Position; var pb = b.Position;
            float dist = Vector3.Distance(pa, pb);
            var origin = pa + Vector3.UnitY * 0.5f;
            if (dist > 1e-4f && Physics.Raycast(origin, pb - pa, out var hit, dist, DefaultMask) && hit.Collider.Owner.Tag == GameTags.Obs) continue;
            if (dist > 40f) links.Add(new AllyConnection(a.Owner.GetComponent<PlayerScript>()?.last ?? false, pa, pb));
        }
        for (var i = 0; i < links.Count; i += 1 + Rng.Range(1, 3))
        {
            var c = links[i];
            if (c.distant || MF.randomBool()) CoinArc(coin, c.position0, c.position1);
            else CoinRow(coin, c.position0, c.position1);
        }
    }

    /// <summary>Parameters of the four arc coins over a pass of this length, about 5 units apart.</summary>
    public static void ArcParameters(float distance, Span<float> t)
    {
        float s = 5f / distance;
        t[0] = 0.5f - 2 * s; t[1] = 0.5f - s; t[2] = 0.5f; t[3] = 0.5f + s;
    }

    internal void CoinArc(Template coin, Vector3 p0, Vector3 p1)
    {
        var control = (p0 + p1) / 2f + Vector3.UnitY * 8f;
        Span<float> ts = stackalloc float[4];
        ArcParameters(Vector3.Distance(p0, p1), ts);
        foreach (var t in ts)
        {
            var p = MF.QuadraticLerp(p0, control, p1, t);
            var c = coin.Instantiate(p, Quaternion.Identity);
            if (Physics.Raycast(p + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 6f, DefaultMask))
            {
                if (hit.Collider.Owner.Tag == GameTags.Platform) c.Transform.Position = hit.Point + Vector3.UnitY;
                else if (hit.Collider.Owner.Tag == GameTags.Rail) { Scene.Destroy(c); continue; }
            }
            passCoins.Add(c);
        }
    }

    internal void CoinRow(Template coin, Vector3 p0, Vector3 p1)
    {
        var u = MathX.Normalized(p1 - p0);
        var start = p0 + u * 5f + Vector3.UnitY;
        for (var i = 0; i < 5; i++)
        {
            var p = start + u * (3f * i);
            if (!Physics.Raycast(p + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, DefaultMask)) continue;
            if (hit.Collider.Owner.Tag != GameTags.Platform) continue;
            passCoins.Add(coin.Instantiate(new Vector3(p.X, hit.Point.Y + 1f, p.Z), Quaternion.Identity));
        }
    }
}
