namespace Hearth;

/// <summary>An RGBA8 picture in memory, top row first.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Bumped when pixels change, so the backend re-uploads its texture.</summary>
    public int Version { get; private set; }

    /// <summary>Handle the backend attaches (its texture); opaque to the engine.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Draw with nearest-neighbour filtering (pixel art) rather than smooth filtering.</summary>
    public bool PointFilter { get; set; } = true;

    public void Touch() => Version++;

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>Every pixel is fully opaque (checked once per <see cref="Version"/>): whatever lies under it never shows.</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion != Version)
            {
                _opaque = true;
                for (int i = 3; i < Rgba.Length; i += 4)
                    if (Rgba[i] != 255) { _opaque = false; break; }
                _opaqueVersion = Version;
            }
            return _opaque;
        }
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = r; Rgba[i + 1] = g; Rgba[i + 2] = b; Rgba[i + 3] = a;
    }

    public void SetPixel(int x, int y, Color c) =>
        SetPixel(x, y, (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>A region of an image with a pivot and an optional nine-slice border (left, bottom, right, top in pixels).</summary>
public sealed class Sprite
{
    public Sprite(string name, PixelImage image, System.Numerics.Vector4 border = default)
    {
        Name = name;
        Image = image;
        X = 0; Y = 0; Width = image.Width; Height = image.Height;
        Border = border;
    }

    public string Name { get; }
    public PixelImage Image { get; }
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Nine-slice border in source pixels: left, bottom, right, top. Zero means stretch the whole image.</summary>
    public System.Numerics.Vector4 Border { get; init; }

    public bool HasBorder => Border != default;
}
