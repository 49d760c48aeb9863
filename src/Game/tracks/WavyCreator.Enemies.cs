/*
 * Picks defender formations and obstacle patterns at random, and returns from each call the depth
 * used along local z. MakeEnemy either lays a column or spawns a defender at each marker of a
 * picked formation; MakeObs picks a pattern and LayPieces strings pieces between its markers. Both
 * choose through a MarkerLayout when the template has one, and otherwise build the whole template
 * and pick among its children. Set must have run first: the lengths, half width, hasRail and the
 * strip's collider, which the downward rays need, come from there.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The segment's defender formations and obstacle patterns, laid out from marker templates.</summary>
public sealed partial class WavyCreator
{
    /// <summary>
    /// Four slots put the last defender at most 3 * 12.5 = 37.5 past the first, the largest depth
    /// MakeColumn returns.
    /// </summary>
    public const float ColumnStep = 12.5f;
    public const int ColumnLength = 4;
    /// <summary>Fence pieces are about this long; a line never gets more than MaxPieces of them.</summary>
    public const float PieceLength = 3f;
    public const int MaxPieces = 50;
    /// <summary>
    /// Handed to each piece's AutoColDestroyerSec in LayPieces. Inside this class the bare name
    /// means this array, not the ProbeTags that RampProbe calls.
    /// </summary>
    private static readonly string[] ProbeTags = { GameTags.Rail, GameTags.RailDet };

    /// <summary>A defender formation at local z; returns the room it takes.</summary>
    public float MakeEnemy(float zpos)
    {
        // Cleared before any early return, so a call that spawns nothing leaves an empty pack, not
        // the previous one.
        lastEnemyPack.Clear();
        int r = Rng.Range(0, 6);
        // At level 0 the draws and the depth are still worked out, but no defender is spawned.
        bool place = GCM.cl > 0;
        if (r == 0) return MakeColumn(zpos, place);

        var template = LevelScript.inst?.enemyTransforms ?? OpponentArt.Formations;
        // A start in the last 10 units is pulled back by 10: with placementLength 130, zpos 125
        // becomes 115. The returned depth counts from the shifted start.
        float at = zpos >= placementLength - 10f ? zpos - 10f : zpos;
        var origin = Transform.TransformPoint(new Vector3(0, 0, at));
        var variant = OpponentArt.LayoutOf(template) is { } layout ? PickFormation(layout, r, origin) : PickFormation(template, r, origin);
        if (variant is null) return 0;
        float depth = 0;
        for (var i = 0; i < variant.ChildCount; i++)
        {
            var marker = variant.GetChild(i);
            // Measured before the place check, so level 0 reports the same room; markers behind
            // the origin leave it at 0.
            depth = MathF.Max(depth, marker.LocalPosition.Z);
            if (!place) continue;
            var enemy = Director.InstantiateEnemy(marker.Position, Transform);
            if (enemy == null) continue;
            lastEnemyPack.Add(enemy.Transform);
            enemy.onRailPlatform = hasRail;
        }
        return depth;
    }

    // Only the picked variant is built; the draws are those of the whole tree below.
    private Transform? PickFormation(MarkerLayout layout, int r, Vector3 origin)
    {
        int groups = layout.Groups;
        if (groups == 0) return null;
        int g = PickGroup(r, groups);
        int variants = layout.Variants(g);
        if (variants == 0) return null;
        var root = layout.Formation(g, Rng.Range(0, variants)).Instantiate(origin, Quaternion.Identity, Transform).Transform;
        // The built tree holds just the picked variant, so it is the first child of the first
        // group.
        return root.GetChild(0).GetChild(0);
    }

    /// <summary>
    /// Must draw group, then variant, in the same order as the layout overload, or one seed would
    /// give different levels.
    /// </summary>
    private Transform? PickFormation(Template template, int r, Vector3 origin)
    {
        var root = template.Instantiate(origin, Quaternion.Identity, Transform).Transform;
        if (root.ChildCount == 0) return null;
        var group = root.GetChild(PickGroup(r, root.ChildCount));
        if (group.ChildCount == 0) return null;
        return group.GetChild(Rng.Range(0, group.ChildCount));
    }

    // r == 1 asks for one of the rare light looks (the first two groups).
    private static int PickGroup(int r, int groups) =>
        r == 1 ? Rng.Range(0, Math.Min(2, groups)) : Rng.Range(Math.Min(2, groups - 1), groups);

    // A single file of defenders down the track, facing the thrower.
    private float MakeColumn(float zpos, bool place)
    {
        float covered = 0;
        for (var k = 0; k < ColumnLength; k++)
        {
            // With zpos 100 and placementLength 130 the slots are 100, 112.5 and 125; 137.5 ends
            // the loop and 25 is returned.
            float z = zpos + ColumnStep * k;
            if (z >= placementLength) break;
            covered = ColumnStep * k;
            // Drawn before the place check, so skipping the spawn does not shift later random
            // draws.
            float x = Rng.Range(-halfWidth, halfWidth);
            if (!place) continue;
            var pos = Transform.TransformPoint(new Vector3(x, 0, z));
            // The step back runs along world z, as pos is already a world point.
            if (z >= placementLength - 5f) pos -= 5f * Vector3.UnitZ;
            var enemy = Director.InstantiateEnemy(pos, Transform);
            if (enemy == null) continue;
            enemy.Transform.Rotation = MathX.Euler(0, Transform.LocalEulerAngles.Y + 180f, 0);
            enemy.onRailPlatform = hasRail;
            lastEnemyPack.Add(enemy.Transform);
        }
        return covered;
    }

    /// <summary>Pieces along a marker line this long: about 3 long each, at least one, at most 50.</summary>
    public static int PieceCount(float lineLength) => Math.Clamp((int)MathF.Floor(lineLength / PieceLength), 1, MaxPieces);

    /// <summary>An obstacle pattern at local z; returns the room it takes (one more when it had to be hidden).</summary>
    public float MakeObs(float zpos, bool small)
    {
        if (GCM.cl == 0) small = true;
        var level = LevelScript.inst;
        var template = small ? level?.smallObsTransforms ?? OpponentArt.SmallPatterns : level?.bigObsTransforms ?? OpponentArt.BigPatterns;
        var (grid, pattern) = OpponentArt.LayoutOf(template) is { } layout ? PickPattern(layout, zpos) : PickPattern(template, zpos);
        // Kept for big patterns only, and set even when the grid has no pattern or is hidden
        // further down.
        if (!small) lastGrid = grid.Transform;
        if (pattern is null) return 0;
        pattern.Owner.SetActive(true);

        var piece = small ? level?.smallObsPrefab ?? OpponentArt.Fence : level?.bigObsPrefab ?? OpponentArt.Wall;
        float depth = 0;
        for (var l = 0; l < pattern.ChildCount; l++)
        {
            var line = pattern.GetChild(l);
            bool beyond = false;
            // Ends as the lowest platform height under the line's markers, so all pieces of one
            // line stand level.
            float floor = 50f;
            for (var m = 0; m < line.ChildCount; m++)
            {
                var marker = line.GetChild(m);
                marker.Owner.SetActive(false);
                // Tested against the full length, not placementLength, so a pattern may reach into
                // the stretch kept free of new starts.
                if (Transform.InverseTransformPoint(marker.Position).Z > length) beyond = true;
                depth = MathF.Max(depth, marker.LocalPosition.Z);
                if (Physics.Raycast(marker.Position + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, GroundMask)
                    && hit.Collider.Owner.CompareTag(GameTags.Platform))
                    floor = MathF.Min(floor, hit.Point.Y);
            }
            if (beyond)
            {
                // Hides the pieces of earlier lines too, since they hang under this grid. The
                // depth covers only the lines read so far.
                grid.SetActive(false);
                return depth + 1;
            }
            // Pieces join the line as children after its markers: count the markers first.
            int markers = line.ChildCount;
            // Each neighbouring pair of markers is one stretch: three markers give two.
            for (var m = 0; m + 1 < markers; m++)
                LayPieces(piece, line, line.GetChild(m).Position, line.GetChild(m + 1).Position, floor, small);
        }
        return depth;
    }

    private (SceneObject grid, Transform? pattern) PickPattern(MarkerLayout layout, float zpos)
    {
        // The empty grid is still placed, because MakeObs reads its transform before checking the
        // pattern.
        if (layout.Groups == 0) return (PlaceGrid(layout.Whole, zpos), null);
        var grid = PlaceGrid(layout.Pattern(Rng.Range(0, layout.Groups)), zpos);
        return (grid, grid.Transform.GetChild(0));
    }

    private (SceneObject grid, Transform? pattern) PickPattern(Template template, float zpos)
    {
        var grid = PlaceGrid(template, zpos);
        var t = grid.Transform;
        // One draw, and none when there are no children, matching the layout overload.
        return (grid, t.ChildCount == 0 ? null : t.GetChild(Rng.Range(0, t.ChildCount)));
    }

    private SceneObject PlaceGrid(Template template, float zpos)
    {
        var grid = template.Instantiate(Transform.Position, Transform.Rotation, Transform);
        // Instantiated with the segment's rotation, then moved in local space, so patterns turn
        // with the segment while formations keep identity rotation.
        grid.Transform.LocalPosition = new Vector3(0, 0, zpos);
        return grid;
    }

    private static void LayPieces(Template piece, Transform line, Vector3 a, Vector3 b, float floor, bool small)
    {
        var along = b - a;
        along.Y = 0;
        float len = along.Length();
        // Markers at the same horizontal spot would otherwise divide by zero below.
        if (len < 1e-4f) return;
        var dir = along / len;
        var rot = MathX.LookRotation(dir);
        // Small pieces stretch to fill the line exactly: length 10 gives 3 pieces of 3.33, and
        // length 200 is capped at 50 pieces of 4. A big piece spans the whole stretch alone.
        int n = small ? PieceCount(len) : 1;
        float s = len / n;
        for (var i = 0; i < n; i++)
        {
            // The start of the piece's span, not its middle.
            var p = a + dir * (i * s);
            var obj = piece.Instantiate(p with { Y = floor }, rot, line);
            var t = obj.Transform;
            t.LocalScale = t.LocalScale with { Z = s };
            obj.AddComponent<AutoColDestroyerSec>().Set(ProbeTags, 0);
        }
    }

    /// <summary>
    /// A zero defaultLayer counts as unset. WavyStuff.DefaultMask follows the same rule, so change
    /// both together to keep the rays agreeing on what is ground.
    /// </summary>
    private static int GroundMask => GCM.inst is { defaultLayer: not 0 } gm ? gm.defaultLayer : Layers.GetMask("Default");
}
