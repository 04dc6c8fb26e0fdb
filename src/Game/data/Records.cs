namespace Vorn;

// Stored records: public fields only, in the order their JSON keys are written.

public sealed class UserInfo
{
    public int id;
    public string? name;
    public int head;
    public int level;
    public int exp;
    public bool isSkipStory;
    public int totalResetCount;
    public string? totalHarvestCoins;
    public long pauseTicks;
    public long offlineTicks;
    public string? offlineReward;
}

public sealed class SettingsInfo
{
    public bool isOnBGM;
    public bool isOnSND;
    public bool isOnVibrate;
    public int langTid;
    public bool isRated;
}

public sealed class ItemInfo
{
    public int tid;
    /// <summary>The stored count; null after <see cref="SetCount"/> until <see cref="CountText"/> makes it.</summary>
    public string? count;

    public ItemInfo() { }

    public ItemInfo(int _tid, string _count)
    {
        tid = _tid;
        count = _count;
    }

    // Coins change with every hit: the count's digits are rewritten here in place and the list is written from
    // them, so no text is made per hit. Not stored as such (only public fields are).
    private char[]? _digits;
    private int _digitsLength;

    /// <summary>The count as text, made from the digits when a hit last set it.</summary>
    public string? CountText() => count ??= _digits == null ? null : new string(_digits, 0, _digitsLength);

    /// <summary>The count's characters as stored; false for a record without one.</summary>
    internal bool TryCountChars(out ReadOnlySpan<char> text)
    {
        if (count != null) text = count;
        else if (_digits != null) text = _digits.AsSpan(0, _digitsLength);
        else
        {
            text = default;
            return false;
        }
        return true;
    }

    internal void SetCount(System.Numerics.BigInteger v)
    {
        _digits ??= new char[96];
        _digitsLength = BigNumber.WriteDigits(v, ref _digits);
        count = null;
    }
}

public sealed class AdsInfo
{
    public int dayCount;
}

public sealed class HeroInfo
{
    public int tid;
    public int level;

    public HeroInfo() { }

    public HeroInfo(int _tid, int _level)
    {
        tid = _tid;
        level = _level;
    }
}

public sealed class StageInfo
{
    public int tid;
    public string? hp;
}

/// <summary>Daily sign-in state; the sign panel has no data yet, so nothing stores it.</summary>
public sealed class SignInfo
{
    public long signTicks;
    public int signCount;
}

/// <summary>A shop item's remaining count; the shop has no data yet, so nothing stores it.</summary>
public sealed class ShopGoodsInfo
{
    public int tid;
    public int surplusCount;
}
