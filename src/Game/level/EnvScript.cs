/*
 * Turns the current zone into a scenery index, then builds that scenery's base, its surrounding
 * pieces, the fog colour and the track floor colour in a single pass through MakeSurroundings. The
 * beach, Japan, island and balloon layouts hang their pieces on Base and place nothing without
 * one. The field layout instead follows the level's centre line and parents its pieces to this
 * component's own object. LevelScript must therefore have its centerPoints ready before the call,
 * and WavyStuff must exist for the floor to be coloured.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A scenery's piece set: large and small templates and how far apart they stand.</summary>
public record struct Environmental(Template[] bigs, Template[] smalls, float bigInterval, float smallInterval);

/// <summary>
/// Dresses the world around the field once per level: the zone picks one of nine sceneries,
/// whose base and pieces are laid out here, and with it the fog and the track floor's colour.
/// </summary>
public sealed class EnvScript : Component
{
    public static EnvScript? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<EnvScript> Slot = new();

    protected override void OnCreated() => inst = this;

    public Environmental environmental = SceneryArt.Stadium;
    public Environmental beach = SceneryArt.Beach;
    public Environmental japan = SceneryArt.Japan;
    public int EnvIndex;
    public Template? islandPrefab = SceneryArt.Island;
    public Template[] balloonPrefabs = SceneryArt.Balloons;
    /// <summary>The scenery of each zone.</summary>
    public int[] order = { 0, 6, 5, 3, 8, 4, 1, 7, 2 };
    public Template[] basePrefabs = SceneryArt.Bases;
    /// <summary>When 0 or more, stands in for the zone (to try a scenery out).</summary>
    public int forceMap = -1;

    /// <summary>The scenery's base made for this level, null when there is none.</summary>
    public Transform? Base { get; private set; }

    /// <summary>
    /// Caps the pieces per side whatever the line's length; with steps of 100 to 200 units, 30
    /// pieces reach at least 2900 units.
    /// </summary>
    public const int MaxBigsPerSide = 30;
    public const string FogHex = "98DAFF";
    /// <summary>
    /// Touching a collider with one of these tags during the probe's watch deletes the whole piece.
    /// </summary>
    public static readonly string[] CleanUpTags = { GameTags.Platform, GameTags.Bonus };
    /// <summary>
    /// The probe moves the piece itself onto this layer, and it stays there after the watch.
    /// </summary>
    public const int CleanUpLayer = 9;

    /// <summary>
    /// Call it once for a level: it only adds objects, so a second call would stack another scenery
    /// on the first.
    /// </summary>
    public void MakeSurroundings()
    {
        int zone = forceMap >= 0 ? forceMap : GeneralUIScript.Instance?.currentZone ?? 0;
        // A forced zone goes through the table too, so 4 means scenery 8, not scenery 4. A zone
        // beyond the table is used directly as the index; with no matching base or case it ends up
        // with no base, no pieces and floor colour 0.
        EnvIndex = zone >= 0 && zone < order.Length ? order[zone] : zone;

        Base = EnvIndex >= 0 && EnvIndex < basePrefabs.Length
            ? basePrefabs[EnvIndex].Instantiate(Vector3.Zero, Quaternion.Identity, Transform).Transform
            : null;
        // Resetting the local pose puts the base on this object's origin; the cases below then
        // shift it where needed.
        if (Base != null)
        {
            Base.LocalPosition = Vector3.Zero;
            Base.LocalRotation = Quaternion.Identity;
        }

        int floor = 0;
        bool fog = true;
        switch (EnvIndex)
        {
            case 0:
                if (Base != null) Base.LocalPosition = new Vector3(0, -25f, 800f);
                fog = false;
                LineTheField();
                break;
            case 1:
                floor = 1;
                MakeBeach();
                break;
            case 2:
                floor = 2;
                break;
            case 3:
                floor = 3;
                // Lower the base before MakeJapan, which converts its positions through the base's
                // transform as it places them.
                if (Base != null) Base.LocalPosition = new Vector3(0, -20f, 0);
                MakeJapan();
                break;
            case 4:
                floor = 4;
                fog = false;
                break;
            case 5:
                MakeIslands();
                break;
            case 6:
                floor = 2;
                MakeBalloons();
                break;
            case 7:
                if (Base != null) Base.LocalPosition = new Vector3(0, -20f, 0);
                break;
            case 8:
                break;
            default:
                fog = false;
                break;
        }
        // Without fog the colour is left as it was; nothing here switches fog off.
        if (fog) RenderSettings.FogColor = MF.HexToColor(FogHex);

        var colors = GCM.inst?.platColors ?? Palette.PlatformColors;
        // A palette too short for the chosen floor leaves the material's colour unchanged.
        if (WavyStuff.Instance is { } wavy && floor < colors.Length) wavy.floorMat.Color = colors[floor];
    }

    /// <summary>The large pieces along both sides of the centre line, facing the field.</summary>
    private void LineTheField()
    {
        var level = LevelScript.inst;
        var line = level?.centerPoints;
        var bigs = environmental.bigs;
        if (level is null || line is null || bigs is not { Length: > 0 }) return;
        // The guide is a scratch transform kept on the level and reused, needed only for its
        // rotation and Right axis.
        var guide = level.guide ??= Scene.CreateObject("Guide").Transform;
        for (int sign = -1; sign <= 1; sign += 2)
        {
            // Each side starts again at distance 0 and draws its own gaps, so the two rows do not
            // pair up.
            float s = 0f;
            for (var count = 0; count < MaxBigsPerSide && s < line.totalDistance; count++)
            {
                var p = line.GetPosition(s);
                var q = line.GetPosition(s + 5f);
                guide.Position = p;
                var ahead = q - p;
                // Two samples that coincide give no direction, so the guide keeps its previous
                // rotation.
                if (ahead.LengthSquared() > 1e-8f) guide.Rotation = MathX.LookRotation(ahead, Vector3.UnitY);
                float d = MF.RangeFloat(new Vector2(70f, 120f));
                float e = MF.RangeFloat(new Vector2(-50f, -120f));
                var template = bigs[MF.Self(bigs.Length)];
                // The piece stands 70 to 120 units to the side and 50 to 120 below the line.
                var pos = guide.Position + guide.Right * (sign * d) + Vector3.UnitY * e;
                var piece = template.Instantiate(pos, guide.Rotation * MathX.Euler(0, sign * -90f, 0), Transform);
                AddCleanUp(piece);
                s += MF.RangeFloat(new Vector2(100f, 200f));
            }
        }
    }

    /// <summary>A piece that overlaps a platform or the bonus stage removes itself in its first frames.</summary>
    internal static void AddCleanUp(SceneObject piece) => piece.AddComponent<AutoColDestroyer>().Set(CleanUpTags, CleanUpLayer);

    /// <summary>
    /// Positions are passed without conversion through the base, which this scenery leaves at local
    /// zero.
    /// </summary>
    private void MakeBeach()
    {
        if (Base is not { } b) return;
        var bigs = beach.bigs;
        var yaw = MathX.Euler(0, 90f, 0);
        if (bigs is { Length: > 0 })
            for (var n = 0; n < 100; n++)
            {
                float s = n * beach.bigInterval;
                // The distance ends the row, and the count bounds it if the interval is tiny or
                // zero. An interval of 50 gives 21 pieces, from 0 to 1000 inclusive.
                if (s > 1000f) break;
                bigs[MF.Self(bigs.Length)].Instantiate(new Vector3(-70f, -32f, s), yaw, b);
            }
        var smalls = beach.smalls;
        if (smalls is { Length: > 0 })
            for (var n = 0; n < 500; n++)
            {
                float s = n * beach.smallInterval;
                if (s > 1000f) break;
                float x = MF.RangeF(-50f, -30f);
                smalls[MF.Self(smalls.Length)].Instantiate(new Vector3(x, -32f, s), Quaternion.Identity, b);
            }
    }

    /// <summary>
    /// Large pieces stand on one side only, at x 100, while small ones line both sides.
    /// TransformPoint makes the coordinates relative to the lowered base.
    /// </summary>
    private void MakeJapan()
    {
        if (Base is not { } b) return;
        var yaw = b.Rotation * MathX.Euler(0, 90f, 0);
        var bigs = japan.bigs;
        if (bigs is { Length: > 0 })
            for (var n = 0; n < 100; n++)
            {
                float s = n * japan.bigInterval;
                if (s > 1200f) break;
                bigs[MF.Self(bigs.Length)].Instantiate(b.TransformPoint(new Vector3(100f, -40f, s)), yaw, b);
            }
        var smalls = japan.smalls;
        if (smalls is not { Length: > 0 }) return;
        for (var side = 0; side < 2; side++)
            for (var n = 0; n < 500; n++)
            {
                float s = n * japan.smallInterval;
                if (s > 1200f) break;
                float x = side == 0 ? MF.RangeF(30f, 60f) : MF.RangeF(-50f, -30f);
                smalls[MF.Self(smalls.Length)].Instantiate(b.TransformPoint(new Vector3(x, -35f, s)), yaw, b);
            }
    }

    private void MakeIslands()
    {
        // The first child is required because its height sets the level of the islands.
        if (Base is not { ChildCount: > 0 } b || islandPrefab is null) return;
        float y = b.GetChild(0).Position.Y;
        float c = MF.RangeF(150f, 250f);
        int decor = SceneryArt.IslandDecorCount;
        // Reserved once outside the loop, since stack memory taken inside it would pile up until
        // the method returns.
        Span<int> pool = stackalloc int[decor], picked = stackalloc int[decor];
        for (var n = 0; n < 100; n++)
        {
            int sign = MF.randomSign();
            float x = MF.RangeF(60f, 120f);
            int turn = MF.RangeI(-90, 90);
            var island = islandPrefab.Instantiate(new Vector3(sign * x, y, c), MathX.Euler(0, turn, 0), b).Transform;
            // The clamp keeps the slice within the buffer: with 3 decorations, a draw of 6 becomes
            // 3.
            var picks = picked[..Math.Clamp(MF.RangeI(2, 7), 0, decor)];
            MF.RandomPopNumbers(pool, picks);
            SceneryArt.Decorate(island, picks);
            c += MF.RangeF(150f, 250f);
            // Steps of 150 to 250 end the loop here after four to eight islands, long before the
            // count of 100.
            if (c > 1200f) break;
        }
    }

    private void MakeBalloons()
    {
        if (Base is not { } b || balloonPrefabs is not { Length: > 0 }) return;
        float c = MF.RangeF(120f, 200f);
        for (var n = 0; n < 10; n++)
        {
            int r = MF.RangeI(-1, 2);
            int x, y;
            // A non-zero r picks the side: -1 with a draw of 60 gives x = -60. Zero keeps the
            // balloon within 40 units of the middle, but at least 10 up.
            if (r != 0)
            {
                x = r * MF.RangeI(45, 80);
                y = MF.RangeI(-10, 20);
            }
            else
            {
                x = MF.RangeI(-40, 40);
                y = MF.RangeI(10, 40);
            }
            var template = balloonPrefabs[MF.Self(balloonPrefabs.Length)];
            template.Instantiate(new Vector3(x, y, c), MathX.Euler(0, MF.RangeI(-90, 90), 0), b);
            c += MF.RangeF(120f, 200f);
            if (c > 1000f) break;
        }
    }
}
