using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// Keyboard for the home screen. Every key goes through what the mouse would touch: toggles are switched as a click
/// switches them, Space presses the enemy through the pointer, U presses the unlock button.
/// Also shows the help and statistics overlays and fills the away line of the offline-reward box.
/// </summary>
public sealed class DesktopShortcuts : Behaviour
{
    private Node? _help;
    private StatsOverlay? _stats;
    private Vector2? _releaseAt;
    private bool _awayShown;

    public bool HelpShown => _help is { IsAlive: true };
    public bool StatsShown => _stats is { IsAlive: true };
    public StatsOverlay? Stats => StatsShown ? _stats : null;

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
        if (input.IsKeyPressed(Key.Escape))
        {
            if (!CloseShellNotice() && !CloseOverlays()) Screen?.CloseTopmost();
            return;
        }
        if (input.IsKeyPressed(Key.F1) || (input.IsKeyPressed(Key.Slash) && input.AnyShift))
        {
            bool wasOpen = HelpShown;
            CloseOverlays();
            if (!wasOpen) _help = HelpOverlay.Build(Node, CloseHelp);
            return;
        }
        if (input.IsKeyPressed(Key.Tab))
        {
            bool wasOpen = StatsShown;
            CloseOverlays();
            if (!wasOpen) _stats = StatsOverlay.Build(Node, CloseStats);
            return;
        }
        // While a list covers the screen the game's keys rest, as the mouse cannot reach the game either.
        if (HelpShown || StatsShown) return;

        var ui = Screen;
        if (ui == null) return;
        if (input.IsKeyPressed(Key.D1)) Choose(ui.togLevelUpX1);
        else if (input.IsKeyPressed(Key.D2)) Choose(ui.togLevelUpX10);
        else if (input.IsKeyPressed(Key.D3)) Choose(ui.togLevelUpX50);
        else if (input.IsKeyPressed(Key.D4)) Choose(ui.togLevelUpX100);
        if (input.IsKeyPressed(Key.Space)) TapEnemy(ui);
        if (input.IsKeyPressed(Key.U)) UnlockNext(ui);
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

    private bool CloseOverlays()
    {
        bool any = HelpShown || StatsShown;
        CloseHelp();
        CloseStats();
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
