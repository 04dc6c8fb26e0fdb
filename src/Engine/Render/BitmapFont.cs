namespace Hearth;

/// <summary>One glyph of a bitmap face: its pixels (row by row, top row first) and how far the pen moves after it.</summary>
public sealed class BitmapGlyph
{
    public BitmapGlyph(char ch, int width, int height, int top, int advance, bool[] pixels)
    {
        if (width < 0 || height < 0 || pixels.Length != width * height) throw new ArgumentException($"glyph '{ch}': pixel count does not match its size");
        Char = ch;
        Width = width;
        Height = height;
        Top = top;
        Advance = advance;
        Pixels = pixels;
    }

    public char Char { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows between the top of the line and the glyph's first row.</summary>
    public int Top { get; }

    /// <summary>Pen advance in face pixels, without the one-pixel gap the layout puts between letters.</summary>
    public int Advance { get; }

    public bool[] Pixels { get; }

    public bool this[int x, int y] => (uint)x < (uint)Width && (uint)y < (uint)Height && Pixels[y * Width + x];

    public int InkCount
    {
        get
        {
            int n = 0;
            foreach (bool p in Pixels) if (p) n++;
            return n;
        }
    }
}

/// <summary>A bitmap face drawn for one line height; larger sizes use whole multiples of its pixels.</summary>
public sealed class BitmapFace
{
    private readonly Dictionary<char, BitmapGlyph> _glyphs = new();

    public BitmapFace(string name, int lineHeight, char fallback = '?')
    {
        if (lineHeight <= 0) throw new ArgumentOutOfRangeException(nameof(lineHeight));
        Name = name;
        LineHeight = lineHeight;
        Fallback = fallback;
    }

    public string Name { get; }

    /// <summary>Height of a line in face pixels; what a text's size asks for.</summary>
    public int LineHeight { get; }

    /// <summary>Drawn for characters the face lacks.</summary>
    public char Fallback { get; }

    public IReadOnlyCollection<BitmapGlyph> Glyphs => _glyphs.Values;

    public bool Has(char c) => _glyphs.ContainsKey(c);

    /// <summary>The glyph of a character, or the fallback's; null when the face has neither.</summary>
    public BitmapGlyph? Get(char c) => _glyphs.TryGetValue(c, out var g) ? g : _glyphs.GetValueOrDefault(Fallback);

    public void Add(BitmapGlyph g)
    {
        if (g.Top < 0 || g.Top + g.Height > LineHeight) throw new ArgumentException($"face {Name}: glyph '{g.Char}' does not fit the {LineHeight}-pixel line");
        if (!_glyphs.TryAdd(g.Char, g)) throw new ArgumentException($"face {Name}: glyph '{g.Char}' drawn twice");
    }

    /// <summary>
    /// Reads glyphs drawn side by side: a line naming the characters (separated by spaces), then the rows of their
    /// pixels ('#' ink, '.' blank), each glyph's columns separated by a space the same way; a blank line ends the
    /// strip. Rows start <paramref name="top"/> rows below the top of the line. A glyph may be narrower than its
    /// advance (<paramref name="advanceExtra"/> is added to its width).
    /// </summary>
    public void AddStrips(string art, int top, int advanceExtra = 0)
    {
        var lines = art.Replace("\r", "").Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            if (lines[i].Trim().Length == 0) { i++; continue; }
            var names = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int start = ++i;
            while (i < lines.Length && lines[i].Trim().Length > 0) i++;
            var rows = lines[start..i].Select(r => r.Trim().Split(' ')).ToArray();
            if (rows.Length == 0) throw new FormatException($"face {Name}: strip '{string.Join(" ", names)}' has no rows");
            for (int k = 0; k < names.Length; k++)
            {
                if (names[k].Length != 1) throw new FormatException($"face {Name}: '{names[k]}' names more than one character");
                int width = -1;
                var pixels = new List<bool>();
                for (int y = 0; y < rows.Length; y++)
                {
                    if (rows[y].Length != names.Length) throw new FormatException($"face {Name}: strip '{string.Join(" ", names)}' row {y + 1} has {rows[y].Length} glyphs");
                    var cell = rows[y][k];
                    if (width < 0) width = cell.Length;
                    else if (cell.Length != width) throw new FormatException($"face {Name}: glyph '{names[k]}' row {y + 1} is {cell.Length} wide, not {width}");
                    foreach (char p in cell)
                    {
                        if (p is not ('#' or '.')) throw new FormatException($"face {Name}: glyph '{names[k]}' has '{p}'");
                        pixels.Add(p == '#');
                    }
                }
                Add(new BitmapGlyph(names[k][0], width, rows.Length, top, width + advanceExtra, pixels.ToArray()));
            }
        }
    }
}

/// <summary>The faces of one font, smallest line height first; the window picks a face per text size.</summary>
public sealed class BitmapFont
{
    public BitmapFont(params BitmapFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("a font needs a face", nameof(faces));
        Faces = faces.OrderBy(f => f.LineHeight).ToArray();
    }

    public IReadOnlyList<BitmapFace> Faces { get; }
}
