using System.Globalization;
using System.Numerics;
using vornxlsx2s;

namespace Vorn;

/// <summary>Where the player is in the run: the current stage and what is left of its enemy.</summary>
public sealed class UserStage : IDataBase
{
    public const string KEY = "user_stage";
    public const string INFO_KEY = KEY + "_info";

    public StageInfo info = new() { tid = 1, hp = "0" };

    public StageTable.Template? tbl { get; set; }
    public BigInteger hpMax { get; set; }
    public BigInteger clickDamage { get; set; }
    public bool isDoneFinalBoss { get; set; }

    public void Init() { }

    public void Load()
    {
        if (VornSaveMngr.Instance.TryLoadRecord<StageInfo>(INFO_KEY, Fits, out var read))
        {
            // A damaged enemy stays damaged across restarts.
            info = read;
            InitStageData();
            return;
        }
        info = new StageInfo { tid = 1 };
        SetNewStageData();
    }

    // A stage with no row, or hit points that are not a number, cannot be played.
    private static bool Fits(StageInfo s) =>
        DataFuncs.IsDecimal(s.hp) && TableMngr.Instance?.tblStage?.GetTemplate(s.tid) != null;

    public void Save() => VornSaveMngr.Instance.Save(INFO_KEY, DataFuncs.ToJsonChars(info));

    public void InitStageData()
    {
        tbl = Tables.Stage.GetTemplate(info.tid);
        hpMax = Formulas.StageEnemyHP(info.tid);
    }

    public void SetNewStageData()
    {
        InitStageData();
        info.hp = hpMax.ToString(CultureInfo.InvariantCulture);
        Save();
    }

    public int GetTid() => info.tid;

    // The hit points as a number, for the text they were read from: every hit needs them, and the text only
    // changes with a hit, a new stage or a load.
    private string? _hpText;
    private BigInteger _hpValue;

    public BigInteger GetHP()
    {
        var text = info.hp ?? "0";
        if (!ReferenceEquals(text, _hpText))
        {
            _hpValue = BigNumber.Parse(text);
            _hpText = text;
        }
        return _hpValue;
    }

    public string? GetHPToString() => info.hp;

    public void SetClickDamage(int lv) => clickDamage = Formulas.ClickDamage(lv);

    /// <summary>One hit of <paramref name="v"/> damage; true when it killed the enemy.</summary>
    public bool SetHP(BigInteger v)
    {
        var rest = GetHP() - v;
        if (rest > 0)
        {
            info.hp = rest.ToString(CultureInfo.InvariantCulture);
            _hpText = info.hp;
            _hpValue = rest;
            Save();
            return false;
        }

        VornAnalyticEvents.Log(VornAnalyticEvents.EventStageKill, VornAnalyticEvents.EventStageKill, info.tid);
        int stageCount = Tables.Stage.GetAll().Length;
        isDoneFinalBoss = info.tid == stageCount;
        // The final boss's record stays as it was; the menu's reset takes it from here.
        if (isDoneFinalBoss) return true;

        info.tid += 1;
        SetNewStageData();
        return true;
    }

    public void Reset()
    {
        info = new StageInfo { tid = 1 };
        isDoneFinalBoss = false;
        SetNewStageData();
    }
}
