using System.Globalization;
using System.Numerics;

namespace Vorn;

/// <summary>The player: its own record, the five sub-records, balances, pause time, offline reward and the prestige reset.</summary>
public sealed class User : IPlayerProgress
{
    public static User Instance => World.GetOrAdd(static () => new User());

    /// <summary>Drops the player in memory; the next use builds it afresh (a new start-up, also when one process boots twice).</summary>
    public static void ResetInstance() => World.Set<User>(null);

    public const string KEY = "user";
    public const string INFO_KEY = KEY + "_info";

    /// <summary>
    /// Null until Load has run; afterwards either the stored record or a fresh one.
    /// </summary>
    public UserInfo? info;

    public UserSettings settings { get; set; }
    public UserItemList itemList { get; set; }
    public UserAds ads { get; set; }
    public UserHeroList heroList { get; set; }
    public UserStage stage { get; set; }

    /// <summary>Sub-records by key, in the order they are prepared, loaded and saved.</summary>
    public readonly OrderedDictionary<string, IDataBase> dictData = new();

    /// <summary>
    /// Coins held outside the balance, and not stored, until SetBackendRewardCoins adds them.
    /// </summary>
    public BigInteger backendRewards = BigInteger.Zero;
    /// <summary>
    /// Balance cached from the coin item. Zero also means "not read yet", so GetCoins parses the
    /// item again while it is zero.
    /// </summary>
    private BigInteger _coins = BigInteger.Zero;

    /// <summary>
    /// Only fills the fields and the dictionary. Heroes are built later, in Load, because building
    /// hero 1 calls back into Instance.
    /// </summary>
    private User()
    {
        settings = new UserSettings();
        itemList = new UserItemList();
        ads = new UserAds();
        heroList = new UserHeroList();
        stage = new UserStage();
        dictData.Add(UserSettings.KEY, settings);
        dictData.Add(UserItemList.KEY, itemList);
        dictData.Add(UserAds.KEY, ads);
        dictData.Add(UserHeroList.KEY, heroList);
        dictData.Add(UserStage.KEY, stage);
        // The formulas read resets, pause time and the roster through these.
        Formulas.Player = this;
        Formulas.Roster = heroList;
    }

    // ---- read-only views of the record ----
    public int id => info?.id ?? 0;
    public string? name => info?.name;
    public int head => info?.head ?? 0;
    public int level => info?.level ?? 0;
    public int exp => info?.exp ?? 0;
    public bool isSkipStory => info?.isSkipStory ?? false;
    public int totalResetCount => info?.totalResetCount ?? 0;
    public BigInteger totalHarvestCoins => ParseBig(info?.totalHarvestCoins);
    public long pauseTicks => info?.pauseTicks ?? 0;
    public long offlineTicks => info?.offlineTicks ?? 0;
    public string? offlineReward => info?.offlineReward;

    public void Init()
    {
        foreach (var kv in dictData) kv.Value.Init();
    }

    public void Load()
    {
        if (VornSaveMngr.Instance.TryLoadRecord<UserInfo>(INFO_KEY, Fits, out var read))
        {
            info = read;
        }
        else
        {
            info = new UserInfo
            {
                id = 10001,
                head = 0,
                level = 1,
                exp = 0,
                isSkipStory = false,
                totalResetCount = 0,
                totalHarvestCoins = "0",
                pauseTicks = 0,
                offlineTicks = 0,
                offlineReward = null,
            };
            info.name = "Player_" + info.id.ToString(CultureInfo.InvariantCulture);
            SaveUserInfo();
        }
        foreach (var kv in dictData) kv.Value.Load();
        CountTimeAwayFromLastSave();
    }

