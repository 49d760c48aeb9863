/*
 * Checks the layering rules by reading source files as text, without compiling them. Each folder
 * under src/Game may mention types declared in another such folder only if the table in
 * docs/architecture.md allows it, and the Engine and Game layers may not contain the names of the
 * layers above them or of Raylib_cs. Sources picks the files, Code strips comments and strings so
 * that prose does not count as use, and Allowed reads the table.
 */
using Xunit;
using System.Text.RegularExpressions;

namespace Gridiron.Tests;

/// <summary>The folder rules written in docs/architecture.md hold in the source.</summary>
public sealed partial class ArchitectureTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file. Past the
        // drive's root the parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "GridironRelay.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// The separators on both sides make only whole folder names match, so build output is left out
    /// while a folder named "cabin" would stay.
    /// </summary>
    private static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    private static string Code(string file)
    {
        var s = File.ReadAllText(file);
        s = Regex.Replace(s, @"//.*", "");
        // An escaped character is consumed as a pair, so a literal containing \" is replaced whole
        // instead of ending at the inner quote.
        return Regex.Replace(s, "\"(?:[^\"\\\\]|\\\\.)*\"", "\"\"");
    }

    /// <summary>folder -> folders it may use, read from the document's table.</summary>
    private static Dictionary<string, HashSet<string>> Allowed()
    {
        var doc = File.ReadAllLines(Path.Combine(Root, "docs", "architecture.md"));
        var start = Array.FindIndex(doc, l => l.Trim() == "| folder | may use |");
        Assert.True(start >= 0, "docs/architecture.md has no '| folder | may use |' table");
        var rules = new Dictionary<string, HashSet<string>>();
        for (var i = start + 2; i < doc.Length && doc[i].StartsWith('|'); i++)
        {
            // `| A | B, C |` splits into an empty text, A, `B, C` and an empty text, hence indexes
            // 1 and 2. An empty second cell gives an empty set: that folder may use no other.
            var cells = doc[i].Split('|', StringSplitOptions.TrimEntries);
            rules[cells[1]] = cells[2].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        }
        return rules;
    }

    [Fact]
    public void Game_folders_use_only_what_the_document_allows()
    {
        var game = Path.Combine(Root, "src", "Game");
        var folders = Directory.GetDirectories(game).Select(Path.GetFileName).Where(d => d is not ("bin" or "obj")).ToList();
        var rules = Allowed();
        // Folders and table must match exactly; this also guarantees that the lookup of a folder's
        // rules below finds an entry.
        Assert.Equal(folders.OrderBy(f => f), rules.Keys.OrderBy(f => f));

        // Maps each declared type name to its folder. It has to be complete before the second
        // pass, since a file may use a type from a folder visited later. If two folders declare
        // the same name, the first one visited keeps it.
        var home = new Dictionary<string, string>();
        foreach (var folder in folders)
            foreach (var file in Sources(Path.Combine(game, folder!)))
                foreach (Match m in Regex.Matches(Code(file), @"\b(?:class|struct|enum|record|interface)\s+([A-Z]\w*)"))
                    home.TryAdd(m.Groups[1].Value, folder!);

        var broken = new List<string>();
        foreach (var folder in folders)
            foreach (var file in Sources(Path.Combine(game, folder!)))
                foreach (var name in Regex.Matches(Code(file), @"\b[A-Z]\w*\b").Select(m => m.Value).Distinct())
                    if (home.TryGetValue(name, out var other) && other != folder && !rules[folder!].Contains(other))
                        broken.Add($"{folder}/{Path.GetFileName(file)} uses {other}.{name}");
        Assert.Empty(broken);
    }

    [Theory]
    [InlineData("Engine", "Gridiron.Game")]
    [InlineData("Engine", "Gridiron.App")]
    [InlineData("Game", "Gridiron.App")]
    [InlineData("Game", "Raylib_cs")]
    [InlineData("Engine", "Raylib_cs")]
    public void Lower_layers_never_name_the_upper_ones(string layer, string forbidden)
    {
        // A plain substring search, so it finds using directives and fully qualified names alike.
        var hits = Sources(Path.Combine(Root, "src", layer))
            .Where(f => Code(f).Contains(forbidden, StringComparison.Ordinal))
            .Select(Path.GetFileName).ToList();
        Assert.Empty(hits);
    }
}
