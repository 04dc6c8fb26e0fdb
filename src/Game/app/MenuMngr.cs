/*
 * Runs the menu scene: MenuMngr settles a completed run on creation, and MenuMainUI leads from the
 * start button to the home scene. A press calls LoadSceneStart and sets off the background fade,
 * whose callback then calls LoadSceneDone.
 */
using Hearth;

namespace Vorn;

/// <summary>Controller of the menu scene: performs the prestige reset when a run was completed.</summary>
public sealed class MenuMngr : Behaviour
{
    /// <summary>
    /// A controller that is no longer alive reads as null, which the screen lookup in
    /// ClickEffectScreens relies on to move on to the next scene.
    /// </summary>
    public static MenuMngr? Instance => World.Get<MenuMngr>() is { IsAlive: true } m ? m : null;

    public MenuMainUI UI = null!;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        if (User.Instance.stage.isDoneFinalBoss)
        {
            // Must precede ResetGame, or the copy would hold the wiped run. A failed copy only
            // logs a warning; the reset goes ahead.
            PrestigeGuard.BeforeReset(Runtime);
            User.Instance.ResetGame();
            GameStats.Of(Runtime).RunCompleted();
        }
        VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventStep3);
    }

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }
}

/// <summary>The menu screen: one start button that fades the background while the home scene loads.</summary>
public sealed class MenuMainUI : MainUIBase
{
    public Node goMainGroup = null!;
    public Button btnStart = null!;
    public Node goBG = null!;
    public Node goHeros = null!;

    public void Init() { }
    public void Refresh() { }

    protected override void OnAwake()
    {
        btnStart.Clicked.Add(OnButton_Start);
    }

    public void OnButton_Start()
    {
        VornAnalyticEvents.LogOnce(VornAnalyticEvents.EventStep4);
        VornAudioMngr.Instance?.PlaySND(VornResMngr.Instance!.LoadAudioClip("btn_1"), true);
        goHeros.SetActive(false);
        StartAnimation_FadeToHome();
    }

    public void StartAnimation_FadeToHome()
    {
        // Has to come before the fade is set up: without a MatMenuBG, LoadSceneDone is called
        // within this same method.
        VornMain.Instance!.LoadSceneStart(VornScenes.HOME);
        var bg = goBG.GetBehaviour<Vorn2D.MatMenuBG>();
        if (bg != null)
        {
            bg.callback = FinishAnimation_FadeToHome;
            bg.ticks = 0;
            bg.progressValue = 0;
        }
        else FinishAnimation_FadeToHome();
        goMainGroup.SetActive(false);
    }

    public void FinishAnimation_FadeToHome() => VornMain.Instance!.LoadSceneDone();
}
