/*
 * Loads the shop or a field with a chosen skin and reads back what the skin table's row did to
 * meshes, materials, templates and flags. A look counts as worn when its jersey colour occurs
 * among the mesh's colours. The table belongs to the loaded scene and is reached through
 * CustomStatic.Instance, so it has to be read after the load. Each field test unloads in a finally
 * block, because the loaded scene is program-wide and would otherwise outlive a failed assertion.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class SkinTests
{
    /// <summary>
    /// Looks for an exact colour match in the body mesh. A character with no body or mesh throws
    /// here instead of counting as not wearing the colour.
    /// </summary>
    private static bool Wears(BaseScript c, Rgba jersey) => c.smr!.Mesh!.Colors.Contains(jersey);

    /// <summary>
    /// FindAll fills the list it is given. Assert.All passes on an empty list, which is why tests
    /// assert NotEmpty on the result first.
    /// </summary>
    private static List<T> All<T>(Scene s) where T : class
    {
        var list = new List<T>();
        s.FindAll(list);
        return list;
    }

    [Fact]
    public void Raw_table_has_a_look_and_icon_of_its_own_per_skin()
    {
        var table = SkinArt.Table();
        Assert.True(table.Count >= 26);
        // Equal counts before and after Distinct mean that no two rows share a mesh; the next line
        // does the same for icons.
        Assert.Equal(table.Count, table.Select(t => t.mesh).Distinct().Count());
        Assert.Equal(table.Count, table.Select(t => t.icon).Distinct().Count());
    }

    [Fact]
    public void Set_up_moves_the_default_look_to_skin_zero_once()
    {
        using var f = new ShopFixture();
        var cs = CustomStatic.Instance!;
        var raw = SkinArt.Table();
        Assert.True(cs.once);
        // Set-up trades rows 0 and 5: row 0 now holds deepRedTeen with the icon of raw row 5, and
        // row 5 holds the whole raw row 0.
        Assert.Equal(new SkinAsset(cs.deepRedTeen, raw[5].icon), cs.skins[0]);
        Assert.Equal(raw[0], cs.skins[5]);
        // A second call must leave both rows as they are, since once is already true.
        cs.SetSkin();
        Assert.Equal(cs.deepRedTeen, cs.skins[0].mesh);
        Assert.Equal(raw[0], cs.skins[5]);
        // The shop's preview wears the same look the field will.
        Assert.True(ShopFixture.Shop.smr!.Mesh!.Colors.Contains(cs.deepRedTeen.Jersey));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(SkinArt.BananaSkin)]
    public void Team_mates_wear_the_saved_skin_and_defenders_change_only_for_the_banana(int skin)
    {
        var scene = FieldFixture.Load(level: 3, seed: 5, frames: 3, skin: skin);
        try
        {
            // The look is asked of the loaded scene and not of the raw table, whose row 0 differs
            // after the set-up's trade.
            var look = CustomStatic.Instance!.LookOf(skin);
            var mates = All<PlayerScript>(scene);
            var defenders = All<EnemyScript>(scene);
            Assert.NotEmpty(mates);
            Assert.NotEmpty(defenders);
            Assert.All(mates, m => Assert.True(Wears(m, look.Jersey)));
            bool banana = skin == SkinArt.BananaSkin;
            // Both colours are checked so that a mesh with both jerseys, or neither, fails. With
            // skin 7, banana is false: the banana jersey must be missing and the usual enemy
            // jersey present.
            Assert.All(defenders, d => Assert.Equal(banana, Wears(d, SkinArt.BananaEnemy.Jersey)));
            Assert.All(defenders, d => Assert.Equal(!banana, Wears(d, Palette.EnemyJersey)));
        }
        finally { Scenes.Unload(); }
    }

    [Fact]
    public void Heavy_and_baller_skins_change_build_template_and_material()
    {
        var scene = FieldFixture.Load(level: 2, seed: 3, frames: 3, skin: SkinArt.HeavySkin);
        try
        {
            var mates = All<PlayerScript>(scene);
            Assert.NotEmpty(mates);
            // The template shows only in the name of the mate's parent object; the build shows as
            // the scale of the body's parent.
            Assert.All(mates, m => Assert.Equal("HeavyTeamMate", m.Transform.Parent!.Owner.Name));
            Assert.All(mates, m => Assert.Equal(SkinArt.Heavy, m.smr!.Transform.Parent!.LocalScale));
        }
        finally { Scenes.Unload(); }

        scene = FieldFixture.Load(level: 2, seed: 3, frames: 3, skin: SkinArt.BallerSkin);
        try
        {
            Assert.All(All<PlayerScript>(scene), m => Assert.Same(SkinArt.BallerMat, m.smr!.Material));
            // The crest is dressed with the body, even while hidden.
            Assert.All(All<PlayerScript>(scene), m => Assert.Same(SkinArt.BallerMat, m.helmet!.GetComponent<MeshRenderer>()!.Material));
            Assert.All(All<PlayerScript>(scene), m => Assert.Equal(SkinArt.Looks[SkinArt.BallerSkin].Build, m.smr!.Transform.Parent!.LocalScale));
        }
        finally { Scenes.Unload(); }
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void Traits_come_from_the_skin_table_row_not_the_skin_number(int skin, bool given)
    {
        // Skin 7 is given every trait in the scene's table; skin 1 loses its own.
        var scene = FieldFixture.Load(level: 3, seed: 5, frames: 0, skin: skin);
        // Loading with zero frames leaves time to rewrite the row before the three steps below
        // dress the mates from it.
        try
        {
            var cs = CustomStatic.Instance!;
            var all = SkinTrait.Female | SkinTrait.Helmet | SkinTrait.Baller | SkinTrait.BananaOpponents | SkinTrait.Heavy;
            // Only the traits change; the row keeps its mesh and icon, so any difference seen
            // below comes from the traits.
            cs.skins[skin] = cs.skins[skin] with { traits = given ? all : SkinTrait.None };
            for (var i = 0; i < 3; i++) EngineLoop.Step();

            var mates = All<PlayerScript>(scene);
            Assert.NotEmpty(mates);
            Assert.All(mates, m => Assert.Equal(given, m.female));
            Assert.All(mates, m => Assert.Equal(given, m.helmet!.ActiveSelf));
            Assert.All(mates, m => Assert.Equal(given, m.smr!.Material == SkinArt.BallerMat));
            Assert.All(mates, m => Assert.Equal(given ? -0.2f : 0f, m.mainTLocY));
            Assert.All(All<EnemyScript>(scene), d => Assert.Equal(given, Wears(d, SkinArt.BananaEnemy.Jersey)));
            Assert.Equal(given, LevelScript.inst!.MateTemplate == SkinArt.HeavyTeamMate);
        }
        finally { Scenes.Unload(); }
    }

    [Fact]
    public void A_scene_edits_its_own_skin_table_and_the_next_level_gets_it_back_as_the_raw_one()
    {
        // Taken before the scene's edits and compared after them, so it has to be a table those
        // edits do not reach.
        var raw = SkinArt.Table();
        FieldFixture.Load(level: 3, seed: 5, frames: 1);
        try
        {
            var first = CustomStatic.Instance!;
            var table = first.skins;
            // Damages the table in two ways, a changed row and a missing last row. The next load
            // must undo both, hence the later checks of row 7 and of the count.
            table[7] = table[7] with { traits = SkinTrait.Heavy };
            table.RemoveAt(table.Count - 1);

            // There is no unload in between: this load itself tears down the first scene and
            // passes its table on.
            FieldFixture.Load(level: 3, seed: 5, frames: 1);
            var next = CustomStatic.Instance!;
            // The table itself is handed on; the torn-down holder no longer reaches it.
            Assert.Same(table, next.skins);
            Assert.Empty(first.skins);
            Assert.Equal(raw.Count, next.skins.Count);
            Assert.Equal(raw[7], next.skins[7]);
            // The set-up's swap ran once on this table, not again on a shared one.
            Assert.Equal(raw[0], next.skins[5]);
            Assert.Equal(next.deepRedTeen, next.skins[0].mesh);
        }
        finally { Scenes.Unload(); }
    }
}
