/*
 * Builds each marker set whole and again pick by pick at one shared pose, then compares the two as
 * listings of names, active flags and world positions. The whole tree is the reference: its child
 * counts bound the loops, and each pick must list exactly like the branch it stands for.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Engine;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>A pick built alone must be the same branch the whole tree holds.</summary>
public sealed class MarkerLayoutTests
{
    public static TheoryData<string> Sets => new() { "formations", "small", "big" };

    /// <summary>
    /// The last arm takes "big" and anything unknown, so a name added to Sets needs its own arm or
    /// it tests BigSet again.
    /// </summary>
    private static MarkerLayout Set(string name) => name switch
    {
        "formations" => OpponentArt.FormationSet,
        "small" => OpponentArt.SmallSet,
        _ => OpponentArt.BigSet,
    };

    // Names, activity and world points down a branch, one line per object.
    private static List<string> Describe(Transform t)
    {
        var lines = new List<string>();
        void Walk(Transform x, int depth)
        {
            lines.Add($"{depth} {x.Owner.Name} {x.Owner.ActiveSelf} {x.Position}");
            for (var i = 0; i < x.ChildCount; i++) Walk(x.GetChild(i), depth + 1);
        }
        Walk(t, 0);
        return lines;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Each_pick_matches_its_branch_of_the_whole_tree(string name)
    {
        using var t = new EmptyScene();
        var set = Set(name);
        var at = new System.Numerics.Vector3(3, 1, 40);
        var rot = MathX.Euler(0, 30, 0);
        var whole = set.Whole.Instantiate(at, rot).Transform;
        Assert.Same(set, OpponentArt.LayoutOf(set.Whole));
        Assert.Equal(whole.ChildCount, set.Groups);
        // Formations are picked by group and variant; the other sets by group alone, which brings
        // every variant with it.
        bool patterns = name != "formations";
        for (var g = 0; g < set.Groups; g++)
        {
            var group = whole.GetChild(g);
            Assert.Equal(group.ChildCount, set.Variants(g));
            if (patterns)
            {
                var pick = set.Pattern(g).Instantiate(at, rot).Transform;
                Assert.Equal(1, pick.ChildCount);
                Assert.Equal(Describe(group), Describe(pick.GetChild(0)));
                continue;
            }
            for (var v = 0; v < set.Variants(g); v++)
            {
                var pick = set.Formation(g, v).Instantiate(at, rot).Transform;
                Assert.Equal(group.Owner.Name, pick.GetChild(0).Owner.Name);
                Assert.Equal(1, pick.GetChild(0).ChildCount);
                // The pick keeps its group as parent but holds one child, so variant v sits at
                // index 0 whatever v is.
                Assert.Equal(Describe(group.GetChild(v)), Describe(pick.GetChild(0).GetChild(0)));
            }
        }
        Assert.Null(OpponentArt.LayoutOf(OpponentArt.Fence));
    }
}
