using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// One wavy track segment: an undulating strip along the platform's local z with kerbs and deep
/// side walls, its collider, an optional rail, and the team-mates who relay the ball along it.
/// </summary>
public sealed partial class WavyCreator : Component
{
    public const int MaxControlPoints = 100;
    public const int MaxSamples = 1000;
    public const float SampleSpacing = 2f;
    public const int CurveResolution = 5;

    public MeshData? mesh;
    public MeshRenderer? meshRenderer;
    public float halfWidth = 10f;
    public float length = 150f;
    /// <summary>
    /// Limit for the placement loop, 20 short of length except on the final segment. The closing
    /// team-mate stands 2 beyond it.
    /// </summary>
    public float placementLength = 150f;
    public float bordWidth = 1f;
    public List<Vector3> mainPoints = new();
    public float lowest = 50f;
    /// <summary>
    /// Local z where the level change starts and, for a dip, where the climb back ends; PlaceRail
    /// uses the pair as a dip's rail span.
    /// </summary>
    public List<float> turningPoints = new();
    /// <summary>
    /// Two entries, start then end, holding the rail's local x in X and its local z in Y.
    /// </summary>
    public List<Vector2> railStartEnd = new();
    /// <summary>
    /// Level of the segment's end relative to its start, which sets the height of the next segment.
    /// </summary>
    public float baseY;
    public WaveType wave;
    public bool final;
    public bool hasRail;
    /// <summary>The control points before smoothing (kept for the look of debug views and tests).</summary>
    public readonly List<Vector3> controlPoints = new();
    /// <summary>The rail built on this segment, if any.</summary>
    public Transform? rail;

    private WavyStuff Director => WavyStuff.Instance ?? throw new InvalidOperationException("The level has no wavy director.");

    public void Set(float _length, float _width, bool _final)
    {
        var plat = Transform.Parent ?? Transform;
        var pp = plat.Position;
        // Must come before HandleMesh, which adds the world height to the control points to find
        // lowest.
        plat.Position = new Vector3(pp.X, Director.currentY, pp.Z);
        final = _final;
        length = _length;
        placementLength = _length - (_final ? 0 : 20);
        halfWidth = _width / 2f;
        HandleMesh();

        // The rail comes before the team-mates, since placement reads hasRail and railStartEnd.
        if (Director.railIndex == PlatsCount) PlaceRail();

        var first = PlaceFirstMate();
        Director.currentY = Transform.TransformPoint(new Vector3(0, baseY, 0)).Y;
        PlaceRemainingMates(first);
    }

    private static int PlatsCount => LevelScript.inst?.plats.Count ?? 1;

    public void HandleMesh()
    {
        meshRenderer = GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        meshRenderer.Material = Director.floorMat;

        bool special = !final && Director.abnormals.Contains(PlatsCount - 1) && Director.waveTypes.Count > 0;
        wave = special ? Director.waveTypes.RemoveAndGetRandom() : Director.defaultType;

        float c = ChangeDistance(wave, length);
        lowest = 50f;
        baseY = BuildControlPoints(wave, length, c, Transform.Position.Y, controlPoints, turningPoints, ref lowest);
        Smooth(controlPoints, mainPoints);

        mesh = mainPoints.Count < 2 ? BuildStrip(mainPoints, halfWidth, TrackArt.StripShade)
            : BuildStrip(mainPoints, halfWidth, TrackArt.StripShade, PooledStrip(this, mainPoints.Count));
        meshRenderer.Mesh = mesh;
        Owner.Tag = GameTags.Platform;
        Owner.AddComponent<MeshCollider>().Mesh = mesh;
        Owner.AddComponent<NavWalkable>().SetCorridor(mainPoints, halfWidth);

        var mantle = Scene.CreateObject("Mantle", Transform);
        mantle.AddComponent<MantleCreator>().Set();
    }

    /// <summary>Where a profile's level change begins along the segment.</summary>
    public static float ChangeDistance(WaveType wave, float length) => wave.type switch
    {
        WaveType.StepUp or WaveType.StepDown => Rng.Range(0.15f, 0.6f) * length,
        WaveType.Dip => Rng.Range(0.2f, 0.4f) * length,
        _ => length + 100f,
    };

