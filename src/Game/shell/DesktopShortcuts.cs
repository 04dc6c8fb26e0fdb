using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>What a key or a pad button does on the home screen.</summary>
public enum HomeAction
{
    None, Close, Help, Stats, Settings, Achievements,
    Multiplier1, Multiplier10, Multiplier50, Multiplier100, MultiplierUp, MultiplierDown, BuyMaxMode,
    TapEnemy, UnlockNext, FocusUp, FocusDown, FocusPress,
}

/// <summary>
/// Keyboard and pad for the home screen. Every key goes through what the mouse would touch: toggles are switched as a click
/// switches them, Space presses the enemy through the pointer, U presses the unlock button.
/// Also shows the help and statistics overlays and fills the away line of the offline-reward box.
/// </summary>
public sealed class DesktopShortcuts : Behaviour
{
    private Node? _help;
    private StatsOverlay? _stats;
    private AchievementsOverlay? _achievements;
    private Vector2? _releaseAt;
    private bool _awayShown;

    public bool HelpShown => _help is { IsAlive: true };
    public bool StatsShown => _stats is { IsAlive: true };
    public StatsOverlay? Stats => StatsShown ? _stats : null;
    public bool AchievementsShown => _achievements is { IsAlive: true };
    public AchievementsOverlay? AchievementsPanel => AchievementsShown ? _achievements : null;

    private static HomeMainUI? Screen => HomeMngr.Instance?.UI;

    protected override void OnFrame()
    {
        if (_releaseAt is Vector2 at)
        {
            // The second half of a Space tap: the release a mouse button would send.
            Runtime.Input.QueuePointer(PointerPhase.Up, at);
            _releaseAt = null;
        }
        FillAwayLine();

        var input = Runtime.Input;
        _actions.Clear();
        Collect(input, _actions);
        StickActions(input, _actions);
        foreach (var a in _actions)
            if (!Do(a)) break;
    }

    private readonly List<HomeAction> _actions = new(4);

    /// <summary>The keys and what each one does.</summary>
    public static readonly (Key Key, HomeAction Action)[] KeyTable =
    {
        (Key.Escape, HomeAction.Close),
        (Key.F1, HomeAction.Help),
        (Key.Tab, HomeAction.Stats),
        (Key.A, HomeAction.Achievements),
        (Key.D1, HomeAction.Multiplier1), (Key.D2, HomeAction.Multiplier10), (Key.D3, HomeAction.Multiplier50),
        (Key.D4, HomeAction.Multiplier100), (Key.D5, HomeAction.BuyMaxMode),
        (Key.Space, HomeAction.TapEnemy),
        (Key.U, HomeAction.UnlockNext),
        (Key.Up, HomeAction.FocusUp), (Key.Down, HomeAction.FocusDown), (Key.Enter, HomeAction.FocusPress),
    };

    /// <summary>The pad's buttons and what each one does; the stick moves like the d-pad.</summary>
    public static readonly (PadButton Button, HomeAction Action)[] PadTable =
    {
        (PadButton.B, HomeAction.Close),
        (PadButton.Back, HomeAction.Help),
        (PadButton.Start, HomeAction.Settings),
        (PadButton.LeftBumper, HomeAction.MultiplierDown), (PadButton.RightBumper, HomeAction.MultiplierUp),
        (PadButton.A, HomeAction.TapEnemy),
        (PadButton.X, HomeAction.UnlockNext),
        (PadButton.DpadUp, HomeAction.FocusUp), (PadButton.DpadDown, HomeAction.FocusDown), (PadButton.Y, HomeAction.FocusPress),
    };

    public const KeyMods WindowMods = KeyMods.Alt | KeyMods.Control;

