using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Puts the main scene into the player's language at its first frame: the menu's logo, then every
/// marked text's font and string. Level texts read the translation and the level, or the tutorial
/// label on level 0. Nothing changes in English.
/// </summary>
public sealed class LocalizationManager : Component
{
    public static LocalizationManager? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<LocalizationManager> Slot = new();

    public List<LocalizationText> texts = new();
    /// <summary>Only its translations are used.</summary>
    public LocalizationText tutorialText = LocalizationText.Of(null, "TUTORIAL");
    /// <summary>Font per language, index lindx - 1.</summary>
    public TextFont?[] fonts = Localization.Fonts();
    public TextFont? defaultFont;
    /// <summary>Logo texture per language, index lindx - 1.</summary>
    public int[] logos = MenuLogo.Translated();
    public UIImage? logo;

    private bool applied;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        LocalizationText.Collect(Scene, texts);
        Apply();
    }

    public void Apply()
    {
        applied = true;
        int l = Localization.Current;
        if (l == Localization.English) return;
        if (logo != null) logo.TextureId = logos[l - 1];
        Localization.Apply(texts, Localization.FontFor(fonts, defaultFont, l), l, LevelText);
    }

    /// <summary>A label that appears after the first frame: localised at once. Before it, the collection finds it.</summary>
    public void AddLate(UIText label, string key)
    {
        if (!applied || LocalizationText.Holds(texts, label)) return;
        var lt = LocalizationText.Of(label, key);
        texts.Add(lt);
        int l = Localization.Current;
        Localization.Apply(new[] { lt }, Localization.FontFor(fonts, defaultFont, l), l, LevelText);
    }

    private string? LevelText(LocalizationText lt)
    {
        if (lt.text == null || CanvasScript.inst is not { } cs || !cs.levelTexts.Contains(lt.text)) return null;
        int l = Localization.Current;
        return GCM.cl == 0 ? tutorialText.translations[l - 1]
            : lt.translations[l - 1] + " " + GCM.cl.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
