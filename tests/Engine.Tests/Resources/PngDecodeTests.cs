/*
 * Checks PngCodec against PNG files built in memory by TestPng, a writer of its own, so that a
 * mistake shared by Encode and Decode cannot hide. Make returns a file together with a function
 * giving the colour each pixel must decode to, after what the colour type and depth lose. The
 * tests compare decoded pixels with it, read back what Encode writes, and pass in files that are
 * cut short or claim too many pixels, which must raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Hearth;

namespace Engine.Tests.Resources;

/// <summary>The PNG kinds paint programs write, made here byte by byte, and files cut short.</summary>
public sealed class PngDecodeTests
{
    // A 7 x 5 picture with something different in every pixel, so a row or pass out of place shows.
    private const int W = 7, H = 5;

    /// <summary>
    /// Stays within a byte over the 7 x 5 picture: red ends at 6 * 36 = 216, green at 4 * 60 = 240,
    /// blue at 200, and alpha falls from 255 to 75. Green would wrap from a sixth row on.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Source(int x, int y) =>
        ((byte)(x * 36), (byte)(y * 60), (byte)((x + y) * 20), (byte)(255 - x * 30));

    public static TheoryData<string, int, int, bool> Kinds => new()
    {
        { "grey", 0, 1, false }, { "grey", 0, 2, false }, { "grey", 0, 4, false }, { "grey", 0, 8, false }, { "grey", 0, 16, false },
        { "grey+alpha", 4, 8, false }, { "grey+alpha", 4, 16, false },
        { "rgb", 2, 8, false }, { "rgb", 2, 16, false },
        { "rgba", 6, 8, false }, { "rgba", 6, 16, false },
        { "palette", 3, 1, false }, { "palette", 3, 2, false }, { "palette", 3, 4, false }, { "palette", 3, 8, false },
        { "interlaced rgba", 6, 8, true }, { "interlaced palette", 3, 4, true }, { "interlaced grey", 0, 16, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_decodes_to_the_pixels_it_holds(string kind, int colorType, int depth, bool interlaced)
    {
        var (png, expect) = TestPng.Make(colorType, depth, interlaced, W, H, Source);
        var img = PngCodec.Decode(png);
        Assert.Equal((W, H), (img.Width, img.Height));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = img.GetPixel(x, y);
                Assert.True(expect(x, y) == (p.R, p.G, p.B, p.A), $"{kind} {depth}-bit: pixel ({x},{y}) is {(p.R, p.G, p.B, p.A)}, not {expect(x, y)}");
            }
    }

    [Fact]
    public void What_the_game_writes_reads_back_the_same()
    {
        var img = new PixelImage(W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var (r, g, b, a) = Source(x, y);
                img.SetPixel(x, y, r, g, b, a);
            }
        Assert.Equal(img.Rgba, PngCodec.Decode(PngCodec.Encode(img)).Rgba);
    }

    public static TheoryData<string> CutFiles => new() { "empty", "the signature only", "cut inside the header", "cut inside the pixels", "no pixels at all", "not a PNG" };

    [Theory]
    [MemberData(nameof(CutFiles))]
    public void A_file_cut_short_or_not_a_png_is_refused_with_a_reason(string how)
    {
        // Where the cuts fall: 20 bytes hold the signature, the chunk's length and type, and only
        // the width. Taking 30 off the end removes IEND (12), the IDAT checksum (4) and the last
        // 14 bytes of compressed pixels.
        var (whole, _) = TestPng.Make(6, 8, false, 64, 64, (x, y) => ((byte)x, (byte)y, 0, 255));
        byte[] bytes = how switch
        {
            "empty" => Array.Empty<byte>(),
            "the signature only" => whole[..8],
            "cut inside the header" => whole[..20],
            "cut inside the pixels" => whole[..(whole.Length - 30)],
            "no pixels at all" => whole[..33], // signature and IHDR, then nothing
            _ => "GIF89a and so on"u8.ToArray(),
        };
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_header_claiming_too_many_pixels_is_refused_before_any_pixel_memory()
    {
        var png = TestPng.HeaderOnly(8192, 8192);
        Assert.Equal((8192, 8192), PngCodec.ReadSize(png));
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        Assert.Contains("more than the", e.Message);
    }
}

/// <summary>A small PNG writer for every colour type, bit depth and Adam7 interlacing (rows unfiltered).</summary>
internal static class TestPng
{
    public delegate (byte R, byte G, byte B, byte A) Pixel(int x, int y);

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The file, and the RGBA8 each pixel must decode to (what the kind can hold of the source).</summary>
    public static (byte[] Png, Func<int, int, (byte, byte, byte, byte)> Expect) Make(int colorType, int depth, bool interlaced, int w, int h, Pixel source)
    {
        int max = (1 << depth) - 1;
        // Palette: the source reduced to as many entries as the depth allows, by index = (x + y * w) mod size.
        int paletteSize = colorType == 3 ? Math.Min(1 << depth, 256) : 0;
        var palette = new (byte R, byte G, byte B, byte A)[paletteSize];
        // In a 7 x 5 picture entry 9 takes the colour of pixel (2, 1). At 8 bits all 35 pixels
        // have an entry of their own; at 2 bits pixel (3, 2), number 17, uses entry 17 % 4 = 1.
        for (int i = 0; i < paletteSize; i++) palette[i] = source(i % w, i / w % h);

        // Times 257 repeats the byte in both halves, so the shift in Back returns it exactly.
        // Smaller depths lose detail: at 2 bits 100 becomes 1 and reads back as 85.
        int Sample(int v8) => depth == 16 ? v8 * 257 : (int)Math.Round(v8 * max / 255.0);
        byte Back(int s) => depth == 16 ? (byte)(s >> 8) : (byte)Math.Round(s * 255.0 / max);
        int[] Samples(int x, int y)
        {
            var (r, g, b, a) = source(x, y);
            int grey = (r + g + b) / 3;
            return colorType switch
            {
                0 => new[] { Sample(grey) },
                4 => new[] { Sample(grey), Sample(a) },
                2 => new[] { Sample(r), Sample(g), Sample(b) },
                6 => new[] { Sample(r), Sample(g), Sample(b), Sample(a) },
                _ => new[] { (x + y * w) % paletteSize },
            };
        }
        (byte, byte, byte, byte) Expect(int x, int y)
        {
            // Starts from the same samples the writer stores, so the expected colour includes
            // their rounding.
            var s = Samples(x, y);
            return colorType switch
            {
                0 => (Back(s[0]), Back(s[0]), Back(s[0]), 255),
                4 => (Back(s[0]), Back(s[0]), Back(s[0]), Back(s[1])),
                2 => (Back(s[0]), Back(s[1]), Back(s[2]), 255),
                6 => (Back(s[0]), Back(s[1]), Back(s[2]), Back(s[3])),
                _ => palette[s[0]],
            };
        }

        var raw = new MemoryStream();
        void Rows(int x0, int y0, int dx, int dy)
        {
            // Rounds up, so a step only partly inside still counts: width 7 from column 4 in steps
            // of 8 gives (3 + 7) / 8 = 1 pixel.
            int pw = (w - x0 + dx - 1) / dx, ph = (h - y0 + dy - 1) / dy;
            // An empty pass takes no bytes in the file, not even the filter byte that starts a
            // row.
            if (x0 >= w || y0 >= h) return;
            for (int py = 0; py < ph; py++)
            {
                raw.WriteByte(0);
                int bits = 0, acc = 0;
                for (int px = 0; px < pw; px++)
                {
                    foreach (int s in Samples(x0 + px * dx, y0 + py * dy))
                    {
                        if (depth == 16) { raw.WriteByte((byte)(s >> 8)); raw.WriteByte((byte)s); continue; }
                        if (depth == 8) { raw.WriteByte((byte)s); continue; }
                        // Earlier pixels land in the higher bits. Depths 1, 2 and 4 divide 8, so
                        // the count meets 8 exactly.
                        acc = (acc << depth) | s;
                        bits += depth;
                        if (bits == 8) { raw.WriteByte((byte)acc); acc = 0; bits = 0; }
                    }
                }
                // A part-filled last byte is padded with zeros at the low end: 7 pixels of 1 bit
                // are shifted up by 1.
                if (bits > 0) raw.WriteByte((byte)(acc << (8 - bits)));
            }
        }
        // Without interlacing the picture is a single pass. Otherwise the seven passes must come
        // in this order, and together they cover each pixel once.
        if (!interlaced) Rows(0, 0, 1, 1);
        else
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
                Rows(x0, y0, dx, dy);

        var file = new MemoryStream();
        file.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", ihdr);
        if (colorType == 3)
        {
            Chunk(file, "PLTE", palette.SelectMany(p => new[] { p.R, p.G, p.B }).ToArray());
            // One alpha per palette entry, which is why palette pictures can expect alpha below
            // 255. Both chunks have to come before the pixel data.
            Chunk(file, "tRNS", palette.Select(p => p.A).ToArray());
        }
        var z = new MemoryStream();
        // Disposed before z is read, because closing the stream writes the last of the compressed
        // data and its checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return (file.ToArray(), Expect);
    }

    /// <summary>A signature and a header for a picture of the given size, and nothing else.</summary>
    public static byte[] HeaderOnly(int w, int h)
    {
        var file = new MemoryStream();
        file.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(file, "IHDR", ihdr);
        return file.ToArray();
    }

    private static uint Crc(IEnumerable<byte> bytes)
    {
        // CRC-32 as PNG uses it, low bit first, starting from all ones and inverted at the end.
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // The checksum covers the type and the data but not the length, and the length above
        // counts the data alone.
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(t.Concat(data)));
        s.Write(four);
    }
}