    private static void Collect(InputState input, List<HomeAction> into)
    {
        foreach (var (key, action) in KeyTable)
        {
            if (!input.IsKeyPressed(key)) continue;
            // A key that went down with Alt or Control held is the window's (Alt+Enter: full screen), never the game's.
            if ((input.ModsOf(key) & WindowMods) != 0) continue;
            into.Add(action);
        }
        if (input.IsKeyPressed(Key.Slash, KeyMods.Shift)) into.Add(HomeAction.Help);
        foreach (var (button, action) in PadTable)
            if (input.IsPadPressed(button)) into.Add(action);
    }

    // A stick held up or down moves the highlight at once, then again every so often while it stays.
    private float _stickRepeat;
    private int _stickDir;

    private void StickActions(InputState input, List<HomeAction> into)
    {
        float y = input.PadStick.Y;
        int dir = y > 0.5f ? 1 : y < -0.5f ? -1 : 0;
        if (dir == 0) { _stickDir = 0; return; }
        if (dir != _stickDir) { _stickDir = dir; _stickRepeat = 0.4f; }
        else
        {
            _stickRepeat -= Runtime.Clock.UnscaledDeltaTime;
            if (_stickRepeat > 0) return;
            _stickRepeat = 0.18f;
        }
        into.Add(dir > 0 ? HomeAction.FocusUp : HomeAction.FocusDown);
    }

    /// <summary>Does one action as the mouse would; false when the rest of the frame's actions are to be dropped.</summary>
    public bool Do(HomeAction action)
    {
        switch (action)
        {
            case HomeAction.Close:
                if (!CloseShellNotice() && !CloseOverlays()) Screen?.CloseTopmost();
                return false;
            case HomeAction.Help:
            {
                bool wasOpen = HelpShown;
                CloseOverlays();
                if (!wasOpen) _help = HelpOverlay.Build(Node, CloseHelp);
                return false;
            }
            case HomeAction.Stats:
            {
                bool wasOpen = StatsShown;
                CloseOverlays();
                if (!wasOpen) _stats = StatsOverlay.Build(Node, CloseStats);
                return false;
            }
            case HomeAction.Achievements:
            {
                bool wasOpen = AchievementsShown;
                CloseOverlays();
                if (!wasOpen) _achievements = AchievementsOverlay.Build(Node, CloseAchievements);
                return false;
            }
        }
        // While a list covers the screen the game's keys rest, as the mouse cannot reach the game either.
        if (HelpShown || StatsShown || AchievementsShown) return false;
        var ui = Screen;
        if (ui == null) return false;
        switch (action)
        {
            case HomeAction.Multiplier1: ChooseCount(ui, 1); break;
            case HomeAction.Multiplier10: ChooseCount(ui, 10); break;
            case HomeAction.Multiplier50: ChooseCount(ui, 50); break;
            case HomeAction.Multiplier100: ChooseCount(ui, 100); break;
            case HomeAction.MultiplierUp: StepMultiplier(ui, +1); break;
            case HomeAction.MultiplierDown: StepMultiplier(ui, -1); break;
            case HomeAction.BuyMaxMode: ChooseMax(ui); break;
            case HomeAction.TapEnemy: TapEnemy(ui); break;
            case HomeAction.UnlockNext: UnlockNext(ui); break;
            case HomeAction.Settings: ToggleSettings(ui); break;
            // The list under an open box or panel is out of the mouse's reach, and so out of the highlight's.
            case HomeAction.FocusUp: if (!Covered(ui)) Focus.Move(ui, -1); break;
            case HomeAction.FocusDown: if (!Covered(ui)) Focus.Move(ui, +1); break;
            case HomeAction.FocusPress: if (!Covered(ui)) Focus.Press(ui); break;
        }
        return true;
    }

    private bool Covered(HomeMainUI ui) =>
        ui.popupMsgBox is { isShowing: true } || ui.panelCurrent is PanelUIBase { isShowing: true }
        // A video or a notice over the whole screen.
        || Runtime.Services.Get<KeyFocus>() is { HomeFree: false };

