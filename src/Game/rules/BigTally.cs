using System.Numerics;

namespace Vorn;

/// <summary>
/// A running total of non-negative amounts that adds in place: a BigInteger sum makes a new number for every hit,
/// this one only grows its buffer when the total outgrows it. <see cref="Value"/> is made when asked, once per change.
/// </summary>
public sealed class BigTally
{
    // What it was set to (any sign, as a save may hold), and what was added since: a little-endian magnitude of
    // _used bytes.
    private BigInteger _base;
    private byte[] _bytes = new byte[64];
    private int _used;
    private BigInteger? _value = BigInteger.Zero;

    public BigInteger Value => _value ??= _used == 0 ? _base : _base + new BigInteger(_bytes.AsSpan(0, _used), isUnsigned: true);

    public void Set(BigInteger v)
    {
        _base = v;
        Array.Clear(_bytes, 0, _used);
        _used = 0;
        _value = v;
    }

    public void Clear() => Set(BigInteger.Zero);

    /// <summary>Adds <paramref name="v"/>; a negative amount is refused (totals only grow).</summary>
    public void Add(BigInteger v)
    {
        if (v.Sign < 0) throw new ArgumentOutOfRangeException(nameof(v), "a tally only adds");
        if (v.IsZero) return;
        int n = v.GetByteCount(isUnsigned: true);
        if (Math.Max(n, _used) + 1 > _bytes.Length) Array.Resize(ref _bytes, Math.Max(Math.Max(n, _used) + 1, _bytes.Length * 2));
        Span<byte> add = n <= 256 ? stackalloc byte[n] : new byte[n];
        v.TryWriteBytes(add, out n, isUnsigned: true);
        int carry = 0, i = 0;
        for (; i < n; i++)
        {
            int s = _bytes[i] + add[i] + carry;
            _bytes[i] = (byte)s;
            carry = s >> 8;
        }
        for (; carry != 0; i++)
        {
            int s = _bytes[i] + carry;
            _bytes[i] = (byte)s;
            carry = s >> 8;
        }
        _used = Math.Max(_used, i);
        _value = null;
    }
}
