namespace Vorn;

/// <summary>What every sub-record of the player does: prepare, read (or create) and write itself.</summary>
public interface IDataBase
{
    void Init();
    void Load();
    void Save();
}

/// <summary>An empty record; kept for records that need none of the three steps.</summary>
public class DataBase : IDataBase
{
    public virtual void Init() { }
    public virtual void Load() { }
    public virtual void Save() { }
}
