/*
 * Adds two icon buttons to the menu's right edge, both made by Add, which differ in icon, label,
 * height and the page number passed to OpenShop. Each is also put in the CanvasScript's
 * menuButtons list.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The menu's two ways into the shop: the skins page and the ball items page.</summary>
public static class ShopMenuButtons
{
    /// <summary>
    /// ShopScript.OnCreated opens the skins for a saved page of 0 and the items for any other
    /// value, so these numbers must agree with it.
    /// </summary>
    public const int SkinsPage = 0, ItemsPage = 1;
    private const float Size = 170f;

    public static void Build(UIRect menu, CanvasScript cs)
    {
        Add(menu, cs, "ShopSkins", "SKINS", SkinArt.Icon(5), SkinsPage, 420f);
        Add(menu, cs, "ShopBalls", "BALLS", ShopIcons.Item(0), ItemsPage, 660f);
    }

    private static void Add(UIRect menu, CanvasScript cs, string name, string label, int icon, int page, float y)
    {
        var r = UiKit.At(menu, name, UiKit.TopRight, new Vector2(-36f, y), new Vector2(Size), UiKit.TopRight);
        UiKit.Image(r, Rgba.White, ImageShape.Texture).TextureId = icon;
        r.Owner.AddComponent<UIButton>().OnClick += () => cs.OpenShop(page);
        UiKit.Label(r, "Label", label, 46f, UiKit.Bottom, new Vector2(0f, 20f), new Vector2(Size + 40f, 60f)).Localized();
        cs.menuButtons.Add(r);
    }
}
