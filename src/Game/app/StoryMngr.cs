/*
 * Plays the story screen as two passes over the same lines. StoryMngr calls Init on its first
 * frame, which resets the state and starts the background fade, and OnFrame does nothing until
 * that fade sets isInited. The show pass ends by revealing the start button; pressing it rewinds
 * the line index for the hide pass, which ends in PlayMatToHide and the load of the home scene.
 * StepLines drives both passes, and isDone keeps OnFrame idle between them.
 */
using System.Globalization;
using Hearth;

namespace Vorn;

/// <summary>Controller of the story scene.</summary>
public sealed class StoryMngr : Behaviour
{
    public static StoryMngr? Instance => World.Get<StoryMngr>() is { IsAlive: true } m ? m : null;

    public StoryMainUI UI = null!;

    protected override void OnCreate() => Runtime.Services.Set(this);

    protected override void OnFirstFrame() => UI.Init();

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }
}

/// <summary>The story screen: reveals its lines one by one, offers start, hides them and goes home.</summary>
public sealed class StoryMainUI : MainUIBase
{
    public float fadeTimes = 0.8f;
    public float stepInterval = 0.6f;
    public int specialLineCount = 1;
    public Image imgTextBG = null!;
    public Text[] arrLines = Array.Empty<Text>();
    public Button btnStart = null!;
    public Text txtStart = null!;
    public int resetCount;
    public bool isInited;
    public bool isDone;
    public bool isToHide;
    public int txtCount;
    public int txtIndex;
    public float ticks;


    public void Init()
    {
        var user = User.Instance;
        // Done before totalResetCount is read, so the line count and the button label use the
        // value after the reset.
        if (user.stage.isDoneFinalBoss) { PrestigeGuard.BeforeReset(Runtime); user.ResetGame(); GameStats.Of(Runtime).RunCompleted(); }
        else VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventStep5);
        resetCount = user.totalResetCount;
        btnStart.Clicked.Add(OnButton_Start);
        foreach (var line in arrLines) line.Alpha = 0;
        btnStart.Node.SetActive(false);
        isToHide = false;
        isInited = false;
        isDone = false;
        // The special lines must be the last in arrLines. With 6 lines and 1 special, a player
        // with no resets sees 5 and later runs show all 6.
        txtCount = resetCount != 0 ? arrLines.Length : arrLines.Length - specialLineCount;
        txtIndex = 0;
        // Starts full, so the first line fades in on the first frame after the background is
        // ready, without a wait.
        ticks = stepInterval;
        PlayMatToShow();
    }

    public void PlayMatToShow()
    {
        var fade = imgTextBG.GetBehaviour<Vorn2D.MatFadeAmountScript>();
        if (fade != null) fade.FadeToShow(() => isInited = true);
        else isInited = true;
    }

    public void PlayMatToHide()
    {
        var fade = imgTextBG.GetBehaviour<Vorn2D.MatFadeAmountScript>();
        if (fade != null) fade.FadeToHide(() => VornMain.Instance!.LoadScene(VornScenes.HOME));
        else VornMain.Instance!.LoadScene(VornScenes.HOME);
    }

    protected override void OnFrame()
    {
        if (!isInited || isDone) return;
        ticks += Runtime.Clock.DeltaTime;
        if (isToHide) OnUpdateToHide(); else OnUpdateToShow();
    }

    public void OnUpdateToShow() => StepLines(1f, _showStart ??= ShowStartButton);

    private void ShowStartButton()
    {
        txtStart.Value = "Start";
        // Runs are counted from 1: a resetCount of 3 gives "Start(4th)", while 0 leaves plain
        // "Start".
        if (resetCount > 0) txtStart.Value += string.Format(CultureInfo.InvariantCulture, "({0}th)", resetCount + 1);
        btnStart.Node.SetActive(true);
    }

    public void OnButton_Start()
    {
        if (resetCount == 0) VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventStep6);
        btnStart.Node.SetActive(false);
        User.Instance.SetSkipStory();
        // Reopens the gate in OnFrame that the end of the show pass closed; without it the hide
        // pass would not run.
        isDone = false;
        isToHide = true;
        txtIndex = 0;
        ticks = stepInterval;
    }

    public void OnUpdateToHide() => StepLines(0f, _hideDone ??= PlayMatToHide);

    // Kept so a line step, which runs every frame of a pass, makes no new delegate.
    private Action? _showStart, _hideDone;

    /// <summary>One line step of a pass: fade the next line to the target, and after the last one wait, then go on.</summary>
    private void StepLines(float alpha, Action afterLast)
    {
        if (ticks < stepInterval) return;
        // By default a fade lasts 0.8 s and the next step comes after 0.6 s, so neighbouring lines
        // overlap by about 0.2 s.
        arrLines[txtIndex].TweenFade(alpha, fadeTimes).SetEasing(Easing.InCubic);
        txtIndex++;
        ticks = 0;
        if (txtIndex < txtCount) return;
        // Stops further steps at once, before txtIndex could run past the lines of this pass.
        isDone = true;
        var seq = Runtime.Tweens.Sequence(Node);
        // The last fade has only just begun, so the wait covers it and one second more: 1.8 s by
        // default.
        seq.AppendInterval(fadeTimes + 1f);
        seq.OnComplete(afterLast);
    }
}
