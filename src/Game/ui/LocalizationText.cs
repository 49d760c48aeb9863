using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A UI text with its translations: 0 Simplified Chinese, 1 Japanese, 2 Traditional Chinese.</summary>
public record struct LocalizationText(UIText? text, string[] translations)
{
    /// <summary>The label's translations from the table; a label without a row is a build error.</summary>
    public static LocalizationText Of(UIText? text, string english) => new(text, LocalizationTable.Translations(english));

    /// <summary>Adds every marked label of the scene not yet in the list, in creation order.</summary>
    public static void Collect(Scene scene, List<LocalizationText> into)
    {
        var marks = new List<Translatable>();
        scene.FindAll(marks);
        foreach (var m in marks)
        {
            if (m.GetComponent<UIText>() is not { } t || into.Exists(x => x.text == t)) continue;
            into.Add(Of(t, m.key));
        }
    }
}

/// <summary>
/// Marks a label that the language rewrites. The scene's localiser collects the marks at its first
/// frame; a label marked later (the fever bar, the tutorial's hint) is handed to it as it is made.
/// </summary>
public sealed class Translatable : Component
{
    /// <summary>The English text the translations are found by.</summary>
    public string key = "";
}

public static class TranslatableExtensions
{
    /// <summary>Marks the label; key defaults to its English text without the leading padding.</summary>
    public static UIText Localized(this UIText t, string? key = null)
    {
        key ??= t.Text.TrimStart();
        if (t.Owner.GetComponent<Translatable>() is { } m) m.key = key;
        else t.Owner.AddComponent(new Translatable { key = key });
        LocalizationManager.Instance?.AddLate(t, key);
        return t;
    }

    /// <summary>Marks a button's label.</summary>
    public static UIButton Localized(this UIButton b)
    {
        b.GetComponentInChildren<UIText>(includeInactive: true)?.Localized();
        return b;
    }
}
