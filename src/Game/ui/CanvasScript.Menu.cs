using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The menu's buttons and the settings panel.</summary>
public sealed partial class CanvasScript
{
    /// <summary>The settings overlay, built the first time it opens; while it is up a tap does not start play.</summary>
    public SceneObject? SettingsParent;
    public SceneObject? privacyButton;
    /// <summary>The toggles' "off" marks, once the overlay is built.</summary>
    public SceneObject? hapticOff, soundOff, valueOff;
    // Most levels never open the settings, so their overlay waits for the first opening.
    private UIRect? _settingsHome;
    /// <summary>Menu controls whose area never starts play.</summary>
    public readonly List<UIRect> menuButtons = new();

    /// <summary>A menu control under the finger, or the finger's press already taken by a control.</summary>
    public bool PressedButton()
    {
        if (Finger.ConsumedByUi) return true;
        for (var i = 0; i < menuButtons.Count; i++)
            if (menuButtons[i].Owner.ActiveInHierarchy && UiSystem.ContainsInRect(menuButtons[i], Finger.Position)) return true;
        return false;
    }

    public void OpenShop(int indx)
    {
        Haptics.inst?.HapticVibrate(1);
        SaveKeys.ShopPage.Set(indx);
        Scenes.Load(GameScenes.Shop);
    }

    /// <summary>The settings overlay will be built under root the first time it opens.</summary>
    public void SettingsUnder(UIRect root) => _settingsHome = root;

    public void OpenSettings(bool b)
    {
        Haptics.inst?.HapticVibrate(0);
        if (b) BuildSettings();
        SettingsParent?.SetActive(b);
        if (b)
        {
            privacyButton?.SetActive(true);
            Platform.Publisher.HideCrossPromo();
        }
        else
        {
            Platform.Publisher.ShowCrossPromo();
        }
    }

    private void BuildSettings()
    {
        if (SettingsParent != null || _settingsHome is not { } root) return;
        SettingsLayout.Build(root, this);
        // Drawn where it always was: under the load screen, above every other screen.
        if (loadscreen is { } cover && cover.Transform.Parent == root.Transform)
            SettingsParent!.Transform.SetSiblingIndex(cover.Transform.SiblingIndex);
        GetSetHaptic(false);
        GetSetSound(false);
        GetSetValue(false);
    }

    public void OpenPrivacyPolicy()
    {
        Platform.Publisher.ShowPrivacySettings();
        Haptics.inst?.HapticVibrate(0);
    }

    public void DisableInGamePointer() => inGamePointer?.SetActive(false);

    public void GetSetHaptic(bool toggle)
    {
        var key = SaveKeys.Haptic;
        if (toggle)
        {
            SaveKeys.Toggle(key);
            // Felt only when haptics were on before the switch: HasHaptics changes below.
            Haptics.inst?.HapticVibrate(0);
        }
        bool on = key.Get() == 1;
        hapticOff?.SetActive(!on);
        if (GCM.inst != null) GCM.inst.HasHaptics = on;
    }

    public void GetSetSound(bool toggle)
    {
        var key = SaveKeys.Sound;
        if (toggle)
        {
            SaveKeys.Toggle(key);
            Haptics.inst?.HapticVibrate(0);
        }
        bool on = key.Get() == 1;
        soundOff?.SetActive(!on);
        if (GCM.inst != null) GCM.inst.HasAudio = on;
    }

    public void GetSetValue(bool toggle)
    {
        if (toggle) SaveKeys.Toggle(SaveKeys.Value);
        valueOff?.SetActive(SaveKeys.Value.Get() != 1);
    }
}
