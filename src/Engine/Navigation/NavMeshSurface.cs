using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Builds the walkable areas of the scene from its <see cref="NavWalkable"/> pieces and links
/// pieces whose ends lie on one another (a bridge end on a track). Agents read the last build.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Highest height step between two linked pieces.</summary>
    public const float MaxStep = 1f;

    private NavRoom _room = NavRoom.None;
    private readonly List<NavWalkable> _scratch = new();

    private static readonly SceneSlot<NavMeshSurface> ActiveSlot = new();

    /// <summary>The surface built last in the current scene.</summary>
    public static NavMeshSurface? Active { get => ActiveSlot.Value; private set => ActiveSlot.Value = value; }

    internal IReadOnlyList<NavArea> Areas => _room.Areas;
    /// <summary>How many times the areas were built.</summary>
    public int BuildCount { get; private set; }

    protected internal override void OnDestroyed()
    {
        if (Active == this) Active = null;
    }

    /// <summary>The scene is gone and the room with it: nothing is left to walk on.</summary>
    internal void LoseRoom() => _room = NavRoom.None;

    public void BuildNavMesh()
    {
        if (_room == NavRoom.None) _room = NavRoom.Take(this);
        var room = _room;
        room.Clear();
        _scratch.Clear();
        Scene.FindAll(_scratch);
        foreach (var w in _scratch)
        {
            if (!w.Owner.ActiveInHierarchy || !w.Enabled) continue;
            var t = w.Transform;
            if (w.IsDisc)
            {
                float r = w.DiscRadius * MathF.Max(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Z));
                room.NextArea().SetDisc(t.TransformPoint(w.DiscCenter), r);
                continue;
            }
            if (w.CenterLine.Length < 2) continue;
            room.NextArea().SetCorridor(w.CenterLine, t.LocalToWorld, w.HalfWidth * MathF.Abs(t.LossyScale.X));
        }
        _scratch.Clear();

        room.Size();
        int n = room.Areas.Count;
        for (var a = 0; a < n; a++)
        for (var b = a + 1; b < n; b++)
        {
            AddPortals(a, b);
            AddPortals(b, a);
        }
        BuildCount++;
        Active = this;
    }

    // Pieces link where an end of one lies on the other at about the same height; a piece
    // resting on another at both ends (a rail on a track) links at both.
    private void AddPortals(int host, int piece)
    {
        var p = _room.Areas[piece];
        if (p.IsDisc) return;
        var h = _room.Areas[host];
        TryPortal(h, p.First, host, piece);
        TryPortal(h, p.Last, host, piece);
    }

    private void TryPortal(NavArea host, Vector3 end, int hostIndex, int pieceIndex)
    {
        if (!host.Contains(end, out float y) || MathF.Abs(y - end.Y) > MaxStep) return;
        _room.Links[hostIndex].Add(new NavLink(pieceIndex, end));
        _room.Links[pieceIndex].Add(new NavLink(hostIndex, end));
    }

    /// <summary>
    /// Where something moved over the ground from height fromY comes to stand at p: the highest
    /// area under p that is at most a step above fromY (so it walks up a ramp onto a rail but
    /// stays under a bar it passes beside). -1 when no area under p is that low.
    /// </summary>
    public int FindFooting(Vector3 p, float fromY, out float groundY)
    {
        int best = -1;
        groundY = p.Y;
        float bestY = float.MinValue;
        var areas = _room.Areas;
        for (var i = 0; i < areas.Count; i++)
        {
            if (!areas[i].Contains(p, out float y) || y > fromY + MaxStep || y <= bestY) continue;
            bestY = y; best = i; groundY = y;
        }
        return best;
    }

    /// <summary>Index of the area under p whose ground is nearest p's height, or -1.</summary>
    public int FindArea(Vector3 p, out float groundY)
    {
        int best = -1;
        groundY = p.Y;
        float bestDy = float.MaxValue;
        var areas = _room.Areas;
        for (var i = 0; i < areas.Count; i++)
        {
            if (!areas[i].Contains(p, out float y)) continue;
            float dy = MathF.Abs(y - p.Y);
            if (dy >= bestDy) continue;
            bestDy = dy; best = i; groundY = y;
        }
        return best;
    }

    /// <summary>The nearest area to p within maxDistance horizontally, with the nearest point on it.</summary>
    public int FindNearest(Vector3 p, float maxDistance, float inset, out Vector3 point)
    {
        int inside = FindArea(p, out float gy);
        if (inside >= 0) { point = new Vector3(p.X, gy, p.Z); return inside; }
        int best = -1;
        point = p;
        float bestD = maxDistance;
        var areas = _room.Areas;
        for (var i = 0; i < areas.Count; i++)
        {
            var c = areas[i].Closest(p, inset);
            float d = new Vector2(c.X - p.X, c.Z - p.Z).Length();
            if (d > bestD) continue;
            bestD = d; best = i; point = c;
        }
        return best;
    }

    /// <summary>Ground height under p, when p lies on the walkable area.</summary>
    public bool SampleHeight(Vector3 p, out float y) => FindArea(p, out y) >= 0;

    public bool Contains(int area, Vector3 p, out float y) => _room.Areas[area].Contains(p, out y);

    public Vector3 Closest(int area, Vector3 p, float inset) => _room.Areas[area].Closest(p, inset);

    /// <summary>
    /// Fewest-pieces route from one area to another, starting at start: writes the area entered
    /// at each step and the portal crossed to enter it (of two portals into the same area, the
    /// nearer one); returns the step count, or -1 when unreachable. Uses preallocated buffers only.
    /// </summary>
    public int FindRoute(int from, int to, Vector3 start, int[] areas, Vector3[] portals)
    {
        if (from < 0 || to < 0 || from >= _room.Areas.Count || to >= _room.Areas.Count) return -1;
        if (from == to) return 0;
        var prev = _room.Prev;
        var queue = _room.Queue;
        Array.Fill(prev, -1);
        int head = 0, tail = 0;
        queue[tail++] = from;
        prev[from] = from;
        while (head < tail)
        {
            int cur = queue[head++];
            if (cur == to) break;
            var links = _room.Links[cur];
            for (var k = 0; k < links.Count; k++)
            {
                int o = links[k].Other;
                if (prev[o] >= 0) continue;
                prev[o] = cur;
                queue[tail++] = o;
            }
        }
        if (prev[to] < 0) return -1;
        int steps = 0;
        for (int c = to; c != from; c = prev[c]) steps++;
        if (steps > areas.Length) return -1;
        int idx = steps - 1;
        for (int c = to; c != from; c = prev[c], idx--) areas[idx] = c;
        var at = start;
        int was = from;
        for (var i = 0; i < steps; i++)
        {
            portals[i] = NearestPortal(was, areas[i], at);
            at = portals[i];
            was = areas[i];
        }
        return steps;
    }

    private Vector3 NearestPortal(int from, int to, Vector3 at)
    {
        var links = _room.Links[from];
        Vector3 best = at;
        float bestD = float.MaxValue;
        for (var k = 0; k < links.Count; k++)
        {
            if (links[k].Other != to) continue;
            float d = Vector3.DistanceSquared(links[k].Portal, at);
            if (d >= bestD) continue;
            bestD = d;
            best = links[k].Portal;
        }
        return best;
    }
}
