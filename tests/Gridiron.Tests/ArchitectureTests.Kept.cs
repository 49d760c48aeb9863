/*
 * Scans the source text under src for fields carrying the kept mark and compares them with the
 * table in docs/architecture.md, in both directions. MembersOf turns source text into ordered
 * lists of members, KeptRows turns the table into from/to pairs, and CompareKept returns the
 * mismatches of each kind. Declaration order within a file matters, because a table row may name a
 * run by its two ends. One test runs this on the real repository, using Root and Sources from the
 * other half of the class; the other runs it on a small sample to prove that mismatches are
 * noticed.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Gridiron.Tests;

/// <summary>The fields marked as kept but unread and the document's table of them name the same things.</summary>
public sealed partial class ArchitectureTests
{
    private const string KeptMark = "// kept: unread, see docs/architecture.md";

    /// <summary>
    /// The pattern is anchored at column 0, so an indented nested type does not match and its
    /// fields are recorded under the enclosing type's name.
    /// </summary>
    private static readonly Regex TypeLine = new(@"^(?:(?:public|internal|static|sealed|partial|abstract)\s+)*(?:class|struct|record)\s+(\w+)");
    /// <summary>
    /// Needs indentation and at least one listed modifier, then a type, then names followed by ; =
    /// or {. A method does not match because a parenthesis follows its name, while `public int b,
    /// c;` gives one match holding both names.
    /// </summary>
    private static readonly Regex MemberLine = new(
        @"^\s+(?:(?:public|private|protected|internal|static|readonly)\s+)+[\w.]+(?:<[^;=]*?>)?(?:\[\])*\??\s+(\w+(?:\s*,\s*\w+)*)\s*(?:;|=|\{)");

    private readonly record struct Member(string Name, bool Marked);

    /// <summary>
    /// Members in declaration order per file, as Type.name. A mark at a line's end covers that
    /// line; a mark alone on a line covers the declarations below it up to the next blank line.
    /// </summary>
    private static List<List<Member>> MembersOf(IEnumerable<(string file, string text)> sources)
    {
        var all = new List<List<Member>>();
        foreach (var (_, text) in sources)
        {
            var members = new List<Member>();
            string? type = null;
            var block = false;
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.TrimEnd('\r');
                // A blank line ends a block mark, so inserting one between marked fields leaves
                // those below it unmarked.
                if (line.Trim().Length == 0) { block = false; continue; }
                if (line.Trim() == KeptMark) { block = true; continue; }
                if (TypeLine.Match(line) is { Success: true } t) { type = t.Groups[1].Value; continue; }
                // Cutting the comment off keeps its words from being matched as a declaration; the
                // mark itself is looked for in the whole line below.
                var code = line.Split("//")[0];
                if (type == null || MemberLine.Match(code) is not { Success: true } m) continue;
                var marked = block || line.EndsWith(KeptMark, StringComparison.Ordinal);
                // One declaration can name several fields: `b, c` in Pad becomes Pad.b and Pad.c,
                // both with the same mark.
                foreach (var name in m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries))
                    members.Add(new Member($"{type}.{name}", marked));
            }
            all.Add(members);
        }
        return all;
    }

    /// <summary>Names in the first column of the table under "Kept but unread"; `A.x` .. `A.y` is a run of declarations.</summary>
    private static List<(string from, string to)> KeptRows(string[] doc)
    {
        var at = Array.FindIndex(doc, l => l.Trim() == "### Kept but unread");
        Assert.True(at >= 0, "docs/architecture.md has no 'Kept but unread' section");
        var rows = new List<(string, string)>();
        // Only lines with the pipe in their first column count as table rows, here and in the loop
        // below.
        var i = Array.FindIndex(doc, at, l => l.StartsWith('|'));
        Assert.True(i >= 0, "the 'Kept but unread' section has no table");
        // Adding 2 steps over the header and its separator line. Splitting a row at the pipes
        // leaves empty text before the first one, so index 1 is the first column, and one cell may
        // hold several names or runs.
        for (i += 2; i < doc.Length && doc[i].StartsWith('|'); i++)
            foreach (Match m in Regex.Matches(doc[i].Split('|')[1], @"`([\w.]+)`(?:\s*\.\.\s*`([\w.]+)`)?"))
                rows.Add((m.Groups[1].Value, m.Groups[2].Success ? m.Groups[2].Value : m.Groups[1].Value));
        return rows;
    }

    /// <summary>What the table lists and the code does not mark, and what the code marks and the table leaves out.</summary>
    private static (List<string> unmarked, List<string> unlisted) CompareKept(List<List<Member>> files, List<(string from, string to)> rows)
    {
        var listed = new HashSet<string>();
        var unmarked = new List<string>();
        foreach (var (from, to) in rows)
        {
            // A run is resolved inside the one file that declares its first name, so it cannot
            // continue into another file of a partial class.
            var file = files.FirstOrDefault(f => f.Any(m => m.Name == from));
            var start = file?.FindIndex(m => m.Name == from) ?? -1;
            // The search for the end begins at the start, so a run written backwards, such as
            // Pad.c .. Pad.a, is not found and is reported as unmarked.
            var end = file?.FindIndex(Math.Max(start, 0), m => m.Name == to) ?? -1;
            if (start < 0 || end < 0) { unmarked.Add(from == to ? from : $"{from} .. {to}"); continue; }
            for (var k = start; k <= end; k++)
            {
                // A member counts as listed even when its mark is missing, so it is reported once,
                // as unmarked.
                listed.Add(file![k].Name);
                if (!file[k].Marked) unmarked.Add(file[k].Name);
            }
        }
        var unlisted = files.SelectMany(f => f).Where(m => m.Marked && !listed.Contains(m.Name)).Select(m => m.Name).ToList();
        return (unmarked, unlisted);
    }

    [Fact]
    public void Every_kept_mark_is_in_the_document_and_every_row_is_marked()
    {
        var sources = Sources(Path.Combine(Root, "src")).Select(f => (f, File.ReadAllText(f)));
        var files = MembersOf(sources);
        var rows = KeptRows(File.ReadAllLines(Path.Combine(Root, "docs", "architecture.md")));
        // Without this, an empty table and a source with no marks would agree and the test would
        // pass having compared nothing.
        Assert.NotEmpty(rows);

        var (unmarked, unlisted) = CompareKept(files, rows);
        Assert.Empty(unmarked.Select(n => $"{n}: in the table, not marked")
            .Concat(unlisted.Select(n => $"{n}: marked, not in the table")));
    }

    [Fact]
    public void A_lost_mark_or_a_lost_row_is_caught()
    {
        // The raw string drops the indentation of its closing quotes, which puts the class at
        // column 0 as TypeLine requires and leaves the fields indented as MemberLine requires.
        const string code = """
            public sealed class Pad
            {
                public float speed;
                public float drift; // kept: unread, see docs/architecture.md

                // kept: unread, see docs/architecture.md
                public bool a;
                public int b, c;
            }
            """;
        var files = MembersOf(new[] { ("Pad.cs", code) });
        // The second row names only a and c; b is covered because it is declared between them.
        var rows = new List<(string, string)> { ("Pad.drift", "Pad.drift"), ("Pad.a", "Pad.c") };
        var (unmarked, unlisted) = CompareKept(files, rows);
        Assert.Empty(unmarked.Concat(unlisted));

        (unmarked, _) = CompareKept(MembersOf(new[] { ("Pad.cs", code.Replace("drift; " + KeptMark, "drift;")) }), rows);
        // With the mark gone from drift its row still stands, so it is the only name reported.
        Assert.Equal(new[] { "Pad.drift" }, unmarked);

        (_, unlisted) = CompareKept(files, rows.Skip(1).ToList());
        Assert.Equal(new[] { "Pad.drift" }, unlisted);

        // A run that reaches past its block lists a field that is read.
        (unmarked, _) = CompareKept(files, new List<(string, string)> { ("Pad.drift", "Pad.drift"), ("Pad.speed", "Pad.c") });
        Assert.Equal(new[] { "Pad.speed" }, unmarked);
    }
}
