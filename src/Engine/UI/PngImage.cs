/*
 * Decodes in one pass over the chunks and two over the pixels. Decode takes the size and channel
 * count from IHDR and gathers the IDAT bodies, then inflates them into filtered rows. It undoes
 * each row's filter, with Paeth serving filter 4, and finally widens the pixels to four channels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gridiron.Engine;

/// <summary>
/// Reads the PNG pictures the game ships (8 bits a channel, not interlaced) into straight RGBA
/// rows from the top, the layout <see cref="UiTextures.Register"/> takes.
/// </summary>
public static class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are slices of a single zlib stream, so they are joined before inflating.
        using var packed = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            // A length of 2^31 or more turns negative and is refused below.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length) throw new FormatException("truncated PNG chunk");
            var body = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], interlace = body[12];
                // 0 marks a colour type that is refused; after the loop it also means that no
                // header was seen.
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0)
                    throw new FormatException($"PNG of depth {depth}, colour type {colour}, interlace {interlace} is not read here");
            }
            else if (type == "IDAT") packed.Write(body);
            else if (type == "IEND") break;
            // The 12 covers length, type and the trailing checksum, 4 bytes each.
            at += 12 + length;
        }
        if (channels == 0) throw new FormatException("PNG without a header");

        int stride = width * channels;
        // One filter byte precedes each row: 10 RGB pixels make a stride of 30 and 31 raw bytes.
        var raw = new byte[(stride + 1) * height];
        packed.Position = 0;
        // Too little pixel data ends in EndOfStreamException, not FormatException.
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
            z.ReadExactly(raw);
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left come from bytes already rebuilt, so rows must run
                // downwards and bytes left to right. Stepping back by channels stays in the same
                // channel; neighbours outside the picture count as 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = y > 0 && i >= channels ? up[i - channels] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new FormatException($"bad PNG row filter {filter}"),
                };
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                row[i] = (byte)(src[i] + p);
            }
        }

        // Grey is copied to red, green and blue, and pixels without alpha become opaque.
        var rgba = new byte[width * height * 4];
        for (int i = 0, o = 0; i < rows.Length; i += channels, o += 4)
        {
            switch (channels)
            {
                case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = rows[i]; rgba[o + 3] = 255; break;
                case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = rows[i]; rgba[o + 3] = rows[i + 1]; break;
                case 3: rgba[o] = rows[i]; rgba[o + 1] = rows[i + 1]; rgba[o + 2] = rows[i + 2]; rgba[o + 3] = 255; break;
                default: rows.AsSpan(i, 4).CopyTo(rgba.AsSpan(o)); break;
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest a + b - c, ties going to a, then b: for 10, 20, 12 the target is
    /// 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
