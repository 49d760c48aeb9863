using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A UI text with its translations: 0 Simplified Chinese, 1 Japanese, 2 Traditional Chinese.</summary>
public record struct LocalizationText(UIText? text, string[] translations)
{
    /// <summary>The label's translations from the table; a label without a row is a build error.</summary>
    public static LocalizationText Of(UIText? text, string english) => new(text, LocalizationTable.Translations(english));

    // The main scene marks a few dozen labels: room for them at once instead of growing to it.
    private const int MarksRoom = 64;

    /// <summary>Adds every marked label of the scene not yet in the list, in creation order.</summary>
    public static void Collect(Scene scene, List<LocalizationText> into)
    {
        var marks = new List<Translatable>(MarksRoom);
        scene.FindAll(marks);
        into.EnsureCapacity(into.Count + marks.Count);
        foreach (var m in marks)
        {
            if (m.GetComponent<UIText>() is not { } t || Holds(into, t)) continue;
            into.Add(Of(t, m.key));
        }
    }

    /// <summary>The list already has this label.</summary>
    public static bool Holds(List<LocalizationText> texts, UIText label)
    {
        for (var i = 0; i < texts.Count; i++)
            if (texts[i].text == label) return true;
        return false;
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
