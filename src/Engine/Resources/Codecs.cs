using System.Buffers.Binary;
using System.IO.Compression;

namespace Hearth;

/// <summary>PNG reading and writing (8-bit grey, grey+alpha, RGB, RGBA and palette; no interlace) without native code.</summary>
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

    public static PixelImage Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0, bitDepth = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (len < 0 || pos + 12 + len > png.Length) throw new InvalidDataException("truncated PNG chunk");
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8]; colorType = data[9];
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNG is not supported");
                    if (bitDepth != 8) throw new InvalidDataException("only 8-bit PNG is supported");
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new InvalidDataException("bad PNG size");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": trns = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
                case "IEND": pos = png.Length; break;
            }
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("bad PNG colour type") };
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var cur = new byte[stride];
        var prev = new byte[stride];
        var img = new PixelImage(width, height);
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad PNG filter"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (colorType)
                {
                    case 0: img.Rgba[o] = img.Rgba[o + 1] = img.Rgba[o + 2] = cur[s]; img.Rgba[o + 3] = 255; break;
                    case 4: img.Rgba[o] = img.Rgba[o + 1] = img.Rgba[o + 2] = cur[s]; img.Rgba[o + 3] = cur[s + 1]; break;
                    case 2: img.Rgba[o] = cur[s]; img.Rgba[o + 1] = cur[s + 1]; img.Rgba[o + 2] = cur[s + 2]; img.Rgba[o + 3] = 255; break;
                    case 6: Array.Copy(cur, s, img.Rgba, o, 4); break;
                    case 3:
                        int p = cur[s];
                        if (palette == null || p * 3 + 2 >= palette.Length) throw new InvalidDataException("bad PNG palette");
                        img.Rgba[o] = palette[p * 3]; img.Rgba[o + 1] = palette[p * 3 + 1]; img.Rgba[o + 2] = palette[p * 3 + 2];
                        img.Rgba[o + 3] = trns != null && p < trns.Length ? trns[p] : (byte)255;
                        break;
                }
            }
            (cur, prev) = (prev, cur);
        }
        return img;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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
