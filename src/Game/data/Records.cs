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
    public string? count;

    public ItemInfo() { }

    public ItemInfo(int _tid, string _count)
    {
        tid = _tid;
        count = _count;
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
