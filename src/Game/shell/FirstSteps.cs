using Hearth;

namespace Vorn;

/// <summary>Where a new player stands in the first steps: tap the monster, then unlock the first hero, then nothing.</summary>
public enum FirstStep { Tap = 0, Unlock = 1, Done = 2 }

/// <summary>
/// The first-steps hints' progress, kept in the save under its own key so a hint once learnt never comes back,
/// also after a reset or a restart.
/// </summary>
public sealed class FirstSteps
{
    public const string KEY = "vorn_first_steps";

    /// <summary>Presses on the monster after which the tap hint goes.</summary>
    public const int TapsToLearn = 3;

    private readonly IKeyValueStore _store;
    private int _taps;

    public FirstStep Step { get; private set; }

    private FirstSteps(IKeyValueStore store, FirstStep step)
    {
        _store = store;
        Step = step;
    }

    /// <summary>
    /// The stored progress. With none stored, a save that has nothing yet (no hero, no coins, no reset) starts at the
    /// tap hint; any other save has played already and never sees the hints.
    /// </summary>
    public static FirstSteps Load(IKeyValueStore store, bool freshSave)
    {
        if (store.HasKey(KEY))
        {
            int v = store.GetInt(KEY, (int)FirstStep.Done);
            return new FirstSteps(store, v is >= 0 and <= 2 ? (FirstStep)v : FirstStep.Done);
        }
        var s = new FirstSteps(store, freshSave ? FirstStep.Tap : FirstStep.Done);
        s.Save();
        return s;
    }

    /// <summary>Whether the player's record is that of a first start.</summary>
    public static bool IsFreshSave(User user) =>
        user.heroList.highestTid == 0 && user.GetCoins().IsZero && user.totalResetCount == 0 && user.stage.GetTid() <= 1;

    /// <summary>Presses on the monster since the last call.</summary>
    public void Tapped(int presses)
    {
        if (Step != FirstStep.Tap || presses <= 0) return;
        _taps += presses;
        if (_taps >= TapsToLearn) Move(FirstStep.Unlock);
    }

    /// <summary>A hero is unlocked: both hints have done their work (also when the tap hint was still up).</summary>
    public void Unlocked() => Move(FirstStep.Done);

    public bool ShowsTapHint => Step == FirstStep.Tap;

    /// <summary>The unlock hint shows while its step is on and the first unlock can be paid.</summary>
    public bool ShowsUnlockHint(bool affordable) => Step == FirstStep.Unlock && affordable;

    private void Move(FirstStep to)
    {
        if (to <= Step) return;
        Step = to;
        Save();
    }

    private void Save() => _store.SetInt(KEY, (int)Step);
}
