using Gridiron.Engine;

namespace Gridiron.App;

/// <summary>The player's language from the desktop's locale, or from --lang.</summary>
public static class Locale
{
    /// <summary>Read in this order; the first one set wins, as the C library does for messages.</summary>
    public static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>The codes --lang takes, in the game's language order.</summary>
    public static readonly (string Code, SystemLanguage Language)[] Codes =
    {
        ("en", SystemLanguage.English),
        ("zh-Hans", SystemLanguage.ChineseSimplified),
        ("ja", SystemLanguage.Japanese),
        ("zh-Hant", SystemLanguage.ChineseTraditional),
    };

    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in Variables)
            if (variable(name) is { Length: > 0 } value) return Parse(value);
        return SystemLanguage.English;
    }

    /// <summary>A POSIX locale name such as "ja_JP.UTF-8", "zh_TW.Big5@stroke" or "zh_Hans_CN".</summary>
    public static SystemLanguage Parse(string locale)
    {
        int cut = locale.IndexOfAny(new[] { '.', '@' });
        var parts = (cut >= 0 ? locale[..cut] : locale).Split('_', '-');
        switch (parts[0].ToLowerInvariant())
        {
            case "" or "c" or "posix" or "en": return SystemLanguage.English;
            case "ja": return SystemLanguage.Japanese;
            case "zh": break;
            default: return SystemLanguage.Other;
        }
        // A script says more than a region: zh_Hant_CN is written in Traditional characters.
        foreach (var p in parts.Skip(1))
        {
            if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
        }
        foreach (var p in parts.Skip(1))
        {
            switch (p.ToUpperInvariant())
            {
                case "CN" or "SG": return SystemLanguage.ChineseSimplified;
                case "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }

    /// <summary>The value check of --lang.</summary>
    public static object Option(string raw)
    {
        foreach (var (code, language) in Codes)
            if (code.Equals(raw, StringComparison.OrdinalIgnoreCase)) return language;
        throw new FormatException("expected one of " + string.Join(", ", Codes.Select(c => c.Code)));
    }

    public static string CodeOf(SystemLanguage language)
    {
        foreach (var (code, l) in Codes) if (l == language) return code;
        return language.ToString();
    }
}
