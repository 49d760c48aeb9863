/*
 * Builds the field by walking an empty guide object forward from the start platform. MakePlatforms
 * runs the whole build: it places the first team-mate, then for each platform moves the guide over
 * a gap, places the platform, and moves the guide on by its length. Each move goes through
 * guidePosition, which also records a point, and those points become centerPoints at the end. The
 * remaining methods create single pieces and register them in plats, bridges or the GCM's player
 * list. Templates must be assigned before MakePlatforms, and InstantiatePlatform needs the guide
 * it creates.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Lays out a level: walks a guide forward placing platforms with random gaps, lengths, widths
/// and shifts, bridges far-apart ones, puts the first team-mate on the start platform and the
/// bonus stage behind the last platform, and records the field's centre line.
/// </summary>
public sealed class LevelScript : Component
{
    public static LevelScript? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<LevelScript> Slot = new();

    public float width = Tuning.PlatformWidth;
    public float length = Tuning.PlatformLength;
    public Template? platformPrefab;
    public Template? playerPrefab;
    public Template? obesePrefab;
    public Template? enemyPrefab;
    public Template? smallObsPrefab, bigObsPrefab;
    public Template? enemyTransforms;
    public Template? smallObsTransforms, bigObsTransforms;
    public Template? bridgePrefab;
    public Template? coinPrefab;
    public Template? stackEnemyPrefab;
    public Rgba[] bonusCols = Palette.BonusColors;
    public Transform? initialCylinder;
    public List<Transform> plats = new();
    public Transform? guide;
    public List<Vector2> guidePoints = new();
    /// <summary>The field's centre line as (x, z), the guide's path with a long lead-out.</summary>
    public LerpPoints? centerPoints;
    public List<int> wallForms = new() { 0, 1, 1, 2, 2 }; // kept: unread, see docs/architecture.md
    public float addSpace = 20f; // kept: unread, see docs/architecture.md
    /// <summary>The bridges of the level, in order.</summary>
    public readonly List<Transform> bridges = new();
    /// <summary>The gap drawn before each platform, for the look of tests and debug views.</summary>
    public readonly List<float> gaps = new();

    protected override void OnCreated() => inst = this;

    /// <summary>The fever run's initial staging; read from the fever run once it offers the flag.</summary>
    public bool FeverStagedInitial { get; set; }

    /// <summary>The team-mate template for the saved skin.</summary>
    public Template? MateTemplate => CustomStatic.TraitsOf(SaveKeys.SelectedSkin.Get()).HasFlag(SkinTrait.Heavy) ? obesePrefab ?? playerPrefab : playerPrefab;

    /// <summary>
    /// Assigning here both moves the guide and appends a point to guidePoints, so moving
    /// guide.Position directly would leave that stretch out of the centre line. Without a guide it
    /// reads as zero and ignores writes.
    /// </summary>
    public Vector3 guidePosition
    {
        get => guide?.Position ?? Vector3.Zero;
        set
        {
            if (guide is null) return;
            guide.Position = value;
            guidePoints.Add(new Vector2(value.X, value.Z));
        }
    }

    public void MakePlatforms()
    {
        guide = Scene.CreateObject("Guide").Transform;
        if (initialCylinder != null) plats.Add(initialCylinder);
        // Level 0 has a single platform, which is then also the final one.
        int count = GCM.cl == 0 ? 1 : 2;

        var first = InstantiatePlayer(Vector3.Zero, true, initialCylinder ?? Transform);
        if (GCM.inst is { } gm && first != null)
        {
            // The first mate starts as holder and as the mate to revive from. Without a GCM, or
            // when no mate could be made, the build still goes on.
            gm.current = first;
            gm.securedCurrent = first;
            BallScript.Instance?.MakeParent(first);
            first.ready = true;
            gm.reviveReady = first;
        }

        // Starts a fresh list 50 units behind the origin, so the centre line also covers the
        // ground behind the start.
        guidePoints = new List<Vector2> { new(0, -50) };
        // The staged fever start swaps the start platform's first child for its second, stretched
        // one, and needs both to exist. The guide then skips 120 units ahead, so the first gap is
        // measured from there.
        if (FeverStagedInitial && initialCylinder is { ChildCount: >= 2 } cyl)
        {
            cyl.GetChild(0).Owner.SetActive(false);
            var ext = cyl.GetChild(1);
            ext.Owner.SetActive(true);
            ext.LocalScale = ext.LocalScale with { Z = 80 };
            ext.LocalPosition = ext.LocalPosition with { Z = 30 };
            guidePosition += guide.Forward * 120f;
        }

        var bridgeStart = Vector3.Zero;
        float shift = 0;
        for (var i = 0; i < count; i++)
        {
            bool final = i == count - 1;
            addSpace = 0;
            // The first gap is drawn from a shorter range than later ones, which can pass the 70
            // units that call for a bridge.
            float gap = i == 0 ? Rng.Range(35f, 70f) : Rng.Range(40f, 100f);
            gaps.Add(gap);
            guidePosition += guide.Forward * gap;
            float sign = Rng.Range(0, 2) == 0 ? -1 : 1;
            // The first platform lies on the guide's line; later ones sit 6 to 12 units to either
            // side. The shift moves only the platform, so the guide and the centre line stay
            // straight.
            shift = i == 0 ? 0 : sign * Rng.Range(6f, 12f);
            float platLength = length + Rng.Range(-20f, 60f);
            float platWidth = width + (final ? Rng.Range(4f, 7f) : Rng.Range(0f, 7f));
            var plat = InstantiatePlatform(shift, platLength, platWidth, 0, final);
            // bridgeStart still holds the previous platform's far end here, which is why the first
            // platform gets no bridge. A gap of 80 is bridged, one of 60 is left open.
            if (i > 0 && gap > 70) MakeBridge(bridgeStart, plat.Position + plat.Forward * 0.25f);
            guidePosition += guide.Forward * platLength;
            // A platform runs forward from its own origin, so its far end is at local z
            // platLength; half a unit less makes the bridge overlap it.
            var far = plat.TransformPoint(new Vector3(0, 0, platLength - 0.5f));
            bridgeStart = new Vector3(far.X, WavyStuff.Instance?.currentY ?? far.Y, far.Z);
        }

        // The guide now stands at the last platform's far end and shift is still that platform's,
        // so the bonus stage lines up with it.
        if (BonusScript.Instance is { } bonus)
        {
            bonus.Transform.Position = guide.TransformPoint(new Vector3(shift, 0, 0));
            bonus.Transform.Rotation = guide.Rotation;
            bonus.Set();
        }

        GCM.inst?.Wait(MakeCoins, 1);

        if (guidePoints.Count >= 1)
        {
            var last = guidePoints[^1];
            var fwd = guide.Forward;
            guidePoints.Add(last + new Vector2(fwd.X, fwd.Z) * 500f);
            centerPoints = new LerpPoints(guidePoints.ConvertAll(g => new Vector3(g.X, 0, g.Y)));
        }
        WavyStuff.Instance?.DoneBuilding();
        if (AB.StackedEnemy) StartRoutine(MakeStackEnemies());
    }

    /// <summary>
    /// Places a platform at the guide, moved sideways by xShift, and records it in plats. The
    /// template may carry its own PlatformScript; otherwise one is added. Set takes width before
    /// length, the reverse of the order here.
    /// </summary>
    public Transform InstantiatePlatform(float xShift, float length, float width, int type, bool final)
    {
        var template = platformPrefab ?? FieldTemplates.Platform;
        var g = guide!;
        var obj = template.Instantiate(g.Position + g.Right * xShift, g.Rotation, Transform);
        var script = obj.GetComponent<PlatformScript>() ?? obj.AddComponent<PlatformScript>();
        script.Set(type, width, length, final);
        plats.Add(obj.Transform);
        return obj.Transform;
    }

    /// <summary>
    /// Makes a mate, binds it to its platform and lists it with the GCM. Returns null, with nothing
    /// listed, when SpawnMate fails.
    /// </summary>
    public PlayerScript? InstantiatePlayer(Vector3 pos, bool last, Transform plat)
    {
        var player = SpawnMate(pos, plat);
        if (player is null) return null;
        player.Set(last, plat);
        GCM.inst?.players.Add(player.Transform);
        return player;
    }

    /// <summary>A team-mate made from the chosen template, facing along its platform; null when the template is unusable.</summary>
    public PlayerScript? SpawnMate(Vector3 pos, Transform plat)
    {
        var template = MateTemplate;
        if (template is null) return null;
        var obj = template.Instantiate(pos, MathX.Euler(0, plat.LocalEulerAngles.Y, 0));
        if (obj.Transform.ChildCount == 0) return null;
        // The PlayerScript sits on the instance's first child, not on its root.
        return obj.Transform.GetChild(0).Owner.GetComponent<PlayerScript>();
    }

    public EnemyScript? InstantiateEnemy(Vector3 pos, Transform plat)
    {
        var obj = (enemyPrefab ?? FieldTemplates.Defender).Instantiate(pos, MathX.Euler(0, 180, 0));
        if (obj.GetComponent<EnemyScript>() is not { } enemy) return null;
        enemy.Set(plat);
        // The drop to the ground and the tackle box come one frame later, from this routine.
        enemy.StartRoutine(DefenderGround.CheckOnRail(enemy));
        return enemy;
    }

    /// <summary>
    /// Spans start to end by aiming the bridge's Z axis at end and setting its Z scale to the
    /// distance. Local z from 0 to 1 then covers the whole span, so the scale has to be set before
    /// defenders are placed by TransformPoint.
    /// </summary>
    public void MakeBridge(Vector3 start, Vector3 end)
    {
        var obj = (bridgePrefab ?? FieldTemplates.Bridge).Instantiate(start, Quaternion.Identity, Transform);
        var t = obj.Transform;
        t.LookAt(end);
        t.LocalScale = t.LocalScale with { Z = Vector3.Distance(start, end) };
        bridges.Add(t);
        if (Rng.Range(0, 2) != 0) return;
        // The defenders stand in a row from around the middle onwards: a = 1 and n = 3 give 0.55,
        // 0.60 and 0.65 of the span, or 44, 48 and 52 units along an 80-unit bridge.
        int a = Rng.Range(0, 3), n = Rng.Range(1, 4);
        for (var k = 0; k < n; k++)
            InstantiateEnemy(t.TransformPoint(new Vector3(0, 0, 0.45f + 0.1f * a + 0.05f * k)), t);
    }

    /// <summary>One frame on, once every defender has entered itself, some get a tower of riders.</summary>
    public IEnumerator MakeStackEnemies()
    {
        yield return null;
        if (GCM.inst != null) StackTowers.Build(GCM.inst.enemies);
    }

    public void MakeCoins() => WavyStuff.Instance?.MakeCoins();
}