    /// <summary>
    /// A crash or a kill stores no pause time, and time away would count for nothing: it counts from the last moment
    /// the save was written instead (the offline bounds still apply).
    /// </summary>
    private void CountTimeAwayFromLastSave()
    {
        if (info == null || info.pauseTicks != 0 || HasPendingOfflineReward || heroList.highestTid == 0) return;
        if (World.Runtime?.Store.LastWrittenUtc is not DateTime written) return;
        info.pauseTicks = DateTime.SpecifyKind(written, DateTimeKind.Utc).Ticks / TimeSpan.TicksPerSecond;
        VornLogger.WARN("User: no pause time stored (the game did not quit normally); time away counts from the last save at ", written.ToString("O", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A null offlineReward is accepted because a fresh record is written with it; other text that
    /// is not decimal makes Load start a new record.
    /// </summary>
    private static bool Fits(UserInfo u) =>
        DataFuncs.IsDecimal(u.totalHarvestCoins) && (u.offlineReward == null || DataFuncs.IsDecimal(u.offlineReward));

    public void Save()
    {
        foreach (var kv in dictData) kv.Value.Save();
        SaveUserInfo();
    }

    public void SaveUserInfo()
    {
        if (info == null) return;
        VornSaveMngr.Instance.Save(INFO_KEY, DataFuncs.ToJson(info));
    }

    public void SetSkipStory()
    {
        if (info == null) return;
        info.isSkipStory = true;
        SaveUserInfo();
    }

    public int AddExp(int v)
    {
        if (info == null) return 0;
        info.exp += v;
        SaveUserInfo();
        return 0;
    }

    public void SetHead(int v)
    {
        if (info == null) return;
        info.head = v;
        SaveUserInfo();
    }

    public void SetUserName(string v)
    {
        if (info == null) return;
        info.name = v;
        SaveUserInfo();
    }

    /// <summary>
    /// Any value other than 0 counts as a recorded pause for ComputeOfflineReward.
    /// </summary>
    public void SetPauseTicks(long v)
    {
        if (info == null) return;
        info.pauseTicks = v;
        SaveUserInfo();
    }

    /// <summary>True while coins from time away wait to be claimed.</summary>
    public bool HasPendingOfflineReward => info?.offlineReward is string r && r != "0";

    /// <summary>
    /// Turns a recorded pause into a reward that waits in the record; no coins are added here. The
    /// heroes must be loaded, since the amount is the sum of their attacks: 3600 ticks with one
    /// hero of attack 5 and cooldown 2 store "9000".
    /// </summary>
    public void ComputeOfflineReward()
    {
        if (info == null) return;
        if (info.pauseTicks == 0)
        {
            // No recorded pause (a crash, a kill, a second restore): no time away to credit.
            // A reward that already waits stays exactly as it was.
            if (HasPendingOfflineReward) return;
            // The record already says "nothing waiting", so the write is spared.
            if (info.offlineTicks == 0 && info.offlineReward == "0") return;
            info.offlineTicks = 0;
            info.offlineReward = "0";
            SaveUserInfo();
            return;
        }
        // Must run while pauseTicks is still set, because the formulas read the pause time from
        // this player.
        info.offlineTicks = Formulas.OfflineTimes();
        info.offlineReward = info.offlineTicks <= 0
            ? "0"
            : heroList.GetOfflineReward(info.offlineTicks).ToString(CultureInfo.InvariantCulture);
        // Clearing the pause sends a second call into the branch above, so the same absence is not
        // credited twice.
        info.pauseTicks = 0;
        SaveUserInfo();
    }

    /// <summary>
    /// Adds no coins: a caller that grants the reward has to read it before this call.
    /// </summary>
    public void ClearOfflineReward()
    {
        if (info == null) return;
        info.pauseTicks = 0;
        info.offlineTicks = 0;
        info.offlineReward = "0";
        SaveUserInfo();
    }

    /// <summary>
    /// Moves the held coins into the balance. Zeroing the pause leaves ComputeOfflineReward no time
    /// away to credit, and zeroing the held amount makes a repeated call add nothing.
    /// </summary>
    public void SetBackendRewardCoins()
    {
        SetCoins(backendRewards);
        if (info != null) info.pauseTicks = 0;
        backendRewards = BigInteger.Zero;
        SaveUserInfo();
    }

    /// <summary>
    /// Prestige: drops the waiting reward, hero levels and coins, then counts the reset. Gems are
    /// not cleared here.
    /// </summary>
    public void ResetGame()
    {
        ClearOfflineReward();
        heroList.ResetAll();
        // Stage 1's enemy takes the reset count from before this reset.
        stage.Reset();
        // SetCoins adds its argument, so the negated balance brings it to zero: 500 + (-500).
        SetCoins(-GetCoins());
        if (info == null) return;
        info.isSkipStory = false;
        info.totalResetCount += 1;
        info.totalHarvestCoins = "0";
        SaveUserInfo();
    }

    public void SetGems(BigInteger v) => itemList.SetItem(UserItemList.GEM, v, true);

    public BigInteger GetGems() => ParseBig(itemList.GetInfo(UserItemList.GEM)?.CountText());

    /// <summary>
    /// Parses the stored count only while the cache is zero; later calls return the cached number.
    /// </summary>
    public BigInteger GetCoins()
    {
        if (_coins == 0) _coins = ParseBig(itemList.GetInfo(UserItemList.COIN)?.CountText());
        return _coins;
    }

    /// <summary>
    /// Adds v to the balance, it does not replace it: with 100 coins, -30 leaves 70. Nothing here
    /// stops a negative result, so a caller that spends checks the balance first.
    /// </summary>
    public void SetCoins(BigInteger v)
    {
        // Fills the cache first; otherwise the first change after a start would overwrite the
        // stored balance with v alone.
        GetCoins();
        _coins += v;
        itemList.SetItem(UserItemList.COIN, _coins, true);
    }

    /// <summary>A hit's coins: the write may wait up to <paramref name="within"/> seconds for the disk.</summary>
    public void SetCoinsGathered(BigInteger v, double within)
    {
        GetCoins();
        _coins += v;
        if (itemList.SetItem(UserItemList.COIN, _coins, false)) itemList.SaveGathered(within);
    }

    /// <summary>
    /// Text that is not decimal counts as zero, so the balance getters need no error path.
    /// </summary>
    private static BigInteger ParseBig(string? s) => DataFuncs.IsDecimal(s) ? BigNumber.Parse(s!) : BigInteger.Zero;
}
