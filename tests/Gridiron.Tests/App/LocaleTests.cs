/*
 * Checks how the game picks its language: from a POSIX locale name, from the environment variables
 * in their order, from --lang, and from a recording. The first two are pure lookups on Locale and
 * the third goes through Options.Parse. The last one records a short game in Japanese, replays it
 * through Launcher and compares the state hashes in the two reports.
 */
using System.Text.Json;
using Gridiron.App;
using Gridiron.App.Replay;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.App;

public sealed class LocaleTests
{
    /// <summary>
    /// The encoding after a dot and the modifier after an at sign do not count. For Chinese a
    /// script beats a region, so zh_Hant_CN is Traditional although CN alone means Simplified, and
    /// a bare zh stays undecided as Chinese. C and POSIX mean English, and a language the list does
    /// not name gives Other.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_Hant_CN", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh.UTF-8", SystemLanguage.Chinese)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("fr_FR.UTF-8", SystemLanguage.Other)]
    [InlineData("de_DE@euro", SystemLanguage.Other)]
    public void A_locale_name_tells_the_language(string locale, SystemLanguage language) =>
        Assert.Equal(language, Locale.Parse(locale));

    /// <summary>
    /// An empty value counts as unset and falls through to the next variable, but C is a real
    /// setting: it stops the search and gives English even when LANG is Japanese.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "zh_CN.UTF-8", "fr_FR.UTF-8", SystemLanguage.Japanese)]
    [InlineData(null, "zh_TW.UTF-8", "ja_JP.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("", "", "ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("C", null, "ja_JP.UTF-8", SystemLanguage.English)]
    [InlineData(null, null, null, SystemLanguage.English)]
    public void LC_ALL_then_LC_MESSAGES_then_LANG_the_first_one_set_wins(string? all, string? messages, string? lang, SystemLanguage language)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in, so the locale of the machine running the tests has no effect. A
        // missing or null entry reads as unset.
        Assert.Equal(language, Locale.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void The_lang_option_takes_the_four_codes_and_nothing_else()
    {
        Assert.Equal(SystemLanguage.Japanese, Options.Parse(new[] { "--lang", "ja" }).Lang);
        Assert.Equal(SystemLanguage.ChineseTraditional, Options.Parse(new[] { "--lang=zh-Hant" }).Lang);
        // The codes are matched without regard to case.
        Assert.Equal(SystemLanguage.ChineseSimplified, Options.Parse(new[] { "--lang", "zh-hans" }).Lang);
        Assert.Equal(SystemLanguage.English, Options.Parse(new[] { "--lang", "en" }).Lang);
        // Null means no choice was made on the command line, which differs from choosing English.
        Assert.Null(Options.Parse(Array.Empty<string>()).Lang);
        // French is an error here, whereas a French locale name quietly becomes Other.
        var ex = Assert.Throws<OptionsException>(() => Options.Parse(new[] { "--lang", "fr" }));
        Assert.Contains("en, zh-Hans, ja, zh-Hant", ex.Message);
        Assert.Contains("--lang L", Options.Usage());
    }

    [Fact]
    public void A_replay_plays_in_the_language_it_was_recorded_in()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gridiron-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "ja.grr");
            var rec = Run("--headless", "--autoplay", "--lang", "ja", "--level", "2", "--seed", "3", "--frames", "900", "--record", file, "--report", "-");
            Assert.True(rec.code == 0, rec.stderr);
            Assert.Equal(SystemLanguage.Japanese, Recording.Load(file).Language);
            // The recording run has put the language back, so the replay below must get Japanese
            // from the file and cannot inherit it.
            Assert.Equal(SystemLanguage.English, Platform.SystemLanguage);

            var rep = Run("--headless", "--replay", file, "--report", "-");
            Assert.True(rep.code == 0, rep.stderr);
            Assert.Equal(Hash(rec.stdout), Hash(rep.stdout));
        }
        finally
        {
            // The runs may leave a scene loaded, and this class has no Dispose, so the test cleans
            // up itself.
            Scenes.Unload();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string? Hash(string report) => JsonDocument.Parse(report).RootElement.GetProperty("stateHash").GetString();

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
