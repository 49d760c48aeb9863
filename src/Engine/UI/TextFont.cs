namespace Gridiron.Engine;

/// <summary>
/// A font file in the game's assets/fonts folder. Texts without one use the game's own font; a
/// host draws each font from its file, and until it does the layout measures with
/// <see cref="TextMetrics.For"/>.
/// </summary>
public sealed class TextFont
{
    private static readonly Dictionary<string, TextFont> ByFile = new(StringComparer.Ordinal);
    private static readonly List<TextFont> All = new();

    private TextFont(int id, string fileName)
    {
        Id = id;
        FileName = fileName;
    }

    /// <summary>
    /// The em of these fonts at font size 1: that of the game's own font (DejaVu Sans, a 2048-unit
    /// em in a 2384-unit line), so a translated label reads as large as the English one.
    /// </summary>
    public const float EmPerSize = 0.86f;

    /// <summary>1 and up, in order of first use; 0 stands for the game's own font.</summary>
    public int Id { get; }
    public string FileName { get; }

    public static IReadOnlyList<TextFont> Registered => All;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    public string FullPath => Path.Combine(Folder, FileName);

    /// <summary>The one font of this file name: fonts are assets, not scene state.</summary>
    public static TextFont Get(string fileName)
    {
        if (ByFile.TryGetValue(fileName, out var f)) return f;
        f = new TextFont(All.Count + 1, fileName);
        All.Add(f);
        ByFile[fileName] = f;
        return f;
    }

    public override string ToString() => FileName;
}
