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
    private readonly DrawStats _stats;
    private byte[]? _mipScratch;
    private int _sweepCountdown = 600;

    public TextureCache(DrawStats stats) => _stats = stats;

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
                if (e.Texture.Width == image.Width && e.Texture.Height == image.Height && e.Texture.Mipmaps <= 1)
                {
                    fixed (byte* p = image.Rgba) Raylib.UpdateTexture(e.Texture, p);
                    _stats.Uploads++;
                }
                else
                {
                    // New size, or smaller copies to make from the new pixels.
                    Raylib.UnloadTexture(e.Texture);
                    e.Texture = Upload(image, e.Point && e.Shrunk);
                    SetFilter(e, image);
                }
                e.Version = image.Version;
            }
            if (e.Point != image.PointFilter || shrunk && !e.Shrunk)
            {
                e.Point = image.PointFilter;
                e.Shrunk |= shrunk;
                SetFilter(e, image);
            }
            return e.Texture.Id;
        }
        // A picture first drawn shrunk is uploaded with its smaller copies at once.
        var made = new Entry { Texture = Upload(image, image.PointFilter && shrunk), Version = image.Version, Point = image.PointFilter, Shrunk = shrunk, Owner = new WeakReference<PixelImage>(image) };
        SetFilter(made, image);
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        image.BackendHandle = made;
        _entries.Add(made);
        return made.Texture.Id;
    }

    /// <summary>Pixel art: nearest pixels, filtered once it has been drawn smaller than them. Other pictures: bilinear.</summary>
    private void SetFilter(Entry e, PixelImage image)
    {
        if (!e.Point) Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
        else if (e.Shrunk) TextureFilters.FilterWhenShrunk(ref e.Texture, image.Rgba, _stats, ref _mipScratch);
        else Raylib.SetTextureFilter(e.Texture, TextureFilter.Point);
    }

    /// <param name="mipmaps">Upload the smaller copies too, made on the CPU (see <see cref="TextureFilters.LoadWithMipmaps"/>).</param>
    private Texture2D Upload(PixelImage image, bool mipmaps)
    {
        if (mipmaps) return TextureFilters.LoadWithMipmaps(image.Rgba, image.Width, image.Height, _stats, ref _mipScratch);
        _stats.Uploads++;
        fixed (byte* p = image.Rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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

    /// <summary>Texture pixels held for the pictures (smaller copies included), and the pictures' own pixels still alive (for diagnostics).</summary>
    public (long Texels, long Pictures) Bytes()
    {
        long tex = 0, pics = 0;
        foreach (var e in _entries)
        {
            long b = (long)e.Texture.Width * e.Texture.Height * 4;
            tex += e.Texture.Mipmaps > 1 ? b * 4 / 3 : b;
            if (e.Owner.TryGetTarget(out var img)) pics += img.Rgba.Length;
        }
        return (tex, pics);
    }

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