    /// <summary>The highlight the pad and the arrow keys move through the list's buttons.</summary>
    public ListFocus Focus { get; } = new();

    private static readonly int[] Counts = { 1, 10, 50, 100 };

    private static Toggle ToggleFor(HomeMainUI ui, int count) => count switch
    {
        1 => ui.togLevelUpX1,
        10 => ui.togLevelUpX10,
        50 => ui.togLevelUpX50,
        _ => ui.togLevelUpX100,
    };

    private static void ChooseCount(HomeMainUI ui, int count) => Choose(ToggleFor(ui, count));

    /// <summary>The MAX toggle, as a click on it: a button lights once one level is affordable, and a press buys all it can.</summary>
    public static void ChooseMax(HomeMainUI ui) => Choose(ui.togLevelUpMax);

    private static void StepMultiplier(HomeMainUI ui, int step)
    {
        int i = ui.BuyMaxOn ? Counts.Length : Array.IndexOf(Counts, ui.levelUpCount);
        if (i < 0) i = 0;
        int next = Math.Clamp(i + step, 0, Counts.Length);
        if (next == Counts.Length) ChooseMax(ui);
        else ChooseCount(ui, Counts[next]);
    }

    /// <summary>Opens the settings panel, or closes it when it is the one open.</summary>
    private static void ToggleSettings(HomeMainUI ui)
    {
        if (ui.panelCurrent is PanelUIBase { isShowing: true } p && p == ui.panelSettings) { p.Hide(); return; }
        ui.OnButton_Settings();
    }

    /// <summary>Switches a multiplier toggle on as a click would; a click on the one already on does nothing.</summary>
    public static bool Choose(Toggle? t)
    {
        if (t == null || !t.Interactable || !t.IsActiveAndEnabled || t.IsOn) return false;
        t.IsOn = true;
        return true;
    }

    /// <summary>Presses the pointer at the enemy's centre now and releases it next frame.</summary>
    public void TapEnemy(HomeMainUI ui)
    {
        if (_releaseAt != null) return;
        var target = ui.imgEnemy?.Node ?? ui.goEnemyArea;
        if (target == null || !target.ActiveInHierarchy) return;
        var (min, max) = target.Rect.LocalRect;
        var centre = Vector2.Transform((min + max) / 2, target.Rect.WorldMatrix);
        Runtime.Input.QueuePointer(PointerPhase.Down, centre);
        _releaseAt = centre;
    }

    /// <summary>Presses the unlock button of the first locked hero, when it can be pressed.</summary>
    public static bool UnlockNext(HomeMainUI ui)
    {
        if (ui.listHero == null) return false;
        foreach (var node in ui.listHero)
        {
            var item = node.GetBehaviour<UIHeroItem>();
            if (item?.cache == null || item.cache.info.level > 0) continue;
            // Heroes unlock in order: only the first locked one can be next.
            return item.btnUnlock.Click();
        }
        return false;
    }

    private void FillAwayLine()
    {
        var box = Screen?.popupMsgBox;
        bool shown = box?.style3.go is { ActiveInHierarchy: true };
        if (shown && !_awayShown) AwayReport.Fill(box);
        _awayShown = shown;
    }

    private void CloseHelp() { _help?.Destroy(); _help = null; }
    private void CloseStats() { _stats?.Node.Destroy(); _stats = null; }
    private void CloseAchievements() { _achievements?.Node.Destroy(); _achievements = null; }

    private bool CloseOverlays()
    {
        bool any = HelpShown || StatsShown || AchievementsShown;
        CloseHelp();
        CloseStats();
        CloseAchievements();
        return any;
    }

    /// <summary>A notice of the shell (a damaged or read-only save) sits above everything: Escape closes it first.</summary>
    private bool CloseShellNotice()
    {
        var kids = Runtime.Overlay.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
            if (kids[i].Name == "shell-notice" && kids[i].IsAlive) { kids[i].Destroy(); return true; }
        return false;
    }
}
