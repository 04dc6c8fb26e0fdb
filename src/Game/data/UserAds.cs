namespace Vorn;

/// <summary>How many ads were watched today; the day task clears it at each UTC midnight while the game runs.</summary>
public sealed class UserAds : IDataBase
{
    public const string KEY = "user_ads";
    public const string INFO_KEY = KEY + "_info";

    public AdsInfo info = new();

    public void Init()
    {
        var time = VornTimeMngr.Instance;
        if (time == null)
        {
            VornLogger.ERROR("UserAds Init: no time manager, the daily reset is not scheduled");
            return;
        }
        time.AddDayTask(EveryDayTask);
    }

    public void Load()
    {
        if (VornSaveMngr.Instance.TryLoadRecord<AdsInfo>(INFO_KEY, null, out var read))
        {
            info = read;
            return;
        }
        info = new AdsInfo { dayCount = 0 };
        Save();
    }

    public void Save() => VornSaveMngr.Instance.Save(INFO_KEY, DataFuncs.ToJson(info));

    public void AddCount()
    {
        info.dayCount += 1;
        Save();
    }

    public int GetCount() => info.dayCount;

    public void EveryDayTask(VornTimedTask task, long nowTicks)
    {
        info.dayCount = 0;
        Save();
        // A day task lives one week; a game left running longer (or a clock set a week ahead) still resets daily.
        if (task.type == VornTimedTask.TaskType.INTERVAL && task.startTicks + task.loopTicks > task.endTicks)
            VornTimeMngr.Instance?.AddDayTask(EveryDayTask);
    }
}
