/*
 * CreateInstance registers an empty manager in World, and Init then builds the tables; between the
 * two calls each table property is null.
 */
using Hearth;
using Vorn;

namespace vornxlsx2s;

/// <summary>Builds the compiled design tables once at boot and hands them out.</summary>
public sealed class TableMngr
{
    public static TableMngr? Instance { get => World.Get<TableMngr>(); private set => World.Set(value); }

    public HeroTable? tblHero { get; set; }
    public ItemTable? tblItem { get; set; }
    public StageTable? tblStage { get; set; }

    public static void CreateInstance()
    {
        // Only logs: the new manager still replaces the old one, with its tables unbuilt.
        if (Instance != null) VornLogger.PlatformWrite(LogSeverity.Error, "TableMngr.CreateInstance ERROR!!!");
        Instance = new TableMngr();
    }

    public void Init()
    {
        tblHero = new HeroTable();
        tblItem = new ItemTable();
        tblStage = new StageTable();
    }
}
