using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>What a skin changes beyond its colours.</summary>
[Flags]
public enum SkinTrait
{
    None = 0,
    /// <summary>The female flip voice.</summary>
    Female = 1,
    /// <summary>The crested helmet on top.</summary>
    Helmet = 2,
    /// <summary>The baller's sheen instead of the plain body material.</summary>
    Baller = 4,
    /// <summary>Defenders dressed as the banana opponents.</summary>
    BananaOpponents = 8,
    /// <summary>The heavy team-mate, worn a little lower.</summary>
    Heavy = 16,
}

/// <summary>A skin of the shop: the look the body is dressed in, its shop icon (a texture id) and its traits.</summary>
public readonly record struct SkinAsset(CharacterLook mesh, int icon, SkinTrait traits = SkinTrait.None);

/// <summary>A row of the built-in skin table: the look and what else the skin changes.</summary>
public readonly record struct SkinRow(CharacterLook look, SkinTrait traits = SkinTrait.None);

/// <summary>
/// The skins built in code: colour sets, skin tones and builds, their shop icons, and the heavy
/// team-mate. Raw table order; the skin table set-up moves the default look to skin 0.
/// </summary>
public static class SkinArt
{
    public const int SkinCount = 27;
    /// <summary>Rows that carry a trait in the built-in table; what a skin does is read from its row.</summary>
    public const int HelmetSkin = 4, BallerSkin = 6, BananaSkin = 18, HeavySkin = 25;
    public const int IconSize = 96;

    private static readonly Rgba Light = Rgba.Hex("F1C9A5"), Fair = Rgba.Hex("E8B894"), Tan = Rgba.Hex("C68B5E"),
        Brown = Rgba.Hex("8D5A3B"), Deep = Rgba.Hex("5E3A26");
    private static readonly Rgba White = Rgba.Hex("F2F2F2"), Black = Rgba.Hex("2A2D34"), Gold = Rgba.Hex("F5C542");

    public static readonly Vector3 Standard = Vector3.One;
    public static readonly Vector3 Slim = new(0.9f, 1.03f, 0.9f);
    public static readonly Vector3 Broad = new(1.14f, 1f, 1.1f);
    public static readonly Vector3 Tall = new(0.98f, 1.08f, 0.98f);
    public static readonly Vector3 Heavy = new(1.38f, 0.92f, 1.32f);

    /// <summary>The default team look: what skin 0 wears once the table is set up.</summary>
    public static readonly CharacterLook DeepRedTeen = new(Palette.TeamJersey, Palette.TeamTrousers, Palette.TeamHelmet, Palette.Skin);

    /// <summary>Defenders' look while the banana skin is worn.</summary>
    public static readonly CharacterLook BananaEnemy = new(Rgba.Hex("6B3FA0"), Rgba.Hex("FFE14D"), Rgba.Hex("4A2A75"), Fair, OpponentArt.DefenderBuild);

    /// <summary>Defenders' own look, one per zone.</summary>
    public static readonly CharacterLook[] EnemyZoneLooks =
    {
        new(Palette.EnemyJersey, Palette.TeamTrousers, Palette.EnemyHelmet, Tan, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, Palette.TeamTrousers, Palette.EnemyHelmet, Brown, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, Black, Palette.EnemyHelmet, Fair, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, Black, Palette.EnemyHelmet, Deep, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, White, Palette.EnemyHelmet, Light, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, White, Palette.EnemyHelmet, Brown, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, Palette.TeamTrousers, Palette.EnemyHelmet, Deep, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, Black, Palette.EnemyHelmet, Tan, OpponentArt.DefenderBuild),
        new(Palette.EnemyJersey, White, Palette.EnemyHelmet, Fair, OpponentArt.DefenderBuild),
    };

    private static SkinRow L(string jersey, Rgba trousers, string helmet, Rgba skin, Vector3 build, SkinTrait traits = SkinTrait.None) =>
        new(new CharacterLook(Rgba.Hex(jersey), trousers, Rgba.Hex(helmet), skin, build), traits);

    /// <summary>Raw rows by skin number.</summary>
    public static readonly SkinRow[] Rows =
    {
        L("E53935", White, "B71C1C", Tan, Standard),                                       // 0 (moves to 5)
        L("EC407A", White, "AD1457", Light, Slim, SkinTrait.Female),                       // 1
        L("43A047", White, "1B5E20", Brown, Standard),                                     // 2
        L("AB47BC", Black, "6A1B9A", Fair, Slim, SkinTrait.Female),                        // 3
        L("FFFFFF", Rgba.Hex("1E4FB8"), "F5C542", Tan, Broad, SkinTrait.Helmet),           // 4 crested helmet
        new(DeepRedTeen),                                                                  // 5 (moves to 0)
        L("1D1D1D", Gold, "F5C542", Deep, Broad, SkinTrait.Baller),                        // 6 baller
        L("FF8F00", White, "E65100", Fair, Standard),                                      // 7
        L("00ACC1", White, "006064", Brown, Tall),                                         // 8
        L("3949AB", Gold, "1A237E", Light, Standard),                                      // 9
        L("7CB342", Black, "33691E", Tan, Broad),                                          // 10
        L("F4511E", Black, "BF360C", Deep, Tall),                                          // 11
        L("546E7A", White, "263238", Fair, Standard),                                      // 12
        L("8D6E63", White, "4E342E", Brown, Broad),                                        // 13
        L("26C6DA", White, "F06292", Light, Slim, SkinTrait.Female),                       // 14
        L("FDD835", Black, "212121", Tan, Standard),                                       // 15
        L("5E35B1", Gold, "311B92", Deep, Tall),                                           // 16
        L("00897B", White, "004D40", Fair, Broad),                                         // 17
        L("FFE14D", Rgba.Hex("FFF59D"), "8BC34A", Light, Tall, SkinTrait.BananaOpponents), // 18 banana
        L("C62828", Gold, "212121", Brown, Standard),                                      // 19
        L("0D47A1", Rgba.Hex("90CAF9"), "FFFFFF", Tan, Broad),                             // 20
        L("212121", Rgba.Hex("E53935"), "E53935", Fair, Standard),                         // 21
        L("9E9D24", Black, "827717", Deep, Tall),                                          // 22
        L("FF80AB", White, "FFFFFF", Light, Standard),                                     // 23
        L("4DD0E1", Rgba.Hex("1D2633"), "FFD23A", Brown, Broad),                           // 24
        L("F57C00", Rgba.Hex("5D4037"), "3E2723", Tan, Heavy, SkinTrait.Heavy),            // 25 heavy
        L("B0BEC5", Black, "FFD23A", Deep, Tall),                                          // 26
    };

