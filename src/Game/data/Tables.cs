using vornxlsx2s;

namespace Vorn;

/// <summary>The design tables the player data is built from; the boot builds them before any record loads.</summary>
internal static class Tables
{
    public static HeroTable Hero =>
        TableMngr.Instance?.tblHero ?? throw new InvalidOperationException("hero table not built before the player data");

    public static StageTable Stage =>
        TableMngr.Instance?.tblStage ?? throw new InvalidOperationException("stage table not built before the player data");
}
