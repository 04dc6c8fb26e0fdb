using Hearth;
using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class TextCacheTests
{
    // Blank texts have no pixels, so the cache keeps their entries without a texture (and without a window).
    private static TextCache.Key Key(string text) => new(text, 16f, 0, 0, 0, 0xffffffff, 17);

    private static TextCache.Entry Add(TextCache cache, string text) =>
        cache.Add(Key(text), text, Array.Empty<TextLine>(), ReadOnlySpan<(int, int)>.Empty, stackalloc TextCache.Pass[] { new() { A = 1f } });

    [Theory]
    // A count that went up: its old picture goes within a second or so, not after the idle wait.
    [InlineData("replaced", 25, true)]
    [InlineData("replaced", 61, false)]
    // Still the text's latest picture (a label not redrawn while the window keeps its picture): kept for the idle wait.
    [InlineData("shown", 61, true)]
    [InlineData("shown", 211, false)]
    // The text itself is gone.
    [InlineData("forgotten", 61, false)]
    public void A_picture_no_text_shows_goes_sooner_than_one_still_shown(string what, int frames, bool kept)
    {
        var cache = new TextCache(new PixelFont(new BitmapFont(new BitmapFace("blank", 8))), new DrawStats());
        TextCache.Entry? label = null, count = null;
        TextCache.Show(ref label, Add(cache, "label"));
        TextCache.Show(ref count, Add(cache, "100"));
        if (what == "replaced") TextCache.Show(ref count, Add(cache, "101"));
        if (what == "forgotten") TextCache.Forget(ref count);
        for (int f = 0; f < frames; f++) cache.EndFrame();

        string watched = what == "shown" ? "label" : "100";
        Assert.Equal(kept, cache.TryGet(Key(watched), out _));
    }
}