    /// <summary>
    /// The control points of a segment of this profile: a row 25 to 26 apart with small bumps,
    /// changing level once from z = c. Returns the end's base level.
    /// </summary>
    public static float BuildControlPoints(WaveType wave, float length, float c, float worldY,
        List<Vector3> points, List<float> turningPoints, ref float lowest)
    {
        points.Clear();
        turningPoints.Clear();
        float z = 0, baseY = 0;
        int k = 0;
        for (var n = 0; n < MaxControlPoints; n++)
        {
            bool change = false;
            // A baseY of 0 doubles as the sign that the level has not changed yet.
            if (z >= c && baseY == 0)
            {
                baseY = MF.RangeFloat(wave.height1) * (wave.type == WaveType.Dip ? -1 : 1);
                // The slope starts at the previous control point, so that z is recorded rather
                // than the current one.
                if (wave.type != WaveType.Plain && points.Count > 0) turningPoints.Add(points[^1].Z);
                change = true;
            }
            float bump;
            // k counts the points since the drop, so a dip climbs back two points later. With a
            // spacing of 25 and a drop at z 50, turning points are 25 and 100. The climb is a
            // fresh draw: down 4 and up 5 ends at level 1.
            if (k == 2 && wave.type == WaveType.Dip)
            {
                baseY += MF.RangeFloat(wave.height1);
                turningPoints.Add(z);
                bump = 0;
            }
            else bump = change || points.Count == 0 ? 0 : MF.RangeFloat(wave.height0);

            points.Add(new Vector3(0, baseY + bump, z));
            if (baseY + bump + worldY < lowest) lowest = baseY + bump + worldY;

            z += MF.RangeFloat(wave.interval);
            if (z >= length)
            {
                // The last point is moved to the segment's exact end, without a bump, so
                // neighbours meet at baseY. With a spacing of 25.5 and length 150, the point at
                // 127.5 moves to 150.
                points[^1] = new Vector3(0, baseY, length);
                break;
            }
            if (baseY != 0) k++;
        }
        return baseY;
    }

    /// <summary>Samples a smooth curve through the control points every 2 units of its length.</summary>
    public static void Smooth(List<Vector3> controlPoints, List<Vector3> samples)
    {
        // Room for the lead-in and lead-out the path adds.
        var anchors = new List<Vector3>(controlPoints.Count + 2);
        anchors.AddRange(controlPoints);
        var path = new CurvePath(anchors, Vector3.UnitZ, Vector3.UnitZ, CurveResolution);
        samples.Clear();
        float total = path.totalDistance;
        samples.EnsureCapacity(Math.Min(MaxSamples, (int)MathF.Ceiling(total / SampleSpacing) + 1));
        var endPoint = path.lerpPoints._points[^1];
        for (var i = 0; i < MaxSamples; i++)
        {
            float d = i * SampleSpacing;
            samples.Add(path.GetPosition(d));
            if (d + SampleSpacing >= total)
            {
                samples[^1] = endPoint;
                break;
            }
        }
    }

    /// <summary>
    /// The strip: a left and a right vertex per sample, tinted row by row. Built into pooled
    /// arrays when given (padded past the strip), else into arrays of its exact size.
    /// </summary>
    public static MeshData BuildStrip(List<Vector3> samples, float halfWidth, Func<int, Rgba>? shade = null, MeshPool.Arrays? into = null)
    {
        int n = samples.Count;
        int drawnVerts = n * 2, drawnTris = Math.Max(n - 1, 0) * 6;
        if (into != null && (into.Vertices.Length < drawnVerts || into.Indices.Length < drawnTris))
            throw new ArgumentException("The pooled arrays are too small for this strip.", nameof(into));
        var verts = into?.Vertices ?? new Vector3[drawnVerts];
        var cols = into?.Colors ?? new Rgba[drawnVerts];
        var tris = into?.Indices ?? new int[drawnTris];
        var side = new Vector3(halfWidth, 0, 0);
        for (var i = 0; i < n; i++)
        {
            verts[2 * i] = samples[i] - side;
            verts[2 * i + 1] = samples[i] + side;
            var c = shade?.Invoke(i) ?? Rgba.White;
            cols[2 * i] = c;
            cols[2 * i + 1] = c;
            if (i == n - 1) continue;
            int t = i * 6;
            tris[t] = 2 * i; tris[t + 1] = 2 * i + 3; tris[t + 2] = 2 * i + 1;
            tris[t + 3] = 2 * i; tris[t + 4] = 2 * i + 2; tris[t + 5] = 2 * i + 3;
        }
        if (into != null) return MeshPool.Finish(into, "wavy strip", drawnVerts, drawnTris);
        var m = new MeshData { Name = "wavy strip", Vertices = verts, Colors = cols, Indices = tris, IsStatic = true };
        m.RecalculateNormals();
        m.MarkChanged();
        return m;
    }

    /// <summary>Pooled arrays for a strip of this many samples; strips a little longer or shorter share them.</summary>
    private static MeshPool.Arrays PooledStrip(Component owner, int samples)
    {
        int cap = (samples - 1 + MantleCreator.SpanClass - 1) / MantleCreator.SpanClass * MantleCreator.SpanClass;
        return MeshPool.Rent(owner, 2 * (cap + 1), 6 * cap);
    }