    /// <summary>Raw looks by skin number.</summary>
    public static readonly CharacterLook[] Looks = Array.ConvertAll(Rows, r => r.look);

    /// <summary>Raw traits of skin i; none for a number outside the table.</summary>
    public static SkinTrait TraitsOf(int skin) => skin >= 0 && skin < Rows.Length ? Rows[skin].traits : SkinTrait.None;

    private static Material? _baller;
    /// <summary>The baller skin's sheen; every other skin keeps the plain body material.</summary>
    public static Material BallerMat => _baller ??= new Material("Baller", Rgba.Hex("FFF1C8"));

    /// <summary>The body material a skin with these traits is worn with.</summary>
    public static Material MaterialFor(SkinTrait traits) => traits.HasFlag(SkinTrait.Baller) ? BallerMat : CharacterArt.BodyMaterial;

    /// <summary>The raw skin table; entry 5 carries the default look's icon so the set-up swap keeps looks and icons together.</summary>
    public static List<SkinAsset> Table()
    {
        var list = new List<SkinAsset>(Rows.Length);
        for (var i = 0; i < Rows.Length; i++) list.Add(new SkinAsset(Rows[i].look, Icon(i), Rows[i].traits));
        return list;
    }

    /// <summary>The team-mate worn heavy: the standard template, re-dressed broad and low.</summary>
    public static readonly Template HeavyTeamMate = new("HeavyTeamMate", s =>
    {
        var root = s.Instantiate(CharacterArt.TeamMate, Vector3.Zero, Quaternion.Identity);
        root.Name = "HeavyTeamMate";
        if (root.GetComponentInChildren<PlayerScript>(true) is { smr: { } body }) CharacterArt.Dress(body, Looks[HeavySkin]);
        return root;
    });

    /// <summary>Skin i's shop icon: a bust in its colours, drawn once.</summary>
    public static int Icon(int skin)
    {
        string name = "skin.icon." + skin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int id = UiTextures.Find(name);
        return id >= 0 ? id : UiTextures.Register(name, IconSize, IconSize, DrawIcon(Rows[skin].look, Rows[skin].traits));
    }

    private static readonly Rgba CardTop = Rgba.Hex("EAF2FF"), CardBottom = Rgba.Hex("B9CBEA");

    /// <summary>The shop card behind an icon at p (-1..1, y down): a rounded square, lighter at the top.</summary>
    public const float CardCorner = 0.22f;

    public static Rgba CardAt(Vector2 p)
    {
        const float r = CardCorner;
        var d = Vector2.Abs(p) - new Vector2(1f - r);
        float dist = Vector2.Max(d, Vector2.Zero).Length() - r;
        return dist > 0f ? Rgba.Clear : Rgba.Lerp(CardTop, CardBottom, (p.Y + 1f) * 0.5f);
    }

    private static byte[] DrawIcon(CharacterLook look, SkinTrait traits)
    {
        var px = new byte[IconSize * IconSize * 4];
        float wide = MathF.Min(look.Build.X, 1.25f);
        for (var y = 0; y < IconSize; y++)
        for (var x = 0; x < IconSize; x++)
        {
            var p = new Vector2((x + 0.5f) / IconSize * 2f - 1f, (y + 0.5f) / IconSize * 2f - 1f);
            var c = CardAt(p);
            // Shoulders and chest, broad or slim with the build; the trousers' band at the bottom.
            var sh = new Vector2(p.X / wide, p.Y - 0.78f);
            if (sh.X * sh.X / 0.72f + sh.Y * sh.Y / 0.36f < 1f) c = p.Y > 0.82f ? look.Trousers : look.Jersey;
            if (MathF.Abs(p.X) < 0.1f && p.Y > 0.05f && p.Y < 0.3f) c = look.SkinTone;
            // Face, then the helmet over its top and back, then the face bar.
            var head = p - new Vector2(0f, -0.22f);
            if (head.LengthSquared() < 0.2f) c = look.SkinTone;
            if (head.LengthSquared() < 0.27f && (head.Y < -0.05f || MathF.Abs(head.X) > 0.34f)) c = look.Helmet;
            if (MathF.Abs(head.Y - 0.14f) < 0.04f && MathF.Abs(head.X) < 0.32f) c = Palette.FaceBar;
            if (traits.HasFlag(SkinTrait.Helmet) && (p - new Vector2(0f, -0.78f)).LengthSquared() < 0.03f) c = Palette.Coin;
            if (traits.HasFlag(SkinTrait.Baller) && MathF.Abs(p.X) < 0.08f && p.Y > 0.42f && p.Y < 0.82f) c = Gold;
            // The figure is cut to the card's rounded corners.
            if (CardAt(p).A <= 0f) c = Rgba.Clear;
            int i = (y * IconSize + x) * 4;
            px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
            px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
            px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
            px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
        }
        return px;
    }
}
