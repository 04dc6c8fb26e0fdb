using Raylib_cs;

namespace Hearth.Desktop;

/// <summary>Uploads pictures to the GPU the first time they are drawn and again when their pixels change.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Point;
        public WeakReference<PixelImage> Owner = null!;
    }

    private readonly List<Entry> _entries = new();
    private int _sweepCountdown = 600;

    public uint Get(PixelImage image)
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
                    e.Texture = Upload(image);
                    SetFilter(ref e.Texture, e.Point);
                }
                e.Version = image.Version;
            }
            if (e.Point != image.PointFilter)
            {
                e.Point = image.PointFilter;
                SetFilter(ref e.Texture, e.Point);
            }
            return e.Texture.Id;
        }
        var made = new Entry { Texture = Upload(image), Version = image.Version, Point = image.PointFilter, Owner = new WeakReference<PixelImage>(image) };
        SetFilter(ref made.Texture, made.Point);
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        image.BackendHandle = made;
        _entries.Add(made);
        return made.Texture.Id;
    }

    /// <summary>Pixel art: sharp when drawn larger, filtered when drawn smaller. Other pictures: bilinear.</summary>
    private static void SetFilter(ref Texture2D texture, bool pixelArt)
    {
        if (pixelArt) TextureFilters.FilterWhenShrunk(ref texture);
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    private static Texture2D Upload(PixelImage image)
    {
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
