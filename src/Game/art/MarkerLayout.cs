using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Marker points laid out as groups of variants (formations: group/variant/marker) or as
/// patterns (pattern, inactive until chosen/line/marker). <see cref="Whole"/> builds every
/// group; a caller that picks first builds only its pick with <see cref="Formation"/> or
/// <see cref="Pattern"/>, the same names and poses along the path to the markers.
/// </summary>
public sealed class MarkerLayout
{
    private readonly string _name;
    private readonly Vector2[][][] _layout;
    private readonly bool _patterns;
    private readonly string[] _groupNames, _setNames;
    private readonly Template[][] _picks;

    public MarkerLayout(string name, Vector2[][][] layout, bool patterns)
    {
        _name = name;
        _layout = layout;
        _patterns = patterns;
        int sets = 0;
        foreach (var g in layout) sets = Math.Max(sets, g.Length);
        // Names made once: every level builds these trees.
        _groupNames = new string[layout.Length];
        for (var g = 0; g < layout.Length; g++) _groupNames[g] = (patterns ? "Pattern" : "Group") + g;
        _setNames = new string[sets];
        for (var v = 0; v < sets; v++) _setNames[v] = (patterns ? "Line" : "Variant") + v;
        Whole = new Template(name, s => Build(s, 0, layout.Length, -1));
        _picks = new Template[layout.Length][];
        for (var g = 0; g < layout.Length; g++)
        {
            int group = g;
            if (patterns) _picks[g] = new[] { new Template(name, s => Build(s, group, group + 1, -1)) };
            else
            {
                _picks[g] = new Template[layout[g].Length];
                for (var v = 0; v < layout[g].Length; v++)
                {
                    int variant = v;
                    _picks[g][v] = new Template(name, s => Build(s, group, group + 1, variant));
                }
            }
        }
    }

    public Template Whole { get; }
    public int Groups => _layout.Length;
    public int Variants(int group) => _layout[group].Length;

    /// <summary>Root, the group and only this variant of it (child 0 of child 0).</summary>
    public Template Formation(int group, int variant) => _picks[group][variant];

    /// <summary>Root and only this pattern (child 0), inactive like the rest of a whole tree.</summary>
    public Template Pattern(int group) => _picks[group][0];

    // One variant when `only` is set, else every variant of each group.
    private SceneObject Build(Scene s, int firstGroup, int endGroup, int only)
    {
        var root = s.CreateObject(_name);
        for (var g = firstGroup; g < endGroup; g++)
        {
            var group = s.CreateObject(_groupNames[g], root.Transform);
            var sets = _layout[g];
            for (var v = 0; v < sets.Length; v++)
            {
                if (only >= 0 && v != only) continue;
                var set = s.CreateObject(_setNames[v], group.Transform);
                foreach (var p in sets[v]) s.CreateObject("Marker", new Vector3(p.X, 0, p.Y), set.Transform);
            }
            if (_patterns) group.SetActive(false);
        }
        return root;
    }
}
