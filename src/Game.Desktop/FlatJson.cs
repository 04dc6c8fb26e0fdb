/*
 * Pulls a flat object out of JSON text one member at a time, with a single position moving forward
 * over the caller's characters. The caller runs BeginRoot, then loops on NextName until it gives
 * null, and after each name must consume that value with Int, IntOrNull, Bool, TextOrNull or Skip.
 * Those leave the position just behind the value, where the next NextName checks for a comma or
 * the closing brace. Duplicate names are not detected here; each is handed out in turn.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vorn.Desktop;

/// <summary>
/// Reads one JSON object of plain values, as strictly as the serializer (no comments, no trailing commas, nothing
/// after the value, at most 64 levels in values it passes over). For window.json, read before the window opens on
/// every start: the serializer's reader sets up its vectorised searches on first use, and compiling those would
/// hold up the window. Every refusal is a <see cref="JsonException"/>.
/// </summary>
internal ref struct FlatJson
{
    private const int MaxDepth = 64;
    private readonly ReadOnlySpan<char> _text;
    /// <summary>
    /// Index of the next unread character. It is the reader's progress, so a copy of this struct
    /// would advance separately from the one it was copied from.
    /// </summary>
    private int _at;

    public FlatJson(ReadOnlySpan<char> text) => _text = text;

    /// <summary>True for an object (then read its members with <see cref="NextName"/>), false for a root null.</summary>
    public bool BeginRoot()
    {
        Space();
        if (TryWord("null")) { End(); return false; }
        Expect('{', "not an object");
        _first = true;
        return true;
    }

    /// <summary>
    /// True until a name has been read, so that no comma is demanded before the first member.
    /// </summary>
    private bool _first;

    /// <summary>The next member's name (its value is read next), or null after the closing brace.</summary>
    public string? NextName()
    {
        Space();
        // The brace is accepted only here, before any comma is taken; after a comma a quote must
        // follow, which is how {"a":1,} gets refused.
        if (Peek() == '}') { _at++; End(); return null; }
        if (!_first) { Expect(',', "a comma or the end of the object was expected"); Space(); }
        _first = false;
        if (Peek() != '"') throw Refused("a member name was expected");
        string name = String();
        Space();
        Expect(':', "a colon was expected");
        Space();
        return name;
    }

    public int Int()
    {
        var number = Number();
        // Anything with a point or exponent is refused, even 1.0 or 1e2, and so is a number
        // outside int's range, such as 2147483648.
        if (number.IndexOfAny('.', 'e', 'E') < 0 && int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw Refused("not a whole number: " + number.ToString());
    }

    public int? IntOrNull() => TryWord("null") ? null : Int();

    public bool Bool()
    {
        if (TryWord("true")) return true;
        if (TryWord("false")) return false;
        throw Refused("not true or false");
    }

    public string? TextOrNull() => TryWord("null") ? null : Peek() == '"' ? String() : throw Refused("not a name");

    /// <summary>Passes over any value, checking it is well formed.</summary>
    public void Skip() => Skip(1);

    private void Skip(int depth)
    {
        // The value after a name is depth 1 and its elements depth 2; the limit also bounds this
        // method's recursion.
        if (depth > MaxDepth) throw Refused("nested too deeply");
        char c = Peek();
        if (c == '"') { String(); return; }
        if (c == '-' || c is >= '0' and <= '9') { Number(); return; }
        if (TryWord("true") || TryWord("false") || TryWord("null")) return;
        if (c != '{' && c != '[') throw Refused("a value was expected");
        char close = c == '{' ? '}' : ']';
        _at++;
        Space();
        // Empty containers end here, because the loop below insists on a value: in [1,] the
        // bracket reaches Skip and is refused.
        if (Peek() == close) { _at++; return; }
        while (true)
        {
            if (close == '}')
            {
                if (Peek() != '"') throw Refused("a member name was expected");
                String();
                Space();
                Expect(':', "a colon was expected");
                Space();
            }
            Skip(depth + 1);
            Space();
            if (Peek() == close) { _at++; return; }
            Expect(',', "a comma was expected");
            Space();
        }
    }

    private ReadOnlySpan<char> Number()
    {
        int start = _at;
        if (Peek() == '-') _at++;
        // A leading zero stands alone: 012 yields 0 and leaves 12, which the next read refuses for
        // want of a comma.
        if (Peek() == '0') _at++;
        else if (!Digits()) throw Refused("a value was expected");
        if (Peek() == '.') { _at++; if (!Digits()) throw Refused("digits after the point were expected"); }
        if (Peek() is 'e' or 'E')
        {
            _at++;
            if (Peek() is '+' or '-') _at++;
            if (!Digits()) throw Refused("digits of the exponent were expected");
        }
        return _text[start.._at];
    }

    private bool Digits()
    {
        int start = _at;
        while (Peek() is >= '0' and <= '9') _at++;
        return _at > start;
    }

    private string String()
    {
        // Steps over the opening quote unchecked, so callers must have seen it with Peek.
        _at++;
        var sb = new StringBuilder();
        while (true)
        {
            if (_at >= _text.Length) throw Refused("the text ends inside a string");
            char c = _text[_at++];
            if (c == '"') return sb.ToString();
            if (c < ' ') throw Refused("a control character inside a string");
            if (c != '\\') { sb.Append(c); continue; }
            // Text ending right after the backslash gives '\0', which falls to the default
            // refusal.
            char e = _at < _text.Length ? _text[_at++] : '\0';
            switch (e)
            {
                case '"': case '\\': case '/': sb.Append(e); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (_at + 4 > _text.Length || !ushort.TryParse(_text.Slice(_at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u))
                        throw Refused("a bad \\u escape");
                    sb.Append((char)u);
                    _at += 4;
                    break;
                default: throw Refused("a bad escape");
            }
        }
    }

    private void End()
    {
        Space();
        if (_at < _text.Length) throw Refused("more after the value");
    }

    private bool TryWord(string word)
    {
        // Matches a prefix only: for truex the x stays unread, and the following read refuses it.
        if (!_text[_at..].StartsWith(word, StringComparison.Ordinal)) return false;
        _at += word.Length;
        return true;
    }

    private void Expect(char c, string what)
    {
        if (Peek() != c) throw Refused(what);
        _at++;
    }

    /// <summary>
    /// The '\0' at the end matches nothing callers look for, so they need no bounds check.
    /// </summary>
    private readonly char Peek() => _at < _text.Length ? _text[_at] : '\0';

    private void Space()
    {
        while (_at < _text.Length && _text[_at] is ' ' or '\t' or '\n' or '\r') _at++;
    }

    private readonly JsonException Refused(string what) => new($"{what} (at character {_at})");
}