    /// <summary>Local height of the strip's surface at local z (flat across the width).</summary>
    public float LocalHeightAt(float z) => HeightOnLine(mainPoints, z);

    /// <summary>World height of the surface under the segment-local point (x, z).</summary>
    public float WorldHeightAt(float x, float z) => Transform.TransformPoint(new Vector3(x, LocalHeightAt(z), z)).Y;

    /// <summary>World point on the surface at segment-local (x, z).</summary>
    public Vector3 SurfacePoint(float x, float z) => Transform.TransformPoint(new Vector3(x, LocalHeightAt(z), z));

    /// <summary>
    /// Expects the line sorted by rising Z. Beyond either end the end's height is held, and an
    /// empty line gives 0. Between samples it interpolates: from height 1 at z 10 to 2 at z 12, z
    /// 11.5 gives 1.75.
    /// </summary>
    internal static float HeightOnLine(List<Vector3> line, float z)
    {
        if (line.Count == 0) return 0;
        if (z <= line[0].Z) return line[0].Y;
        int lo = 0, hi = line.Count - 1;
        if (z >= line[hi].Z) return line[hi].Y;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            // Keeps line[lo].Z <= z < line[hi].Z, so the loop ends on the two samples around z.
            if (line[mid].Z <= z) lo = mid; else hi = mid;
        }
        float span = line[hi].Z - line[lo].Z;
        float t = span < 1e-6f ? 0 : (z - line[lo].Z) / span;
        return line[lo].Y + (line[hi].Y - line[lo].Y) * t;
    }

    private void PlaceRail()
    {
        float start, end;
        switch (wave.type)
        {
            case WaveType.Plain:
            case WaveType.StepUp:
                // Plain and step-up rails are 50 to 99 long, while a dip's rail spans its two
                // turning points.
                int f = Rng.Range(50, 100);
                start = wave.type == WaveType.StepUp || final ? Rng.Range(30f, 50f) : Rng.Range(40f, placementLength - f);
                end = start + f;
                break;
            case WaveType.Dip when turningPoints.Count >= 2:
                start = turningPoints[0];
                end = turningPoints[1];
                break;
            default:
                // A step-down, or a dip cut short before its climb, gets no rail; hasRail stays
                // false and placement treats the track as open.
                return;
        }
        MakeRail(start, end, Rng.Range(-1, 2));
    }

    /// <summary>
    /// A rail from local z start to end on the left (-1), middle (0) or right (1), standing on
    /// supports, with five coins along it. Heights come from this strip, the only ground here yet.
    /// </summary>
    public void MakeRail(float start, float end, int pos)
    {
        // The bar is level while a step-up's ground rises by up to 4, so it starts higher: 5.5 - 4
        // still leaves 1.5 at the end, where 3.5 would put the bar below the ground.
        float h = wave.type == WaveType.StepUp ? 5.5f : 3.5f;
        hasRail = true;
        float x = Rng.Range(5f, halfWidth - 2f) * pos;
        // Recorded before the prefab is checked, so the span affects placement even when no rail
        // object is made.
        railStartEnd.Add(new Vector2(x, start));
        railStartEnd.Add(new Vector2(x, end));

        var s = SurfacePoint(x, start);
        float top = s.Y + h;
        float endSupport = top - WorldHeightAt(x, end);

        var prefab = Director.railPrefab;
        if (prefab is null) return;
        var r = prefab.Instantiate(new Vector3(s.X, top, s.Z), Transform.Rotation, Transform);
        rail = r.Transform;
        float l = end - start;
        // Each support covers 2h and the bar the rest, matching the corridor RailLine.Set builds
        // from the same l and h. With h 3.5 and l 60 the bar runs from 7 to 53.
        Lay(r.Transform.GetChild(0), 2 * h, new Vector3(4, h, 2 * h));
        Lay(r.Transform.GetChild(1), 2 * h, new Vector3(4, 0.3f, l - 4 * h));
        Lay(r.Transform.GetChild(2), l - 2 * h, new Vector3(4, endSupport, 2 * h));
        var line = r.AddComponent<RailLine>();
        line.Set(l, h, endSupport);
        Director.rails.Add(line);

        var coin = LevelScript.inst?.coinPrefab;
        if (coin is null) return;
        var fwd = Transform.Forward;
        for (var i = 0; i < 5; i++)
        {
            // Coins float 1 above the bar, starting 1 past the first support and 5 apart; with h
            // 3.5 they stand at 8, 13, 18, 23 and 28.
            var c = coin.Instantiate(r.Transform.Position + Vector3.UnitY + fwd * (2 * h + 1 + 5 * i), Quaternion.Identity);
            if (c.GetComponent<CoinScript>() is { } cs) line.coins.Add(cs);
        }
    }

    private static void Lay(Transform t, float z, Vector3 scale)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, z);
        t.LocalScale = scale;
    }
}
