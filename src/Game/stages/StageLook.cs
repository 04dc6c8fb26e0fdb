namespace Vorn;

/// <summary>Which stages are drawn and announced as bosses. Looks only: a boss has the hit points of its row.</summary>
public static class StageLook
{
    public const int BossEvery = 10;

    public static bool IsFinal(int tid) => tid == vornxlsx2s.StageTable.StageCount;

    /// <summary>Every tenth stage and the last.</summary>
    public static bool IsBoss(int tid) => tid > 0 && (tid % BossEvery == 0 || IsFinal(tid));

    /// <summary>The banner's two lines as a boss stage begins; null for other stages.</summary>
    public static (string Title, string Line)? Banner(int tid) =>
        IsFinal(tid) ? ("FINAL BOSS", "Stage " + tid + ": the last stand")
        : IsBoss(tid) ? ("BOSS", "Stage " + tid)
        : null;
}
