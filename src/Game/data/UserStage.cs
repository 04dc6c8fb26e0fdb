using System.Globalization;
using System.Numerics;
using vornxlsx2s;

namespace Vorn;

/// <summary>Where the player is in the run: the current stage and what is left of its enemy.</summary>
public sealed class UserStage : IDataBase
{
    public const string KEY = "user_stage";
    public const string INFO_KEY = KEY + "_info";

    /// <summary>The stored record; read its hit points through <see cref="GetHP"/> or <see cref="HpDigits"/> (its hp is null after a hit).</summary>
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

    public void Save() => Save(within: 0);

    /// <summary>Writes the record; a hit that only moved the hit points lets the commit wait up to <paramref name="within"/> seconds.</summary>
    private void Save(double within)
    {
        Sync();
        var text = DataFuncs.StageToChars(info.tid, HpDigits);
        if (within > 0) VornSaveMngr.Instance.SaveGathered(INFO_KEY, text, within);
        else VornSaveMngr.Instance.Save(INFO_KEY, text);
    }

    public void InitStageData()
    {
        tbl = Tables.Stage.GetTemplate(info.tid);
        hpMax = Formulas.StageEnemyHP(info.tid);
    }

    public void SetNewStageData()
    {
        InitStageData();
        SetHpValue(hpMax);
        Save();
    }

    public int GetTid() => info.tid;

    // The hit points as a number and as digits. A hit rewrites the digits in place and the record is written from
    // them, so no text is made per hit: the record's hp is null from then until someone asks for it as a string.
    // A text set into the record (a load, a test, the bench's heal) is taken up at the next use; _hpText is the
    // record's text the number and digits agree with, null while they are newer than it.
    private string? _hpText;
    private BigInteger _hpValue;
    private char[] _hpDigits = new char[96];
    private int _hpLength;

    private void Sync()
    {
        var text = info.hp;
        if (text == null || ReferenceEquals(text, _hpText)) return;
        _hpValue = BigNumber.Parse(text);
        _hpText = text;
        if (_hpDigits.Length < text.Length) _hpDigits = new char[text.Length];
        text.CopyTo(_hpDigits);
        _hpLength = text.Length;
    }

    private void SetHpValue(BigInteger v)
    {
        _hpLength = BigNumber.WriteDigits(v, ref _hpDigits);
        _hpValue = v;
        info.hp = null;
        _hpText = null;
    }

    public BigInteger GetHP()
    {
        Sync();
        return _hpValue;
    }

    /// <summary>The hit points' decimal digits, valid until the next hit.</summary>
    public ReadOnlySpan<char> HpDigits
    {
        get
        {
            Sync();
            return _hpDigits.AsSpan(0, _hpLength);
        }
    }

    public string GetHPToString()
    {
        Sync();
        if (info.hp == null)
        {
            info.hp = new string(_hpDigits, 0, _hpLength);
            _hpText = info.hp;
        }
        return info.hp;
    }

    public void SetClickDamage(int lv) => clickDamage = Formulas.ClickDamage(lv);

    /// <summary>One hit of <paramref name="v"/> damage; true when it killed the enemy.</summary>
    public bool SetHP(BigInteger v) => SetHP(v, within: 0);

    /// <summary>As <see cref="SetHP(BigInteger)"/>; the hit points left may wait up to <paramref name="within"/> seconds for the disk (a kill never waits).</summary>
    public bool SetHP(BigInteger v, double within)
    {
        var rest = GetHP() - v;
        if (rest > 0)
        {
            SetHpValue(rest);
            Save(within);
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
