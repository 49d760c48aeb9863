using System.Numerics;

namespace Gridiron.Engine;

/// <summary>A link from one area to another through the portal where their pieces meet.</summary>
internal readonly record struct NavLink(int Other, Vector3 Portal);

/// <summary>
/// What a surface builds its areas into: the areas, their links and the route search's
/// buffers. Every level builds its surface again, so the room of the torn-down scene's surface
/// goes to the next one with what it grew to, and the old surface is left an empty room.
/// </summary>
internal sealed class NavRoom : ISceneOwned
{
    /// <summary>Shared by surfaces that have not built (or whose scene is gone); never built into.</summary>
    public static readonly NavRoom None = new();

    private static NavRoom? _spare;

    public readonly List<NavArea> Areas = new();
    // Every area object made so far, taken again in order by the next build.
    private readonly List<NavArea> _made = new();
    public List<NavLink>[] Links = Array.Empty<List<NavLink>>();
    public int[] Prev = Array.Empty<int>();
    public int[] Queue = Array.Empty<int>();
    private NavMeshSurface? _owner;

    /// <summary>The spare room, or a new one, lent to surface until its scene is torn down.</summary>
    public static NavRoom Take(NavMeshSurface surface)
    {
        var r = _spare ?? new NavRoom();
        _spare = null;
        r._owner = surface;
        surface.Scene.Own(r);
        return r;
    }

    /// <summary>Empties the areas for a new build.</summary>
    public void Clear() => Areas.Clear();

    public NavArea NextArea()
    {
        if (Areas.Count == _made.Count) _made.Add(new NavArea());
        var a = _made[Areas.Count];
        Areas.Add(a);
        return a;
    }

    /// <summary>Links and search buffers for the areas built, emptied.</summary>
    public void Size()
    {
        int n = Areas.Count;
        if (Links.Length < n)
        {
            int had = Links.Length;
            Array.Resize(ref Links, n);
            for (var i = had; i < n; i++) Links[i] = new List<NavLink>(2);
        }
        for (var i = 0; i < n; i++) Links[i].Clear();
        if (Prev.Length < n)
        {
            Prev = new int[n];
            Queue = new int[n];
        }
    }

    void ISceneOwned.Release(Scene scene)
    {
        if (_owner is not { } s || s.Scene != scene) return;
        s.LoseRoom();
        _owner = null;
        Areas.Clear();
        for (var i = 0; i < Links.Length; i++) Links[i].Clear();
        _spare = this;
    }
}
