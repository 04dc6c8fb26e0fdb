using System.Buffers.Binary;
using Hearth;

namespace Vorn.Release;

/// <summary>The icon containers the platforms want, written from plain RGBA pictures.</summary>
public static class IconFiles
{
    /// <summary>
    /// A Windows .ico holding every picture given (square, 1 to 256 pixels). Pictures under 256 are stored as
    /// 32-bit bitmaps, which every Windows reads; 256 as PNG, the form Windows expects at that size.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<PixelImage> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one picture", nameof(images));
        var bodies = new List<byte[]>();
        foreach (var img in images)
        {
            if (img.Width != img.Height || img.Width < 1 || img.Width > 256)
                throw new ArgumentException($"icon pictures are squares of 1 to 256 pixels, not {img.Width}x{img.Height}", nameof(images));
            bodies.Add(img.Width == 256 ? PngCodec.Encode(img) : Dib(img));
        }
        using var ms = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        ms.Write(head);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var e = new byte[16];
            // 0 stands for 256 in the one-byte width and height.
            e[0] = (byte)(images[i].Width & 0xFF);
            e[1] = (byte)(images[i].Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(6), 32);
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(8), bodies[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(12), offset);
            ms.Write(e);
            offset += bodies[i].Length;
        }
        foreach (var b in bodies) ms.Write(b);
        return ms.ToArray();
    }

    /// <summary>
    /// The sizes of the .ico's pictures whose bytes do not appear in the executable. The resource compiler copies
    /// each picture as it stands, so an icon that made it into the file is found there byte for byte.
    /// </summary>
    public static List<int> MissingFrom(byte[] exe, byte[] ico)
    {
        var missing = new List<int>();
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            if (exe.AsSpan().IndexOf(ico.AsSpan(offset, length)) < 0) missing.Add(e[0] == 0 ? 256 : e[0]);
        }
        return missing;
    }

    // An icon bitmap: the header says twice the height (colour rows, then the 1-bit mask), rows bottom-up, BGRA.
    private static byte[] Dib(PixelImage img)
    {
        int w = img.Width, h = img.Height, maskStride = (w + 31) / 32 * 4;
        var o = new byte[40 + w * h * 4 + maskStride * h];
        var s = o.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], h * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], w * h * 4 + maskStride * h);
        int p = 40;
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                o[p++] = img.Rgba[i + 2]; o[p++] = img.Rgba[i + 1]; o[p++] = img.Rgba[i]; o[p++] = img.Rgba[i + 3];
            }
        // The mask marks fully clear pixels, for the few readers that ignore the alpha channel.
        for (int y = h - 1; y >= 0; y--, p += maskStride)
            for (int x = 0; x < w; x++)
                if (img.Rgba[(y * w + x) * 4 + 3] == 0) o[p + x / 8] |= (byte)(0x80 >> (x % 8));
        return o;
    }

    /// <summary>The macOS .icns element types by pixel size (PNG-coded; a size may stand for two types).</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> IcnsTypes = new[]
    {
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    };

    /// <summary>A macOS .icns with an element for every type whose size <paramref name="draw"/> is asked for.</summary>
    public static byte[] Icns(Func<int, PixelImage> draw)
    {
        var pngs = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        foreach (var (type, size) in IcnsTypes)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                var img = draw(size);
                if (img.Width != size || img.Height != size) throw new ArgumentException($"asked for {size} pixels, got {img.Width}x{img.Height}", nameof(draw));
                pngs[size] = png = PngCodec.Encode(img);
            }
            var head = new byte[8];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), 8 + png.Length);
            body.Write(head);
            body.Write(png);
        }
        var o = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", o);
        BinaryPrimitives.WriteInt32BigEndian(o.AsSpan(4), o.Length);
        body.ToArray().CopyTo(o, 8);
        return o;
    }
}
