namespace Vorn;

/// <summary>What the boot calls to bring the player data up: it hands everything to the player record.</summary>
public sealed class DataCacheMngr
{
    public static DataCacheMngr Instance => World.GetOrAdd(static () => new DataCacheMngr());

    public void Init() => User.Instance.Init();

    public void Load() => User.Instance.Load();

    public void Save() => User.Instance.Save();
}
