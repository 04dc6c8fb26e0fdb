using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>Uploads pictures to the GPU the first time they are drawn and again when their pixels change.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Point;
        /// <summary>Drawn smaller than its pixels at least once: carries mipmaps and is filtered when shrunk.</summary>
        public bool Shrunk;
        public WeakReference<PixelImage> Owner = null!;
    }

    private readonly List<Entry> _entries = new();
    private int _sweepCountdown = 600;

    /// <param name="shrunk">
    /// It is being drawn smaller than its pixels. Only such pictures pay for mipmaps and filtered sampling (software
    /// GL samples a mipmapped texture at about twice the cost); the rest stay on plain nearest pixels.
    /// </param>
    public uint Get(PixelImage image, bool shrunk = false)
    {
        if (image.BackendHandle is Entry e)
        {
            if (e.Version != image.Version)
            {
                if (e.Texture.Width == image.Width && e.Texture.Height == image.Height)
                {
                    fixed (byte* p = image.Rgba) Raylib.UpdateTexture(e.Texture, p);
                    // The smaller copies are made from the new pixels.
                    if (e.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Texture);
                }
                else
                {
                    Raylib.UnloadTexture(e.Texture);
                    e.Texture = Upload(image, e.Point && e.Shrunk);
                    SetFilter(e);
                }
                e.Version = image.Version;
            }
            if (e.Point != image.PointFilter || shrunk && !e.Shrunk)
            {
                e.Point = image.PointFilter;
                e.Shrunk |= shrunk;
                if (e.Point && e.Shrunk && e.Texture.Mipmaps <= 1)
                {
                    // Its smaller copies come from the CPU, as for a picture first drawn shrunk.
                    Raylib.UnloadTexture(e.Texture);
                    e.Texture = Upload(image, mipmaps: true);
                    Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
                }
                SetFilter(e);
            }
            return e.Texture.Id;
        }
        var made = new Entry { Texture = Upload(image, image.PointFilter && shrunk), Version = image.Version, Point = image.PointFilter, Shrunk = shrunk, Owner = new WeakReference<PixelImage>(image) };
        SetFilter(made);
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        image.BackendHandle = made;
        _entries.Add(made);
        return made.Texture.Id;
    }

    /// <summary>Pixel art: nearest pixels, filtered once it has been drawn smaller than them. Other pictures: bilinear.</summary>
    private static void SetFilter(Entry e)
    {
        if (!e.Point) Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
        else if (e.Shrunk) TextureFilters.FilterWhenShrunk(ref e.Texture);
        else Raylib.SetTextureFilter(e.Texture, TextureFilter.Point);
    }

    /// <param name="mipmaps">Upload the smaller copies too, made on the CPU (see <see cref="MipChain"/>).</param>
    private static Texture2D Upload(PixelImage image, bool mipmaps)
    {
        int levels = 1;
        var pixels = mipmaps ? MipChain.Build(image.Rgba, image.Width, image.Height, out levels) : image.Rgba;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>Frees textures whose pictures the game has dropped (generated art comes and goes with screens).</summary>
    public void Sweep()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_entries[i].Texture);
            _entries.RemoveAt(i);
        }
    }

    public int Count => _entries.Count;

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            Raylib.UnloadTexture(e.Texture);
            if (e.Owner.TryGetTarget(out var img) && ReferenceEquals(img.BackendHandle, e)) img.BackendHandle = null;
        }
        _entries.Clear();
    }
}
