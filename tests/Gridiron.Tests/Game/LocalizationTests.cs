/*
 * Checks the game's translations from the choice of language to the words, fonts and logo on
 * screen. LanguageScope sets the platform language, and it must be opened before the fixture
 * because the scene picks its language while it is built. Some tests read single labels or fonts,
 * others walk every text of the main scene and the shop. The last part measures each translated
 * label against its box, with TextMetrics.Current replaced for that time and restored afterwards.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>The main scene or the shop built in a language; the language goes back to English after.</summary>
internal sealed class LanguageScope : IDisposable
{
    /// <summary>
    /// The language is a static setting shared by all tests, so a scope left open would change the
    /// scenes built later. Opened before a fixture in the same block, it is disposed after it.
    /// </summary>
    public LanguageScope(SystemLanguage language) => Platform.SystemLanguage = language;
    public void Dispose() => Platform.SystemLanguage = SystemLanguage.English;
}

public sealed class LocalizationTests
{
    /// <summary>
    /// Ordered by language index less one: Translated[0] has index 1, Japanese 2 and traditional
    /// Chinese 3.
    /// </summary>
    public static readonly SystemLanguage[] Translated =
        { SystemLanguage.ChineseSimplified, SystemLanguage.Japanese, SystemLanguage.ChineseTraditional };

    /// <summary>
    /// Plain Chinese counts as simplified, and a language without a translation gets English, index
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, 0)]
    [InlineData(SystemLanguage.ChineseSimplified, 1)]
    [InlineData(SystemLanguage.Japanese, 2)]
    [InlineData(SystemLanguage.ChineseTraditional, 3)]
    [InlineData(SystemLanguage.Chinese, 1)]
    [InlineData(SystemLanguage.Other, 0)]
    public void The_system_language_picks_the_language_index_and_international(SystemLanguage language, int lindx)
    {
        using var lang = new LanguageScope(language);
        using var f = new ScreenFixture(level: 1);
        Assert.Equal(lindx, CustomStatic.Instance!.lindx);
        Assert.Equal(lindx != 0, CustomStatic.Instance.international);
    }

    /// <summary>
    /// The first number is how many fonts are given, the second the index of the one expected, with
    /// -1 for the default font.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]   // three fonts: the language's own
    [InlineData(2, 1)]   // Japanese with two fonts given: fonts[1]
    [InlineData(1, -1)]  // with one: the default font
    [InlineData(0, -1)]
    public void A_language_without_its_font_falls_back_to_the_default_font(int given, int expected)
    {
        var all = new TextFont?[] { TextFont.Get("a.otf"), TextFont.Get("b.otf"), TextFont.Get("c.otf") };
        var fallback = TextFont.Get("default.otf");
        // The slice passes only the first fonts, so with one given Japanese would index past the
        // end and must fall back.
        var font = Localization.FontFor(all[..given], fallback, Localization.Japanese);
        Assert.Same(expected < 0 ? fallback : all[expected], font);
    }

    [Theory]
    [InlineData(SystemLanguage.English, 3, "LEVEL 3")]
    [InlineData(SystemLanguage.English, 0, "TUTORIAL")]
    [InlineData(SystemLanguage.Japanese, 3, "レベル 3")]
    [InlineData(SystemLanguage.Japanese, 0, "チュートリアル")]
    [InlineData(SystemLanguage.ChineseTraditional, 12, "關卡 12")]
    public void Level_texts_read_the_translation_and_the_level_or_the_tutorial_label(SystemLanguage language, int level, string shown)
    {
        using var lang = new LanguageScope(language);
        using var f = new ScreenFixture(level);
        foreach (var t in ScreenFixture.Canvas.levelTexts)
        {
            Assert.Equal(shown, t.Text);
            // A null font stands for the game's own font, which only English uses; a translation
            // must bring one with it.
            Assert.Equal(language == SystemLanguage.English, t.Font == null);
        }
    }

    [Fact]
    public void The_menu_logo_is_the_language_s_own_and_each_language_has_one()
    {
        // Collects one texture id per language index, so the count at the end shows that no two
        // languages share a logo.
        int[] ids = new int[4];
        for (var l = 0; l < 4; l++)
        {
            using var lang = new LanguageScope(l == 0 ? SystemLanguage.English : Translated[l - 1]);
            using var f = new ScreenFixture(level: 1);
            var loc = LocalizationManager.Instance!;
            ids[l] = loc.logo!.TextureId;
            var tex = UiTextures.Get(ids[l])!;
            Assert.Equal(MenuLogo.Size, new Vector2(tex.Width, tex.Height));
            // Clear corners, something drawn in the middle: the picture decoded, not a blank.
            Assert.Equal(0, tex.Pixels[3]);
            Assert.Contains(tex.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
        }
        Assert.Equal(4, ids.Distinct().Count());
    }

    [Fact]
    public void A_label_under_a_child_object_takes_the_place_of_its_english_picture()
    {
        EngineLoop.Reset(1);
        var s = new Scene("child");
        Scene.Current = s;
        var canvas = Canvas.Create(s, "C");
        var picture = UiKit.Image(UiKit.Node(canvas.Rect, "Picture"), Rgba.White, ImageShape.Texture);
        var child = UiKit.Node(picture.Rect()!, "child");
        var text = UiKit.Text(UiKit.Node(child, "Text"), "NEXT", 60f);
        // Both the text and the node between it and the picture are off, so switching on the text
        // alone would not make it visible.
        child.Owner.SetActive(false);
        text.Owner.SetActive(false);
        // This label has no picture above it: only its words and font change.
        var plain = UiKit.Text(UiKit.Node(canvas.Rect, "Plain"), "RETRY", 60f);
        var font = TextFont.Get("x.otf");

        // Each entry pairs a text with its English key, by which the translation is looked up.
        Localization.Apply(new[] { LocalizationText.Of(text, "NEXT"), LocalizationText.Of(plain, "RETRY") }, font, Localization.Japanese);

        Assert.Equal("次へ", text.Text);
        Assert.True(text.Owner.ActiveInHierarchy);
        Assert.False(picture.Enabled);
        Assert.Equal("リトライ", plain.Text);
        Assert.Same(font, plain.Font);
        s.Dispose();
    }

    [Fact]
    public void English_keeps_the_authored_strings_and_fonts()
    {
        using var f = new ScreenFixture(level: 2);
        var loc = LocalizationManager.Instance!;
        Assert.NotEmpty(loc.texts);
        // Level texts are left out because they are rewritten with the level number and so no
        // longer equal their key.
        foreach (var lt in loc.texts.Where(x => !ScreenFixture.Canvas.levelTexts.Contains(x.text!)))
        {
            Assert.Null(lt.text!.Font);
            // Authored texts may begin with spaces that the key does not have.
            Assert.Equal(lt.text.GetComponent<Translatable>()!.key, lt.text.Text.TrimStart());
        }
        Assert.Equal(MenuLogo.Texture(0), loc.logo!.TextureId);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_on_every_screen_is_in_the_language_and_drawn_with_a_font_that_has_its_glyphs(SystemLanguage language)
    {
        using var lang = new LanguageScope(language);
        // Level 0 is the tutorial, so its hint gets checked too. The block ends the main scene
        // before the shop is built.
        using (var f = new ScreenFixture(level: 0))
        {
            // Through play, the tutorial's late hint, the pause panel, the settings and the publisher's
            // screens (each built when it first shows), so late and rewritten labels show too.
            f.StartPlay();
            f.Frames(OnBoardScript.HintDelayFrames + 5);
            PausePanel.Open();
            PausePanel.Close();
            ScreenFixture.Canvas.OpenSettings(true);
            ScreenFixture.Canvas.OpenSettings(false);
            var publisher = f.Scene.FindFirst<PublisherOverlay>()!;
            Assert.NotNull(publisher.BreakCard);
            Assert.NotNull(publisher.PrivacyCard);
            var skip = new List<UIText>();
            // The texts under words and the debug buttons are exempt from translation. Inactive
            // ones are included, because the check also visits hidden texts.
            skip.AddRange(ScreenFixture.Canvas.words!.Owner.GetComponentsInChildren<UIText>(includeInactive: true));
            foreach (var b in ScreenFixture.Canvas.debugBtns) skip.AddRange(b.GetComponentsInChildren<UIText>(includeInactive: true));
            CheckScene(f.Scene, skip);
        }
        using (var shop = new ShopFixture(page: 1, items: 1.5f, level: 4))
        {
            var publisher = Scenes.Current!.FindFirst<PublisherOverlay>()!;
            Assert.NotNull(publisher.PrivacyCard);
            Assert.NotNull(publisher.BreakCard);
            // The shop has no exempt texts, so the list is empty.
            CheckScene(Scenes.Current!, new List<UIText>());
        }
    }

    public static TheoryData<SystemLanguage> Languages => new(Translated);

    // No English word is left on a label, and no character falls back to the missing-glyph box.
    private static void CheckScene(Scene scene, List<UIText> skip)
    {
        var texts = new List<UIText>();
        scene.FindAll(texts);
        foreach (var t in texts)
        {
            if (skip.Contains(t)) continue;
            Assert.False(HasEnglishWord(t.Text), $"'{t.Text}' on {t.Owner.Name} is not translated");
            var font = t.Font == null ? null : FontFile.TryRead(t.Font.FullPath);
            // A label that names a font must find its file; otherwise the glyph checks below would
            // have nothing to read.
            Assert.True(t.Font == null || font != null, $"{t.Font} is not shipped");
            // Goes by runes and not chars, so a character stored as a surrogate pair is looked up
            // as one code point.
            foreach (var r in t.Text.EnumerateRunes())
            {
                if (r.Value == '\n') continue;
                // Without a font of its own the label uses the game's, taken here to cover
                // everything below U+2E80, where the East Asian blocks begin.
                bool has = font?.HasGlyph(r.Value) ?? r.Value < 0x2E80;
                Assert.True(has, $"'{t.Text}' on {t.Owner.Name}: {(t.Font?.FileName ?? "the game's font")} has no glyph for U+{r.Value:X4}");
            }
        }
    }

    /// <summary>
    /// Two Latin letters in a row count as a word: "OK" is found, while "+5" or a lone "x" is not,
    /// as any other character sets the run back to 0.
    /// </summary>
    private static bool HasEnglishWord(string s)
    {
        int run = 0;
        foreach (char c in s)
        {
            run = c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' ? run + 1 : 0;
            if (run >= 2) return true;
        }
        return false;
    }

    [Fact]
    public void Every_translation_is_there_covered_by_its_font_and_fits_its_label_at_the_reference_size()
    {
        // English has no entry here, so the font of language l is at l - 1.
        var fonts = Localization.FontFiles.Select(f => FontFile.Read(File.ReadAllBytes(Path.Combine(TextFont.Folder, f)))).ToArray();
        foreach (var row in LocalizationTable.All)
        {
            // A row is the English key followed by its three translations, in language index
            // order.
            Assert.Equal(4, row.Length);
            for (var l = 1; l <= 3; l++)
            {
                Assert.False(string.IsNullOrWhiteSpace(row[l]), $"\"{row[0]}\" has no translation {l}");
                foreach (var r in row[l].EnumerateRunes())
                    Assert.True(r.Value == '\n' || fonts[l - 1].HasGlyph(r.Value), $"{Localization.FontFiles[l - 1]} lacks U+{r.Value:X4} of \"{row[l]}\"");
            }
        }

        var english = FontFile.Read(File.ReadAllBytes(Path.Combine(TextFont.Folder, "DejaVuSans-Bold.ttf")));
        var previous = TextMetrics.Current;
        // Labels are fitted with the metrics set here, so the measured widths come from the real
        // font file.
        TextMetrics.Current = new DrawnMetrics(english);
        try
        {
            foreach (var scene in new[] { GameScenes.Main, GameScenes.Shop })
                foreach (var (label, key) in MarkedLabels(scene))
                    for (var l = 0; l <= 3; l++)
                    {
                        label.Text = LocalizationTable.Say(key, l);
                        label.Font = l == 0 ? null : TextFont.Get(Localization.FontFiles[l - 1]);
                        var box = label.Owner.GetComponent<UIRect>()!.Size;
                        // The share of its size the text keeps when fitted: a 60 label drawn at 54
                        // gives 0.9 and passes, at 45 it gives 0.75 and fails.
                        float kept = label.FitFontSize(box) / label.FontSize;
                        // A little shrinking is the box doing its job; much more and the words are too long for it.
                        Assert.True(kept >= MinKept, $"\"{label.Text}\" ({scene}, {label.Owner.Name}) is drawn at {kept:P0} of its size in its {box} box");
                    }
        }
        finally
        {
            // Also runs after a failed assertion, so neither the metrics nor the last loaded scene
            // carries over to other tests.
            TextMetrics.Current = previous;
            Scenes.Unload();
        }
    }

    /// <summary>
    /// The smallest share of its authored size at which a label may be drawn.
    /// </summary>
    private const float MinKept = 0.8f;

    /// <summary>
    /// Loads a scene afresh and returns its translatable labels with their keys. The scene stays
    /// loaded because the caller measures the labels in it; the next call or the caller's finally
    /// unloads it.
    /// </summary>
    private static List<(UIText, string)> MarkedLabels(string scene)
    {
        EngineLoop.Reset(3);
        Prefs.Store = new MemoryPrefsStore();
        GameScenes.Register();
        Scenes.Unload();
        Scenes.LoadNow(scene);
        EngineLoop.Step();
        // The fever bar and the tutorial hint are made in play; build them here.
        if (scene == GameScenes.Main)
        {
            // Has to come before the search below, or the labels of these two would go unmeasured.
            FeverArt.BuildBar(ScreenFixture.Canvas.InGame!.GetComponent<UIRect>()!);
            SceneryArt.BuildReleaseHint(Scenes.Current!);
        }
        var marks = new List<Translatable>();
        Scenes.Current!.FindAll(marks);
        var labels = marks.Select(m => (m.GetComponent<UIText>()!, m.key)).ToList();
        // Guards the caller's loop, which would pass without checking anything if the search found
        // no labels.
        Assert.True(labels.Count > 10, $"{scene} marks only {labels.Count} labels");
        return labels;
    }

    /// <summary>The game font's advances as the window draws them: the line's height is the font size.</summary>
    private sealed class DrawnMetrics(FontFile file) : TextMetrics
    {
        /// <summary>
        /// Both values are in ems, so the quotient is the advance per unit of line height: 0.6 over
        /// a line of 1.2 gives 0.5 of the font size.
        /// </summary>
        public override float Advance(int codepoint) => file.Advance(codepoint) / file.LineHeightEm;
    }
}
