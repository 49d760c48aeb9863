using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The language index, its fonts, and how a list of texts is put into a language.</summary>
public static class Localization
{
    public const int English = 0, SimplifiedChinese = 1, Japanese = 2, TraditionalChinese = 3;

    /// <summary>The language index of a system language; languages without texts read English.</summary>
    public static int IndexOf(SystemLanguage language) => language switch
    {
        SystemLanguage.English => English,
        SystemLanguage.ChineseSimplified => SimplifiedChinese,
        SystemLanguage.Japanese => Japanese,
        SystemLanguage.ChineseTraditional => TraditionalChinese,
        SystemLanguage.Chinese => SimplifiedChinese,
        _ => English,
    };

    /// <summary>The scene's language index (English where the scene has no <see cref="CustomStatic"/>).</summary>
    public static int Current => CustomStatic.Instance?.lindx ?? English;

    /// <summary>The shipped font of each language but English, index lindx - 1; each holds just the glyphs of its texts.</summary>
    public static readonly string[] FontFiles =
    {
        "NotoSansCJKsc-Black-subset.otf",
        "NotoSansCJKjp-Black-subset.otf",
        "NotoSansCJKtc-Black-subset.otf",
    };

    private static TextFont[]? _fonts;

    /// <summary>A fresh array of the languages' fonts, for a scene to own.</summary>
    public static TextFont?[] Fonts() => (TextFont?[])(_fonts ??= Array.ConvertAll(FontFiles, TextFont.Get)).Clone();

    /// <summary><c>fonts[lindx - 1]</c> when there are that many, else the default font.</summary>
    public static TextFont? FontFor(TextFont?[] fonts, TextFont? defaultFont, int lindx) =>
        lindx >= 1 && fonts.Length >= lindx ? fonts[lindx - 1] : defaultFont;

    /// <summary>
    /// Gives every text the font and its string in language lindx; nothing for English.
    /// levelText, when given, writes the strings of the texts it says are level texts.
    /// </summary>
    public static void Apply(IReadOnlyList<LocalizationText> texts, TextFont? font, int lindx, Func<LocalizationText, string?>? levelText = null)
    {
        if (lindx == English) return;
        foreach (var lt in texts)
        {
            if (lt.text is not { } t) continue;
            t.Font = font;
            string s = levelText?.Invoke(lt) ?? lt.translations[lindx - 1];
            t.Text = Padding(t.Text) + s;
            ShowInPlaceOfPicture(t);
        }
    }

    /// <summary>Sets a text the code writes as it goes (a prefix with a number, an on/off word) in the scene's language.</summary>
    public static void Say(UIText? t, string english, string suffix = "")
    {
        if (t == null) return;
        int l = Current;
        t.Text = LocalizationTable.Say(english, l) + suffix;
        if (l != English) t.Font = FontOf(l);
    }

    /// <summary>
    /// Puts the marked labels of a screen built in play into the scene's language, whether or not
    /// the scene's localiser has run or hears of them; putting a label into its language twice
    /// leaves it as once.
    /// </summary>
    public static void ApplyTo(SceneObject screen)
    {
        int l = Current;
        if (l == English) return;
        var marks = screen.GetComponentsInChildren<Translatable>(includeInactive: true);
        var texts = new List<LocalizationText>(marks.Count);
        foreach (var m in marks)
            if (m.GetComponent<UIText>() is { } t) texts.Add(LocalizationText.Of(t, m.key));
        Apply(texts, FontOf(l), l);
    }

    private static TextFont? FontOf(int lindx) => FontFor(_fonts ??= Array.ConvertAll(FontFiles, TextFont.Get), null, lindx);

    // Leading spaces make room for an icon on the label's left; the translation keeps them.
    private static string Padding(string s)
    {
        int n = 0;
        while (n < s.Length && s[n] == ' ') n++;
        return s[..n];
    }

    // A label under an object named "child" stands in for an English picture: show it, hide the picture.
    private static void ShowInPlaceOfPicture(UIText t)
    {
        var o = t.Owner;
        var child = o.Name == "child" ? o : o.Transform.Parent?.Owner is { Name: "child" } p ? p : null;
        if (child == null) return;
        child.SetActive(true);
        o.SetActive(true);
        if (child.Transform.Parent?.Owner.GetComponent<UIImage>() is { } picture) picture.Enabled = false;
    }
}
