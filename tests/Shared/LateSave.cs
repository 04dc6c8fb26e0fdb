using Hearth;

namespace Tests.Shared;

/// <summary>The stored records of a run well under way, in the forms the game's data classes read back.</summary>
public static class LateSave
{
    /// <summary>Store records of a late run, written before boot.</summary>
    public static MemoryKeyValueStore Records(int stage, string hp, int resets = 0, string coins = "0",
        IReadOnlyDictionary<int, int>? levels = null, string? offlineReward = null, long offlineTicks = 0)
    {
        var s = new MemoryKeyValueStore();
        string reward = offlineReward == null ? "null" : "\"" + offlineReward + "\"";
        s.SetString("user_info",
            "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":false,\"totalResetCount\":" + resets +
            ",\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":" + offlineTicks + ",\"offlineReward\":" + reward + "}");
        s.SetString("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"" + coins + "\"}|");
        s.SetString("user_hero_list_info", string.Concat(Enumerable.Range(1, 65).Select(t =>
            "{\"tid\":" + t + ",\"level\":" + (levels != null && levels.TryGetValue(t, out var lv) ? lv : 0) + "}|")));
        s.SetString("user_stage_info", "{\"tid\":" + stage + ",\"hp\":\"" + hp + "\"}");
        return s;
    }
}
