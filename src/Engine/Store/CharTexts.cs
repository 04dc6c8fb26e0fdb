namespace Hearth;

/// <summary>
/// Texts written as characters, one buffer per key rewritten in place; a string is made when one is read and kept
/// until the next write. Records rewritten on every hit cost no new text this way.
/// </summary>
internal sealed class CharTexts
{
    private sealed class Slot
    {
        public char[] Chars = Array.Empty<char>();
        public int Length;
        public string? Made;
    }

    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    public void Set(string key, ReadOnlySpan<char> text)
    {
        if (!_slots.TryGetValue(key, out var slot)) _slots.Add(key, slot = new Slot());
        if (slot.Chars.Length < text.Length) slot.Chars = new char[Math.Max(text.Length, 2 * slot.Chars.Length)];
        text.CopyTo(slot.Chars);
        slot.Length = text.Length;
        slot.Made = null;
    }

    /// <summary>The key's text as a string (the key must have been set).</summary>
    public string Get(string key)
    {
        var slot = _slots[key];
        return slot.Made ??= new string(slot.Chars, 0, slot.Length);
    }

    public void Remove(string key) => _slots.Remove(key);

    public void Clear() => _slots.Clear();
}
