using System.Buffers.Binary;
using System.IO.Compression;

namespace Hearth;

/// <summary>PNG writing (RGBA8, our own: quick and enough for screenshots and sheets) and reading of any PNG, without native code.</summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    public static byte[] Encode(PixelImage img)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), img.Height);
        ihdr[8] = 8; ihdr[9] = 6;
        WriteChunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = img.Width * 4;
                for (int y = 0; y < img.Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(img.Rgba, y * stride, stride);
                }
            }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(t, data));
        s.Write(len);
    }

    /// <summary>Pixels a decoded picture may have: 4096 x 4096, four times the design screen and then some.</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>The width and height a PNG's header gives, without decoding it; null when it is not a readable PNG.</summary>
    public static (int Width, int Height)? ReadSize(byte[] png)
    {
        // The header chunk comes first and has a fixed place: no decoder is needed to read it.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        if (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(8)) != 13 || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return null;
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// Any PNG a paint program writes: every colour type and bit depth (palette, grey, 16-bit), interlaced or not,
    /// as RGBA8. <see cref="InvalidDataException"/> for a file that is not one, is cut short, or has more than
    /// <paramref name="maxPixels"/> pixels (checked from the header, before any pixel memory is taken).
    /// </summary>
    public static PixelImage Decode(byte[] png, long maxPixels = MaxPixels)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        var size = ReadSize(png) ?? throw new InvalidDataException("not a readable PNG (its header is cut short or damaged)");
        if (size.Width <= 0 || size.Height <= 0) throw new InvalidDataException("bad PNG size");
        if ((long)size.Width * size.Height > maxPixels)
            throw new InvalidDataException($"{size.Width}x{size.Height} is more than the {maxPixels} pixels allowed");
        StbImageSharp.ImageResult result;
        try
        {
            result = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not a readable PNG: " + Reason(e), e);
        }
        if (result.Width != size.Width || result.Height != size.Height || result.Data.Length != (long)result.Width * result.Height * 4)
            throw new InvalidDataException("not a readable PNG: its pixels do not match its header");
        return new PixelImage(result.Width, result.Height, result.Data);
    }

    // The decoder's reason for a cut file can be a run of NUL characters: the player gets a plain line instead.
    private static string Reason(Exception e)
    {
        string reason = new string(e.Message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return reason.Length > 0 ? reason : "its data is cut short or damaged";
    }
}

/// <summary>WAV (PCM 16-bit) reading and writing; stereo files are mixed down to mono.</summary>
public static class WavCodec
{
    public static byte[] Encode(SoundClip clip)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataLen = clip.Samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataLen);
        foreach (var s in clip.Samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    public static SoundClip Decode(string name, byte[] wav)
    {
        if (wav.Length < 12 || wav[0] != 'R' || wav[1] != 'I' || wav[8] != 'W') throw new InvalidDataException("not a WAV file");
        int pos = 12, channels = 1, rate = 44100, bits = 16;
        while (pos + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            if (len < 0 || pos + 8 + len > wav.Length) len = wav.Length - pos - 8;
            var d = wav.AsSpan(pos + 8, len);
            if (id == "fmt ")
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(d) != 1) throw new InvalidDataException("only PCM WAV is supported");
                channels = BinaryPrimitives.ReadInt16LittleEndian(d[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(d[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(d[14..]);
                if (bits != 16 || channels < 1) throw new InvalidDataException("only 16-bit WAV is supported");
            }
            else if (id == "data")
            {
                int frames = len / (2 * channels);
                var samples = new short[frames];
                for (int i = 0; i < frames; i++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(d[((i * channels + c) * 2)..]);
                    samples[i] = (short)(sum / channels);
                }
                return new SoundClip(name, samples, rate);
            }
            pos += 8 + len + (len & 1);
        }
        throw new InvalidDataException("WAV file has no data");
    }
}
