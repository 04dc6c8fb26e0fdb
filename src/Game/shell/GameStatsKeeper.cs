using Hearth;

namespace Vorn;

/// <summary>Keeps the statistics clock running in every scene and writes the record now and then, on pause and on quit.</summary>
public sealed class GameStatsKeeper : Behaviour
{
    /// <summary>
    /// Real seconds between writes while something changes: a kill loses at most this much of the time played. The
    /// record is a few kilobytes and waits for the store's next commit, so every second costs next to nothing.
    /// </summary>
    public float saveEvery = 1f;

    /// <summary>After loading, add an hour of simulated play (a developer flag).</summary>
    public bool fillDemoHour;

    private float _sinceSave;
    private bool _loaded;

    private GameStats Stats => GameStats.Of(Runtime);

    protected override void OnFirstFrame()
    {
        // Loaded after the boot has run, so a deleted save also starts the statistics afresh.
        Stats.Load(Runtime.Store);
        _loaded = true;
        if (fillDemoHour) Stats.FillDemoHour(Runtime.Random);
    }

    protected override void OnFrame()
    {
        if (!_loaded) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        Stats.Advance(dt, StageNow);
        _sinceSave += dt;
        if (_sinceSave >= saveEvery && Stats.Dirty) Write();
    }

    protected override void OnPause(bool paused)
    {
        if (paused && _loaded) Write();
    }

    protected override void OnQuit()
    {
        if (_loaded) Write();
    }

    private void Write()
    {
        _sinceSave = 0;
        Stats.Save(Runtime.Store);
    }

    /// <summary>The stage of the player record, 0 before the record is loaded.</summary>
    public static int StageNow()
    {
        UserStage? stage = User.Instance.stage;
        return stage != null ? stage.GetTid() : 0;
    }
}
