/*
 * Checks how ResourceRegistry chooses between files in a content folder and makers registered in
 * code, for sprites and sounds. A test drops files into a temporary folder under the resource's
 * name plus an extension, then asks a registry for that name. File and generated versions differ
 * in size, colour or samples, so the result tells which one was used. Other tests cover
 * prefetching, and files that must be refused with a reason while the generated version stays.
 */
using Hearth;

namespace Engine.Tests.Resources;

public sealed class ContentOverrideTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files, and Dispose
    /// takes the folder away.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vorn-content-").FullName;
    private readonly PlatformLog _log = new() { WriteToConsole = false, Memory = new() };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static PixelImage Solid(int w, int h, byte r)
    {
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) img.SetPixel(x, y, r, 0, 0);
        return img;
    }

    /// <summary>
    /// Registers the panel as 2 x 2 with red 10, the mark of the generated version. Tests drop
    /// their files before or after this call, but before they first ask for the resource.
    /// </summary>
    private ResourceRegistry Registry()
    {
        var res = new ResourceRegistry(_log) { ContentDirectory = _dir };
        res.RegisterSprite("Sprites/ui/panel", () => new Sprite("Sprites/ui/panel", Solid(2, 2, 10)));
        return res;
    }

    private void Drop(string relative, byte[] bytes)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void A_png_in_the_content_folder_replaces_the_generated_sprite()
    {
        Drop("Sprites/ui/panel.png", PngCodec.Encode(Solid(3, 5, 200)));
        var s = Registry().GetSprite("Sprites/ui/panel")!;
        Assert.Equal((3, 5), (s.Width, s.Height));
        Assert.Equal(200, s.Image.GetPixel(1, 1).R);
    }

    [Fact]
    public void An_unreadable_file_is_logged_and_the_generated_sprite_stays()
    {
        Drop("Sprites/ui/panel.png", "not a png"u8.ToArray());
        var s = Registry().GetSprite("Sprites/ui/panel")!;
        Assert.Equal(10, s.Image.GetPixel(0, 0).R);
        Assert.Contains(_log.Memory!, l => l.Severity == LogSeverity.Error && l.Text.Contains("not a readable PNG"));
    }

    [Fact]
    public void A_path_that_leaves_the_content_folder_is_never_read()
    {
        // A file beside the content folder must not be reachable through "..".
        var outside = Path.Combine(Path.GetDirectoryName(_dir)!, Path.GetFileName(_dir) + "-secret.png");
        // A valid PNG, so a null result comes from the path being refused and not from a failed
        // decode. It lies outside _dir, where Dispose does not reach, hence the finally.
        File.WriteAllBytes(outside, PngCodec.Encode(Solid(1, 1, 99)));
        try
        {
            var res = Registry();
            Assert.Null(res.GetSprite("../" + Path.GetFileName(_dir) + "-secret", logMissing: false));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_wav_in_the_content_folder_replaces_the_generated_sound()
    {
        var res = Registry();
        res.RegisterSound("Audios/btn_1", () => new SoundClip("Audios/btn_1", new short[10]));
        Drop("Audios/btn_1.wav", WavCodec.Encode(new SoundClip("x", new short[] { 1, 2, 3 }, 22050)));
        var clip = res.GetSound("Audios/btn_1")!;
        Assert.Equal(new short[] { 1, 2, 3 }, clip.Samples);
        Assert.Equal(22050, clip.SampleRate);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_prefetched_sound_is_the_clip_asked_for_later(bool prefetch, bool fileOverride)
    {
        var res = Registry();
        // Counted with Interlocked because a prefetch can run the maker on another thread. It must
        // end at 1, or at 0 when a file took the maker's place; 2 would mean the prefetched clip
        // was made again.
        int made = 0;
        res.RegisterSound("Audios/bgm", () => { Interlocked.Increment(ref made); return new SoundClip("Audios/bgm", new short[] { 7, 8 }); });
        if (fileOverride) Drop("Audios/bgm.wav", WavCodec.Encode(new SoundClip("x", new short[] { 1, 2, 3 }, 22050)));
        if (prefetch) res.PrefetchSound("Audios/bgm");
        var clip = res.GetSound("Audios/bgm")!;
        Assert.Equal(fileOverride ? new short[] { 1, 2, 3 } : new short[] { 7, 8 }, clip.Samples);
        Assert.Same(clip, res.GetSound("Audios/bgm"));
        Assert.Equal(fileOverride ? 0 : 1, made);
    }

    [Fact]
    public void A_sound_registered_again_after_a_prefetch_is_made_by_the_new_maker()
    {
        var res = Registry();
        // Holds the first maker back, so its clip cannot be finished when the second maker is
        // registered. PrefetchSound has to return without waiting, or the test would hang there.
        // The gate opens only afterwards, and the outdated clip must still not be the one
        // returned.
        var gate = new ManualResetEventSlim();
        res.RegisterSound("Audios/bgm", () => { gate.Wait(); return new SoundClip("Audios/bgm", new short[] { 1 }); });
        res.PrefetchSound("Audios/bgm");
        res.RegisterSound("Audios/bgm", () => new SoundClip("Audios/bgm", new short[] { 2 }));
        gate.Set();
        Assert.Equal(new short[] { 2 }, res.GetSound("Audios/bgm")!.Samples);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_prefetched_sprite_is_the_sprite_asked_for_later(bool prefetch, bool fileOverride)
    {
        var res = Registry();
        if (fileOverride) Drop("Sprites/ui/panel.png", PngCodec.Encode(Solid(3, 1, 200)));
        if (prefetch) res.PrefetchSprite("Sprites/ui/panel");
        var sprite = res.GetSprite("Sprites/ui/panel")!;
        Assert.Equal(fileOverride ? (3, 1, (byte)200) : (2, 2, (byte)10), (sprite.Image.Width, sprite.Image.Height, sprite.Image.Rgba[0]));
        Assert.Same(sprite, res.GetSprite("Sprites/ui/panel"));
    }

    /// <summary>
    /// 16777216 is 4096 x 4096, and the picture of 8192 x 8192 claims four times that. The byte
    /// cap, 33554432, is 32 MiB.
    /// </summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        { "a FIFO", "empty or not a regular file" },
        { "a link to /dev/zero", "empty or not a regular file" },
        { "a PNG too large to decode", "more than the 16777216 pixels allowed" },
        { "a file over the size cap", "more than the 33554432 allowed" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_content_file_that_is_not_safe_to_read_is_skipped_told_once_and_the_generated_sprite_stays(string kind, string why)
    {
        string file = Path.Combine(_dir, "Sprites", "ui", "panel.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        switch (kind)
        {
            case "a FIFO":
                // Opening it would wait for a writer that never comes.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", file)) mk.WaitForExit();
                break;
            // Reading this would yield zeros without end.
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a PNG too large to decode": File.WriteAllBytes(file, TestPng.HeaderOnly(8192, 8192)); break;
            case "a file over the size cap":
                using (var f = new FileStream(file, FileMode.Create)) f.SetLength(ResourceRegistry.MaxPngBytes + 1);
                break;
        }
        var res = Registry();
        var told = new List<string>();
        res.ContentSkipped += (inside, reason) => told.Add(inside + ": " + reason);

        // Clearing the cache makes the second round look the sprite up afresh, so a report on each
        // lookup would leave two entries in told.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(10, res.GetSprite("Sprites/ui/panel")!.Image.GetPixel(0, 0).R);
            res.ClearCache();
        }
        var line = Assert.Single(told);
        Assert.StartsWith(Path.Combine("Sprites", "ui", "panel.png") + ": ", line);
        Assert.Contains(why, line);
        Assert.Contains(why, Assert.Single(res.SkippedContent));
    }

    [Fact]
    public void Overrides_past_the_pixel_budget_are_skipped_and_those_within_it_still_load()
    {
        Drop("Sprites/a.png", PngCodec.Encode(Solid(4, 4, 50)));
        Drop("Sprites/b.png", PngCodec.Encode(Solid(4, 4, 60)));
        // Each picture takes 4 x 4 = 16 pixels: the first fits in 20, the second would bring the
        // total to 32, so the order of the requests matters. No maker is registered for either
        // name, so the skipped one comes back null.
        var res = new ResourceRegistry(_log) { ContentDirectory = _dir, ContentPixelBudget = 20 };
        Assert.Equal(50, res.GetSprite("Sprites/a")!.Image.GetPixel(0, 0).R);
        Assert.Null(res.GetSprite("Sprites/b", logMissing: false));
        Assert.Contains("past 20", Assert.Single(res.SkippedContent));
    }
}
