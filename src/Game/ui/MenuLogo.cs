using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The game's name on the menu, one picture per language, drawn by tools/build-logos.sh.</summary>
public static class MenuLogo
{
    /// <summary>In the language index order.</summary>
    public static readonly string[] Files = { "logo-en.png", "logo-zh-Hans.png", "logo-ja.png", "logo-zh-Hant.png" };

    // In the open field below the zone bar, clear of the shop buttons on the right.
    public static readonly Vector2 Size = new(640f, 260f);
    public const float CentreY = 800f;

    // Every level asks for them again.
    private static readonly string[] TextureNames = Files.Select((_, i) => "logo." + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "logos");

    /// <summary>The logo of language lindx, loaded once; -1 (nothing drawn) when its file is missing.</summary>
    public static int Texture(int lindx)
    {
        string name = TextureNames[lindx];
        int id = UiTextures.Find(name);
        if (id >= 0) return id;
        var path = Path.Combine(Folder, Files[lindx]);
        if (!File.Exists(path)) return -1;
        var (w, h, rgba) = PngImage.Decode(File.ReadAllBytes(path));
        return UiTextures.Register(name, w, h, rgba);
    }

    /// <summary>The logos of the three languages after English, index lindx - 1.</summary>
    public static int[] Translated() => new[] { Texture(1), Texture(2), Texture(3) };

    public static UIImage Build(UIRect menu)
    {
        var img = UiKit.Image(UiKit.At(menu, "Logo", UiKit.Top, new Vector2(0f, CentreY), Size), Rgba.White, ImageShape.Texture);
        img.TextureId = Texture(0);
        return img;
    }
}
