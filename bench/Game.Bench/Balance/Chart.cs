/*
 * Draws the simulated stage times as curves in a 1200 x 800 image. Draw paints background, grid
 * and axes first and the curves after them, because later fills overwrite earlier pixels. Its
 * local functions X and Y turn hours and stages into pixels for grid and curves alike, so the two
 * stay aligned. Lines and digits are all built from filled rectangles.
 */
using Hearth;

namespace Game.Bench.Balance;

/// <summary>Stage reached against hours played (log scale), one line per scenario, drawn into a PNG.</summary>
internal static class Chart
{
    /// <summary>
    /// Pairs of a lighter and a darker shade, matching scenarios that list idle and then taps for
    /// each run.
    /// </summary>
    private static readonly Color[] Colours =
    {
        Color.Hex("#7fb3ff"), Color.Hex("#1f5fd1"), Color.Hex("#ffb070"), Color.Hex("#d2601a"), Color.Hex("#9be39b"), Color.Hex("#238a3a"),
    };

    // 3x5 digits for the axis labels.
    private static readonly string[] Digits =
    {
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    };

    public static PixelImage Draw(double[][] reach, int stageCount)
    {
        const int w = 1200, h = 800, left = 90, right = 30, top = 30, bottom = 80;
        var img = new PixelImage(w, h);
        Fill(img, 0, 0, w, h, Color.Hex("#14172b"));
        double minLog = -2, maxLog = 5; // 0.01 h .. 100000 h
        // Seven decades share 1080 pixels: 1 h gives 2/7 of that, 308, so x = 398. The lower clamp
        // puts stage 1, reached at 0 s, on the left edge, since zero has no logarithm.
        int X(double hours) => left + (int)((Math.Log10(Math.Max(hours, 0.01)) - minLog) / (maxLog - minLog) * (w - left - right));
        // Stage 1 lands at y = 720 and the last stage at y = 30. The double parameter keeps the
        // division from truncating to whole numbers; stageCount must exceed 1.
        int Y(double stage) => h - bottom - (int)((stage - 1) / (stageCount - 1) * (h - top - bottom));
        for (int e = (int)minLog; e <= maxLog; e++)
        {
            int x = X(Math.Pow(10, e));
            Fill(img, x, top, 1, h - top - bottom, Color.Hex("#2a2f4f"));
            // Decades below 1 h are labelled 0, as Label has shapes for digits only.
            Label(img, x - 6, h - bottom + 12, e < 0 ? "0" : ((long)Math.Pow(10, e)).ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Hex("#c8cce8"));
        }
        for (int st = 1; st <= stageCount; st += 10)
        {
            int y = Y(st);
            Fill(img, left, y, w - left - right, 1, Color.Hex("#2a2f4f"));
            Label(img, 20, y - 7, st.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Hex("#c8cce8"));
        }
        Fill(img, left, top, 2, h - top - bottom, Color.Hex("#c8cce8"));
        Fill(img, left, h - bottom, w - left - right, 2, Color.Hex("#c8cce8"));
        for (int s = 0; s < reach.Length; s++)
        {
            int px = -1, py = -1;
            for (int st = 1; st <= stageCount; st++)
            {
                double sec = reach[s][st];
                // Stages are reached in order, so the first NaN ends the curve.
                if (double.IsNaN(sec)) break;
                int x = X(sec / 3600), y = Y(st);
                if (px >= 0) Line(img, px, py, x, y, Colours[s % Colours.Length]);
                px = x; py = y;
            }
            // Legend swatch per scenario, in the order of the report's columns.
            Fill(img, left + 20 + s * 170, h - 30, 40, 10, Colours[s % Colours.Length]);
        }
        return img;
    }

    private static void Fill(PixelImage img, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) img.SetPixel(x, y, c);
    }

    private static void Line(PixelImage img, int x0, int y0, int x1, int y1, Color c)
    {
        // The added 1 keeps the divisor above zero when both points coincide; at i = steps the
        // division is exact and hits the end point.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)) + 1;
        for (int i = 0; i <= steps; i++)
        {
            int x = x0 + (x1 - x0) * i / steps, y = y0 + (y1 - y0) * i / steps;
            Fill(img, x - 1, y - 1, 3, 3, c);
        }
    }

    private static void Label(PixelImage img, int x, int y, string text, Color c)
    {
        foreach (char ch in text)
        {
            if (ch is >= '0' and <= '9')
            {
                var g = Digits[ch - '0'];
                // Cells run row by row, three to a row: i = 7 is column 1, row 2, drawn 3 pixels
                // right and 6 down.
                for (int i = 0; i < 15; i++)
                    if (g[i] == '1') Fill(img, x + i % 3 * 3, y + i / 3 * 3, 3, 3, c);
            }
            x += 12;
        }
    }
}
