using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The canvas and its screens, built for the 1080 x 1920 portrait reference.</summary>
public static class UiScene
{
    public static void Install(Scene s)
    {
        var canvas = Canvas.Create(s, "Canvas");
        var o = canvas.Owner;
        var cs = o.AddComponent<CanvasScript>();
        var ig = o.AddComponent<InGameScript>();
        var zone = o.AddComponent<GeneralUIScript>();
        o.AddComponent<CustomStatic>();
        var loc = o.AddComponent<LocalizationManager>();

        var root = canvas.Rect;
        // Draw order: the screens, then what stays on top of them, then the overlays.
        MenuLayout.Build(root, cs);
        loc.logo = MenuLogo.Build(cs.Menu!.GetComponent<UIRect>()!);
        InGameLayout.Build(root, cs, ig);
        EndScreensLayout.Build(root, cs);
        HudLayout.Build(root, cs, ig);
        ZoneBarLayout.Build(root, zone);
        cs.SettingsUnder(root);
        HudLayout.BuildLoadScreen(root, cs);

        // A fresh level is drawn once before its first frame sets the phase: only the menu may show then.
        cs.InGame?.SetActive(false);
        cs.Complete?.SetActive(false);
        cs.Fail?.SetActive(false);

        PublisherOverlay.Install(s);
        PauseLayout.Install(s);
    }
}
