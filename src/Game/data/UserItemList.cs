using System.Globalization;
using System.Numerics;

namespace Vorn;

/// <summary>Kinds of the item table's Type column.</summary>
public enum ItemType
{
    CONSUME = 0,
    EQUIP = 1,
    PEACE = 2,
}

/// <summary>The player's items; gems and coins are items 1 and 2.</summary>
public sealed class UserItemList : IDataBase
{
    public const string KEY = "user_item_list";
    public const string INFO_KEY = KEY + "_info";

    public const int GEM = 1;
    public const int COIN = 2;

    public List<ItemInfo> listData = new();

    public void Init() { }

    public void Load()
    {
        var read = new List<ItemInfo>();
        if (VornSaveMngr.Instance.TryLoadList<ItemInfo>(INFO_KEY, i => DataFuncs.IsDecimal(i.count), read))
        {
            listData.Clear();
            listData.AddRange(read);
            return;
        }
        listData.Clear();
        listData.Add(new ItemInfo(GEM, "0"));
        listData.Add(new ItemInfo(COIN, "0"));
        Save();
    }

    public void Save() => VornSaveMngr.Instance.Save(INFO_KEY, DataFuncs.ItemsToChars(listData));

    /// <summary>As <see cref="Save"/>, for the coins of a hit: the write may wait up to <paramref name="within"/> seconds for the disk.</summary>
    public void SaveGathered(double within) => VornSaveMngr.Instance.SaveGathered(INFO_KEY, DataFuncs.ItemsToChars(listData), within);

    public ItemInfo? GetInfo(int tid)
    {
        foreach (var i in listData)
            if (i.tid == tid) return i;
        return null;
    }

    public bool SetItem(int tid, BigInteger count, bool saveFlag)
    {
        var item = GetInfo(tid);
        if (item == null)
        {
            VornLogger.ERROR("UserItemList [SetItem] ret is false!", tid, count);
            return false;
        }
        item.SetCount(count);
        // Items above 1000 are consumables: used up means gone. Balances stay at "0".
        if (tid > 1000 && count.IsZero) listData.Remove(item);
        if (saveFlag) Save();
        return true;
    }

    public ItemInfo[] GetAll()
    {
        // Stable, so items sharing a tid keep their stored order.
        var sorted = listData.OrderBy(i => i.tid).ToList();
        listData.Clear();
        listData.AddRange(sorted);
        return listData.ToArray();
    }
}
