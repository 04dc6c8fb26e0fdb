/*
 * Keeps the hero roster: which heroes there are, their levels, and the price, attack and cooldown
 * that follow. UserHeroList builds one UserHero per hero from the stored list and the hero table,
 * and stores them all as one list. A level change goes through UserHero, which alters its
 * HeroInfo, has the roster save, then calls Refresh to derive the numbers again. Heroes reach the
 * roster and the stage through User.Instance, so the player must exist before one is built.
 */
using System.Numerics;
using vornxlsx2s;

namespace Vorn;

/// <summary>One hero of the roster: its stored level and what follows from it.</summary>
public sealed class UserHero
{
    /// <summary>
    /// The same object that the roster's Save collects, so a level set here is what gets stored.
    /// </summary>
    public HeroInfo info { get; set; }
    public HeroTable.Template tbl { get; set; }
    /// <summary>
    /// Levels that one SetLevelUp adds, and the number of levels upgradePrice covers.
    /// </summary>
    public int upgradeCount { get; set; }
    /// <summary>
    /// Price of the next upgradeCount levels, or the unlock price while the level is 0.
    /// </summary>
    public BigInteger upgradePrice { get; set; }
    public BigInteger attack { get; set; }
    public float attackCD { get; set; }

    public UserHero(HeroInfo _info)
    {
        info = _info;
        tbl = Tables.Hero.GetTemplate(_info.tid)
            ?? throw new ArgumentException("hero " + _info.tid + " has no table row", nameof(_info));
        // The count is still 0 here; RefreshAll or Refresh has to pass the real one before a
        // level-up is priced or made.
        Refresh(upgradeCount);
    }

    /// <summary>
    /// Derives price, attack and cooldown from the level; needed after any change of level or
    /// count, as the values are cached.
    /// </summary>
    public void Refresh(int count)
    {
        upgradeCount = count;
        int tid = info.tid;
        if (info.level != 0)
        {
            upgradePrice = Formulas.HeroUpgradePriceXN(tid, info.level, count);
            attack = Formulas.HeroAttack(tid, info.level);
            attackCD = Formulas.HeroAttackCD(tid, info.level);
        }
        else
        {
            // Level 0 means locked: the table's unlock price and base values apply, not the level
            // formulas.
            upgradePrice = Parse(tbl.UnlockPrice);
            attack = Parse(tbl.Attack);
            attackCD = tbl.AttackCD;
        }
        // Hero 1's level is the player's tap strength.
        if (tid == 1) User.Instance.stage.SetClickDamage(info.level);
    }

    /// <summary>
    /// Takes no coins; paying is up to the caller. The level is set before the save, which writes
    /// it.
    /// </summary>
    public void SetUnlock()
    {
        VornAnalyticEvents.Log(VornAnalyticEvents.EventHeroUnlock, VornAnalyticEvents.EventHeroUnlock, info.tid);
        info.level = 1;
        var roster = User.Instance.heroList;
        roster.Save();
        roster.SetHighestTid(info.tid);
        Refresh(upgradeCount);
    }

    /// <summary>
    /// With level 5 and a count of 10 the hero goes to 15, and Refresh then prices the ten levels
    /// after that.
    /// </summary>
    public void SetLevelUp()
    {
        info.level += upgradeCount;
        User.Instance.heroList.Save();
        Refresh(upgradeCount);
    }

    public void Reset()
    {
        info.level = 0;
        User.Instance.heroList.Save();
        Refresh(upgradeCount);
    }

    /// <summary>One attack per whole cooldown that fits into the time away.</summary>
    public BigInteger OfflineReward(long ticks)
    {
        // A locked hero still carries its table attack, so it must be excluded here.
        if (info.level == 0) return BigInteger.Zero;
        float cycles = (float)ticks / attackCD;
        // The cast drops the unfinished cycle: 10 ticks with cooldown 3 give 3.33, so 3 attacks,
        // and attack 7 earns 21.
        int n = (int)cycles;
        return attack * n;
    }

    private static BigInteger Parse(string s) => BigNumber.Parse(s);
}

/// <summary>The player's copy of every hero of the hero table.</summary>
public sealed class UserHeroList : IDataBase, IHeroRoster
{
    public const string KEY = "user_hero_list";
    public const string INFO_KEY = KEY + "_info";

