/*
 * Turns the bytes of one font into a codepoint-to-glyph dictionary and an array of advances in
 * ems, neither of which changes once the instance is built. Read finds four tables through the
 * directory at the start of the data, then ReadCmap picks one character map and hands it to the
 * reader for its format. Numbers are fetched through U16 and U32, whose bounds check reports a
 * truncated file as FormatException. TryRead turns that and file errors into null.
 */
using System.Buffers.Binary;

namespace Gridiron.Engine;

/// <summary>
/// What a TrueType or OpenType file maps: which codepoints have a glyph, and each glyph's advance.
/// Reads the character map (formats 4 and 12) and the horizontal metrics; nothing is drawn.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Glyph 0, the missing-glyph box, is never stored, so having a key means having a real glyph.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf;
    /// <summary>
    /// Indexed by glyph, not by codepoint.
    /// </summary>
    private readonly float[] _advance;

    private FontFile(Dictionary<int, int> glyphOf, float[] advance, float lineHeightEm)
    {
        _glyphOf = glyphOf;
        _advance = advance;
        LineHeightEm = lineHeightEm;
    }

    /// <summary>Ascent plus descent in ems: a rasteriser sized by pixel height fits this into the size.</summary>
    public float LineHeightEm { get; }

    public IEnumerable<int> Codepoints => _glyphOf.Keys;
    public int CodepointCount => _glyphOf.Count;

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance in units of the font size; the missing-glyph box's for an unmapped codepoint.</summary>
    public float Advance(int codepoint)
    {
        // An unmapped codepoint yields 0, which is the missing glyph's index.
        int g = _glyphOf.GetValueOrDefault(codepoint);
        // A font may list fewer advances than glyphs, the last one then serving the rest: with 3
        // entries, glyph 7 uses index 2.
        return _advance.Length == 0 ? 0f : _advance[Math.Min(g, _advance.Length - 1)];
    }

    public static FontFile? TryRead(string path)
    {
        try { return File.Exists(path) ? Read(File.ReadAllBytes(path)) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    /// <summary>Throws <see cref="FormatException"/> on a file that is not a single font.</summary>
    public static FontFile Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new FormatException("too short for a font");
        uint tag = U32(data, 0);
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new FormatException("not a TrueType or OpenType font");
        int tables = U16(data, 4);
        int cmap = -1, hmtx = -1, hhea = -1, head = -1;
        for (var i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            uint t = U32(data, rec);
            // An offset of 2^31 or more turns negative here, so the check after the loop counts
            // that table as missing.
            int offset = (int)U32(data, rec + 8);
            switch (t)
            {
                case 0x636D6170: cmap = offset; break;
                case 0x686D7478: hmtx = offset; break;
                case 0x68686561: hhea = offset; break;
                case 0x68656164: head = offset; break;
            }
        }
        if (cmap < 0 || hmtx < 0 || hhea < 0 || head < 0) throw new FormatException("a table the text needs is missing");
        float em = U16(data, head + 18);
        if (em <= 0) throw new FormatException("no units per em");
        int metrics = U16(data, hhea + 34);
        var advance = new float[metrics];
        // Entries are 4 bytes apart, with the advance in the first two; 1024 units in a 2048-unit
        // em give 0.5.
        for (var i = 0; i < metrics; i++) advance[i] = U16(data, hmtx + i * 4) / em;
        // Descent is signed and normally negative, so subtracting adds its depth: (1900 - -500) /
        // 2000 = 1.2.
        float line = ((short)U16(data, hhea + 4) - (short)U16(data, hhea + 6)) / em;
        return new FontFile(ReadCmap(data, cmap), advance, line > 0 ? line : 1f);
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            // A full-Unicode table beats the basic-plane one.
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 2
                : format == 4 && (platform == 3 && encoding is 1 or 10 || platform == 0) ? 1 : 0;
            // Strictly greater, so the first of equally ranked tables wins and rank 0 is never
            // chosen.
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new FormatException("no Unicode character map");
        var map = new Dictionary<int, int>();
        if (bestRank == 2) ReadFormat12(data, best, map);
        else ReadFormat4(data, best, map);
        return map;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int sub, Dictionary<int, int> map)
    {
        // The field holds twice the segment count.
        int segs = U16(data, sub + 6) / 2;
        // Four parallel arrays, with 2 bytes of padding after the first. With sub 100 and 3
        // segments they start at 114, 122, 128 and 134.
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (var s = 0; s < segs; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = (short)U16(data, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(data, rangeAt);
            // 0xFFFF is left out because the closing segment uses it as an end marker.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range value is a byte offset from its own position: at 134 with range 6,
                    // the third codepoint of the segment reads at 144.
                    g = U16(data, rangeAt + range + (c - start) * 2);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) map[c] = g;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int sub, Dictionary<int, int> map)
    {
        int groups = (int)U32(data, sub + 12);
        for (var i = 0; i < groups; i++)
        {
            int at = sub + 16 + i * 12;
            int start = (int)U32(data, at), end = (int)U32(data, at + 4), glyph = (int)U32(data, at + 8);
            // A group maps consecutive codepoints to consecutive glyphs: if 0x1F600 is glyph 500,
            // 0x1F602 is 502.
            for (int c = start; c <= end; c++) if (glyph + c - start != 0) map[c] = glyph + c - start;
        }
    }

    private static int U16(ReadOnlySpan<byte> d, int at) =>
        at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : throw new FormatException("truncated font");

    private static uint U32(ReadOnlySpan<byte> d, int at) =>
        at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : throw new FormatException("truncated font");
}
