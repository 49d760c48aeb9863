/*
 * Checks the font reader against the shipped font files, the way a text measures with them, and
 * the PNG decoder. The font tests read from TextFont.Folder and compare glyph coverage and
 * advances. For images, Png and Chunk build a small file in memory from known pixels, so the
 * decoded result can be compared byte by byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class TextFontTests
{
    private static string Shipped(string file) => Path.Combine(TextFont.Folder, file);

    [Fact]
    public void A_shipped_subset_maps_its_characters_and_ascii_and_nothing_more()
    {
        var f = FontFile.Read(File.ReadAllBytes(Shipped("NotoSansCJKjp-Black-subset.otf")));
        foreach (var c in "タップでスタートAz09 …") Assert.True(f.HasGlyph(c), $"no glyph for '{c}'");
        // A character outside the subset must be reported as missing, otherwise the loop above
        // would prove nothing.
        Assert.False(f.HasGlyph('鬱'));
        // A full-width kana advances by one em, so this also checks that advances are scaled by
        // the font's units per em.
        Assert.Equal(1f, f.Advance('タ'), 3);
        Assert.InRange(f.LineHeightEm, 1.3f, 1.6f);
        // Far smaller than the whole face: only the game's own characters are in it.
        Assert.InRange(f.CodepointCount, 150, 600);

        var dejavu = FontFile.Read(File.ReadAllBytes(Shipped("DejaVuSans-Bold.ttf")));
        Assert.True(dejavu.HasGlyph('×') && !dejavu.HasGlyph('タ'));
    }

    [Fact]
    public void A_damaged_or_foreign_file_is_no_font()
    {
        var bytes = File.ReadAllBytes(Shipped("NotoSansCJKsc-Black-subset.otf"));
        // Cut after 200 bytes, the file still begins like a font but its data is missing. It must
        // give the same FormatException as foreign bytes, not a range error.
        Assert.Throws<FormatException>(() => FontFile.Read(bytes.AsSpan(0, 200)));
        Assert.Throws<FormatException>(() => FontFile.Read("not a font at all"u8));
        Assert.Null(FontFile.TryRead(Path.Combine(TextFont.Folder, "missing.otf")));
    }

    [Fact]
    public void A_text_measures_again_when_its_font_changes()
    {
        EngineLoop.Reset(1);
        var s = new Scene("font");
        Scene.Current = s;
        var t = s.CreateObject("T").AddComponent<UIText>();
        t.Text = "WWW";
        float own = t.UnitSize.X;
        t.Font = TextFont.Get("NotoSansCJKjp-Black-subset.otf");
        float other = t.UnitSize.X;
        // The two fonts must differ in the width of W, or the checks around this line could pass
        // with a stale measurement.
        Assert.NotEqual(own, other, 3);
        // The expected width is worked out from the file itself: three advances in em, times the
        // em per unit of font size.
        Assert.Equal(3 * FontFile.Read(File.ReadAllBytes(Shipped(t.Font.FileName))).Advance('W') * TextFont.EmPerSize, other, 3);
        t.Font = null;
        Assert.Equal(own, t.UnitSize.X, 3);
        s.Dispose();
    }

    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    public void A_png_reads_back_through_every_row_filter(byte colourType)
    {
        // Five rows give each of the five PNG filters one row. Colour type 6 is RGBA with 4 bytes
        // per pixel, type 2 is RGB with 3.
        int w = 3, h = 5, ch = colourType == 6 ? 4 : 3;
        var pixels = new byte[w * h * ch];
        // The values wrap round at 256, so neighbouring bytes rise and fall: index 6 gives 233 and
        // index 7 gives 14.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + 11);
        var png = Png(w, h, colourType, pixels);

        var (width, height, rgba) = PngImage.Decode(png);
        Assert.Equal((w, h), (width, height));
        for (var p = 0; p < w * h; p++)
        {
            for (var c = 0; c < 3; c++) Assert.Equal(pixels[p * ch + c], rgba[p * 4 + c]);
            // An image without alpha must come out fully opaque.
            Assert.Equal(ch == 4 ? pixels[p * ch + 3] : 255, rgba[p * 4 + 3]);
        }
        Assert.Throws<FormatException>(() => PngImage.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
    }

    // Row y is filtered with filter y (none, sub, up, average, Paeth), and the data is split over two chunks.
    private static byte[] Png(int w, int h, byte colourType, byte[] px)
    {
        int ch = colourType == 6 ? 4 : 3, stride = w * ch;
        var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            raw.WriteByte((byte)y);
            for (var i = 0; i < stride; i++)
            {
                int x = px[y * stride + i];
                // The left neighbour is the same channel one pixel back, so ch bytes and not one.
                // Neighbours outside the image count as 0.
                int a = i >= ch ? px[y * stride + i - ch] : 0;
                int b = y > 0 ? px[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= ch ? px[(y - 1) * stride + i - ch] : 0;
                // Distances of the estimate a + b - c from a, b and c, with the subtraction
                // already worked out. For a 10, b 20, c 15 they are 5, 5 and 0, so c is chosen;
                // ties go to a, then b.
                int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                int pred = y switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // The cast keeps the difference modulo 256: 5 - 11 is stored as 250, and the
                // decoder's addition wraps back to 5.
                raw.WriteByte((byte)(x - pred));
            }
        }
        var packed = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so it has to happen
        // before the bytes are taken.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var data = packed.ToArray();
        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel. The last three header bytes stay 0: standard compression,
        // standard filters, no interlacing.
        ihdr[8] = 8;
        ihdr[9] = colourType;
        Chunk(file, "IHDR", ihdr);
        // The cut falls inside the compressed stream, so a decoder must join the chunks before it
        // unpacks them.
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        // The length is big-endian and covers the body alone, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]); // the reader does not check the CRC
    }
}