    public List<UserHero> listData = new();

    /// <summary>
    /// Highest tid among the unlocked heroes, 0 when none is unlocked.
    /// </summary>
    public int highestTid { get; set; }

    /// <summary>
    /// Before Load the list is empty and this only zeroes highestTid; on a loaded roster it would
    /// lock the heroes and store that.
    /// </summary>
    public void Init() => ResetAll();

    /// <summary>
    /// Merges the stored list with the table: stored heroes keep their levels, and table heroes
    /// missing from the save join at level 0. Without a usable list, the roster starts with the
    /// whole table locked.
    /// </summary>
    public void Load()
    {
        var table = Tables.Hero;
        var stored = new List<HeroInfo>();
        // A negative level cannot be played or priced: the list goes aside whole, like unreadable text.
        if (VornSaveMngr.Instance.TryLoadList<HeroInfo>(INFO_KEY, h => h.level >= 0, stored))
        {
            listData.Clear();
            bool keptAside = false;
            foreach (var hi in stored)
            {
                // A hero the table no longer has cannot be built; the rest of the roster still loads.
                if (table.GetTemplate(hi.tid) == null)
                {
                    VornLogger.ERROR("UserHeroList Load: dropped a stored hero with no table row ", hi.tid, hi.level);
                    // The next save drops it from the list, so the text as stored is kept first.
                    if (!keptAside) VornSaveMngr.Instance.KeepAside(INFO_KEY, VornSaveMngr.Instance.Load(INFO_KEY));
                    keptAside = true;
                    continue;
                }
                listData.Add(new UserHero(hi));
                // Only ever raises the value, so it relies on Init having zeroed it.
                if (hi.level > 0 && hi.tid > highestTid) highestTid = hi.tid;
            }
            bool gained = false;
            foreach (var row in table.GetAll())
            {
                // With heroes 1 to 5 in the table and 1 to 3 stored, 4 and 5 are added.
                if (stored.Exists(h => h.tid == row.Tid)) continue;
                listData.Add(new UserHero(new HeroInfo(row.Tid, 0)));
                gained = true;
            }
            if (gained) Save();
            return;
        }

        listData.Clear();
        foreach (var row in table.GetAll()) listData.Add(new UserHero(new HeroInfo(row.Tid, 0)));
        Save();
    }

    public void Save()
    {
        var infos = new List<HeroInfo>(listData.Count);
        foreach (var h in listData) infos.Add(h.info);
        VornSaveMngr.Instance.Save(INFO_KEY, DataFuncs.ListToString(infos));
    }

    /// <summary>
    /// Each Reset saves the roster itself, so no save follows the loop.
    /// </summary>
    public void ResetAll()
    {
        foreach (var h in listData) h.Reset();
        highestTid = 0;
    }

    public void RefreshAll(int count)
    {
        foreach (var h in listData) h.Refresh(count);
    }

    /// <summary>
    /// A new array, so the roster may change while a caller loops over it; the heroes in it are the
    /// live ones.
    /// </summary>
    public UserHero[] GetAll() => listData.ToArray();

    public UserHero? Get(int tid)
    {
        foreach (var h in listData)
            if (h.info.tid == tid) return h;
        return null;
    }

    /// <summary>
    /// A tid outside the roster counts as unlocked, although HasHero is false and GetHeroLevel
    /// gives 0 for it.
    /// </summary>
    public bool IsUnlocked(int tid)
    {
        var h = Get(tid);
        return h == null || h.info.level > 0;
    }

    public bool HasHero(int tid) => Get(tid) != null;

    public int GetHeroLevel(int tid) => Get(tid)?.info.level ?? 0;

    public void SetHighestTid(int tid) => highestTid = Math.Max(highestTid, tid);

    public int GetTotalLevels()
    {
        int sum = 0;
        foreach (var h in listData) sum += h.info.level;
        return sum;
    }

    /// <summary>
    /// Locked heroes add zero, so a roster without an unlocked hero earns nothing.
    /// </summary>
    public BigInteger GetOfflineReward(long ticks)
    {
        var sum = BigInteger.Zero;
        foreach (var h in listData) sum += h.OfflineReward(ticks);
        return sum;
    }
}
