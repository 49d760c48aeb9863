/*
 * Builds the visible shell of one track segment from the centre-line points of the WavyCreator on
 * its parent. Set reads points and widths, picks the colours, rents arrays from MeshPool and hands
 * them all to Build. Build writes the front faces at the first point and then seven quads for each
 * span between neighbouring points, taking the corners from the small position methods. Those
 * methods read mp, the widths and bordHeight, so these must be set before any of them is called.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The shell round a track segment: a kerb along each edge, outer walls dropping 150 below the
/// track, the underside and a front face. Render only.
/// </summary>
public sealed class MantleCreator : Component
{
    public const float WallDepth = 150f;

    public WavyCreator? wavyCreator;
    public List<Vector3> mp = new();
    public float bordHeight = 0.5f;

    private float _hw = 10f, _bw = 1f;

    /// <summary>
    /// Without a WavyCreator on the parent it stops after making sure there is a renderer, and
    /// leaves the mesh as it was.
    /// </summary>
    public void Set()
    {
        var renderer = GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        wavyCreator = Transform.Parent?.Owner.GetComponent<WavyCreator>();
        if (wavyCreator is null) return;
        mp = wavyCreator.mainPoints;
        _hw = wavyCreator.halfWidth;
        _bw = wavyCreator.bordWidth;
        renderer.Material = WavyStuff.Instance?.bordMat;
        var colors = TrackArt.WallColors(WavyStuff.Instance?.floorMat?.Color ?? Palette.PlatformColors[0]);
        // An empty list rents nothing, as its span count would be -1; Build then returns an empty
        // mesh.
        renderer.Mesh = mp.Count == 0 ? Build(mp, _hw, _bw, bordHeight, colors) : Build(mp, _hw, _bw, bordHeight, colors, Pooled(this, mp.Count - 1));
    }

    /// <summary>Spans per size class of pooled shells: tracks a little longer or shorter share arrays.</summary>
    public const int SpanClass = 16;

    private static MeshPool.Arrays Pooled(Component owner, int spans)
    {
        // Rounds up to whole classes of 16: 16 spans stay 16, while 17 become 32 and rent 908
        // vertices and 1362 indices. A single point gives 0 spans and room for the front alone.
        int cap = (spans + SpanClass - 1) / SpanClass * SpanClass;
        return MeshPool.Rent(owner, 12 + 28 * cap, 18 + 42 * cap);
    }

    /// <summary>
    /// Across is the fixed X axis whatever way the centre line bends, so edges are shifted sideways
    /// and not at right angles to the curve.
    /// </summary>
    private static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY;

    /// <summary>
    /// Corners for point i, left being minus X. With half width 10, kerb width 1 and kerb height
    /// 0.5 at the origin, LeftBottom is (-10, 0, 0), LeftTopOut (-11, 0.5, 0) and
    /// LeftBottomOutLowest (-11, -150, 0).
    /// </summary>
    public Vector3 LeftBottom(int i) => mp[i] - Right * _hw;
    public Vector3 LeftTop(int i) => mp[i] - Right * _hw + Up * bordHeight;
    public Vector3 LeftTopOut(int i) => mp[i] - Right * (_hw + _bw) + Up * bordHeight;
    public Vector3 LeftBottomOut(int i) => mp[i] - Right * (_hw + _bw);
    public Vector3 LeftBottomOutLowest(int i) => mp[i] - Right * (_hw + _bw) - Up * WallDepth;
    public Vector3 RightBottom(int i) => mp[i] + Right * _hw;
    public Vector3 RightTop(int i) => mp[i] + Right * _hw + Up * bordHeight;
    public Vector3 RightTopOut(int i) => mp[i] + Right * (_hw + _bw) + Up * bordHeight;
    public Vector3 RightBottomOut(int i) => mp[i] + Right * (_hw + _bw);
    public Vector3 RightBottomOutLowest(int i) => mp[i] + Right * (_hw + _bw) - Up * WallDepth;

    /// <summary>Kerb and wall colours: kerbs plain, walls fading darker to their foot.</summary>
    public readonly record struct Colors(Rgba Kerb, Rgba WallTop, Rgba WallFoot);

    /// <summary>
    /// The shell mesh over centre-line samples; quads share no vertices. Built into pooled
    /// arrays when given (padded past the shell), else into arrays of its exact size.
    /// </summary>
    public static MeshData Build(List<Vector3> mp, float hw, float bw, float bordHeight, Colors colors, MeshPool.Arrays? into = null)
    {
        if (mp.Count == 0) return new MeshData { Name = "mantle" };
        // Serves only to hold the values that the corner methods read; it is not added to an
        // object.
        var m = new MantleCreator { mp = mp, _hw = hw, _bw = bw, bordHeight = bordHeight };
        int spans = mp.Count - 1;
        // Three front quads take 12 vertices and 18 indices, and the seven of each span 28 and 42.
        // Two points make 40 and 60. A change in the number of quads must be carried over here and
        // in Pooled.
        int drawnVerts = 12 + 28 * spans, drawnTris = 18 + 42 * spans;
        // Larger arrays are welcome, as pooled ones usually have room to spare; smaller ones are
        // refused before anything is written.
        if (into != null && (into.Vertices.Length < drawnVerts || into.Indices.Length < drawnTris))
            throw new ArgumentException("The pooled arrays are too small for this shell.", nameof(into));
        var verts = into?.Vertices ?? new Vector3[drawnVerts];
        var cols = into?.Colors ?? new Rgba[drawnVerts];
        var tris = into?.Indices ?? new int[drawnTris];
        int nv = 0, nt = 0;

        // Splits the corners into triangles a-b-c and a-c-d, so they must be given in order round
        // the edge, and that order sets the side it faces. Separate vertices keep colours and
        // normals sharp between neighbouring quads.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba ca, Rgba cb, Rgba cc, Rgba cd)
        {
            int s = nv;
            tris[nt++] = s; tris[nt++] = s + 1; tris[nt++] = s + 2;
            tris[nt++] = s; tris[nt++] = s + 2; tris[nt++] = s + 3;
            verts[nv] = a; verts[nv + 1] = b; verts[nv + 2] = c; verts[nv + 3] = d;
            cols[nv] = ca; cols[nv + 1] = cb; cols[nv + 2] = cc; cols[nv + 3] = cd;
            nv += 4;
        }
        void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba col) => Quad(a, b, c, d, col, col, col, col);

        Rgba k = colors.Kerb, top = colors.WallTop, foot = colors.WallFoot;
        Flat(m.LeftBottomOut(0), m.LeftTopOut(0), m.LeftTop(0), m.LeftBottom(0), k);
        Flat(m.RightBottom(0), m.RightTop(0), m.RightTopOut(0), m.RightBottomOut(0), k);
        // The front wall starts at track height, between the two kerb ends drawn just before.
        Quad(m.LeftBottomOutLowest(0), m.LeftBottomOut(0), m.RightBottomOut(0), m.RightBottomOutLowest(0), foot, top, top, foot);

        for (var i = 0; i < spans; i++)
        {
            int j = i + 1;
            // Goes round the section from the left kerb's inner face over its top, down the outer
            // wall, along the underside and up the right side. The right-hand quads list their
            // corners in mirrored order so that they face outwards as well.
            Flat(m.LeftBottom(i), m.LeftTop(i), m.LeftTop(j), m.LeftBottom(j), k);
            Flat(m.LeftTop(i), m.LeftTopOut(i), m.LeftTopOut(j), m.LeftTop(j), k);
            Quad(m.LeftTopOut(i), m.LeftBottomOutLowest(i), m.LeftBottomOutLowest(j), m.LeftTopOut(j), top, foot, foot, top);
            Flat(m.LeftBottomOutLowest(i), m.RightBottomOutLowest(i), m.RightBottomOutLowest(j), m.LeftBottomOutLowest(j), foot);
            Quad(m.RightBottomOutLowest(i), m.RightTopOut(i), m.RightTopOut(j), m.RightBottomOutLowest(j), foot, top, top, foot);
            Flat(m.RightTopOut(i), m.RightTop(i), m.RightTop(j), m.RightTopOut(j), k);
            Flat(m.RightTop(i), m.RightBottom(i), m.RightBottom(j), m.RightTop(j), k);
        }
        // Passes the counts really drawn, since the rented arrays may be longer than the shell.
        if (into != null) return MeshPool.Finish(into, "mantle", drawnVerts, drawnTris);
        var mesh = new MeshData
        {
            Name = "mantle",
            Vertices = verts,
            Colors = cols,
            Indices = tris,
            IsStatic = true,
        };
        // Normals come from the finished vertices and indices, so this has to follow the filling.
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }
}
