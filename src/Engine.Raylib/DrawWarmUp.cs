using System.Numerics;

namespace Hearth.Raylib;

/// <summary>
/// The first picture's drawing runs the shared library's generic code over our own value types (lists of quads,
/// of text lines and of boxes, the text cache's table), which code compiled ahead cannot hold: the JIT compiled
/// about sixty such methods on the main thread after the window opened. Compiled code serves every thread, so a
/// worker runs the same CPU-side steps once while the window is still opening. It draws nothing and needs no window.
/// </summary>
internal static class DrawWarmUp
{
    public static float Run(PixelFont font)
    {
        float sum = 0;
        var quads = new List<GeoQuad>(16);
        var frame = new SpriteFrame(0, 0, 8, 8, 8, 8, new Vector4(2, 2, 2, 2));
        ImageGeometry.Build(quads, new Vector2(-20, -20), new Vector2(20, 20), frame, ImageKind.Sliced, FillMethod.Horizontal, 0, 1f, false, true);
        for (int i = 0; i < quads.Count; i++) sum += quads[i].A.Pos.X;

        const string text = "Warm up 0123";
        var layout = new TextLayout(font.Faces);
        layout.Layout(text, 24f, new Vector2(300, 80), TextAlign.Center | TextAlign.Middle, true, true, 1f, 1f);
        new TextCache(font, new DrawStats()).WarmUp(layout.Lines, text);

        var boxes = new List<PixelBox>(4) { new(0, 0, 1, 1) };
        sum += boxes[0].W + boxes.Count;
        boxes.Clear();
        var seen = new HashSet<int> { 1 };
        if (seen.Contains(1)) sum++;
        // A material's uniforms, as the shader cache walks them.
        IReadOnlyDictionary<string, float> floats = new Dictionary<string, float> { ["u"] = 1f };
        foreach (var kv in floats) sum += kv.Value;
        return sum;
    }
}
