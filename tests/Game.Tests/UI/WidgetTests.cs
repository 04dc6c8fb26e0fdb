/*
 * Drives two settings panels, a count picker and a touch area inside a booted headless game, then
 * checks their state, the stored settings and the nodes in the scene. Every test builds its own
 * UiWorld, which registers the UI templates and loads an empty scene before any widget is made.
 * The two private helpers wire up a widget and hand it back, leaving Show or RefreshData to the
 * test. Input arrives either as Click() on a named button or as pointer events at a screen
 * position, which run through the host's frames.
 */
using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Relies on the templates UiWorld registers: the panel is built by key, joined to the screen's
    /// tree and only then initialised. It comes back without Show having been called.
    /// </summary>
    private static PanelSettingsUI Settings(UiWorld w, UiWorld.TestScreen screen)
    {
        var node = w.Runtime.Resources.BuildTemplate(UiTemplates.Prefabs + PanelSettingsUI.KEY)!;
        node.SetParent(screen.Node);
        var panel = node.GetBehaviour<PanelSettingsUI>()!;
        panel.Init();
        return panel;
    }

    [Fact]
    public void Sound_toggle_writes_the_setting_once_and_keeps_its_state_across_openings()
    {
        using var w = new UiWorld();
        var screen = w.Screen<UiWorld.TestScreen>();
        var panel = Settings(w, screen);
        Assert.True(panel.togSND!.IsOn);
        panel.Show();
        w.Host.Step();
        w.Host.Tap(panel.togSND.Node);
        Assert.False(User.Instance.settings.IsOnSND());
        // The live object and the stored text are both checked, so a toggle that changed only
        // memory would fail here.
        Assert.Contains("\"isOnSND\":false", w.Runtime.Store.GetString("user_settings_info"));
        panel.Hide();
        panel.Show();
        // Showing the panel again must present the saved off state; the flag checked after it must
        // not have moved with this one.
        Assert.False(panel.togSND.IsOn);
        Assert.True(User.Instance.settings.IsOnBGM());
    }

    [Fact]
    public void Each_placeholder_button_shows_one_coming_soon_toast_and_the_mask_does_not_close()
    {
        using var w = new UiWorld();
        var screen = w.Screen<UiWorld.TestScreen>();
        var panel = Settings(w, screen);
        panel.Show();
        w.Host.Step();
        foreach (var b in new[] { panel.btnLang!, panel.btnRate!, panel.btnUserId!, panel.btnAbout! }) b.Click();
        // Count walks the live nodes under the scene root by name. No frame runs between the
        // clicks and the count, so four buttons must leave four toasts alive together.
        Assert.Equal(4, w.Count(PopupTipsUI.KEY_NORMAL));
        // The same point closes CommonPanelSettingsUI in the language test; this panel has to stay
        // open until btnX is tapped.
        w.Host.Tap(new System.Numerics.Vector2(30, 30));
        Assert.True(panel.isShowing);
        w.Host.Tap(panel.btnX!.Node);
        Assert.False(panel.isShowing);
    }

    private static SliderSetCount Picker(UiWorld w)
    {
        var root = w.Runtime.CreateNode("picker");
        root.Rect.Center(800, 200);
        var p = new SliderSetCount
        {
            slider = UiBuild.Slider(root, "slider", 600, 0),
            tmpCount = UiBuild.Text(root, "count", "", 44),
            btnSub = UiBuild.Button(root, "sub", "-", UiButtonColor.Gray, 100, 100, -360),
            btnAdd = UiBuild.Button(root, "add", "+", UiButtonColor.Gray, 100, 100, 360),
        };
        root.AddBehaviour(p);
        return p;
    }

    [Fact]
    public void Count_picker_steps_within_its_bounds_and_locks_at_max_one()
    {
        using var w = new UiWorld();
        var p = Picker(w);
        int changes = 0;
        p.RefreshData(() => changes++, 5);
        var seen = new List<int>();
        for (int i = 0; i < 5; i++) { p.btnAdd!.Click(); seen.Add(p.selectCount); }
        Assert.Equal(new[] { 2, 3, 4, 5, 5 }, seen);
        Assert.Equal("5", p.tmpCount!.Value);
        // The picker starts at 1, so five clicks give 2, 3, 4, 5 and a capped 5. Only four are
        // changes: neither the capped click nor RefreshData itself may call back.
        Assert.Equal(4, changes);

        // A maximum of 1 pulls the selection down from 5 and leaves nothing to choose, so one
        // control still interactable is enough to fail.
        p.RefreshData(() => changes++, 1);
        Assert.Equal(1, p.selectCount);
        Assert.False(p.slider!.Interactable || p.btnSub!.Interactable || p.btnAdd!.Interactable);
        p.RefreshData(() => changes++, 3);
        changes = 0;
        p.btnSub!.Click();
        Assert.Equal(1, p.selectCount);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Language_group_opens_and_both_its_buttons_close_it()
    {
        using var w = new UiWorld();
        var root = UiBuild.Root("common_settings");
        UiBuild.Mask(root);
        var lang = UiBuild.Node(root, "lang");
        var panel = new CommonPanelSettingsUI
        {
            btnLanguage = UiBuild.Button(root, "lang_btn", "Language", UiButtonColor.Blue),
            goGroupLanguage = lang,
            btnGroupLanguageClose = UiBuild.Button(lang, "close", "X", UiButtonColor.Red),
            btnGroupLanguageOK = UiBuild.Button(lang, "ok", "OK", UiButtonColor.Green),
        };
        root.AddBehaviour(panel);
        root.SetParent(w.Runtime.SceneRoot);
        panel.Init();
        Assert.False(lang.ActiveSelf);
        // The group is reopened on each pass, so the second button is also tested from the open
        // state.
        foreach (var close in new[] { panel.btnGroupLanguageClose!, panel.btnGroupLanguageOK! })
        {
            panel.btnLanguage!.Click();
            Assert.True(lang.ActiveSelf);
            close.Click();
            Assert.False(lang.ActiveSelf);
        }
        panel.Show();
        w.Host.Tap(new System.Numerics.Vector2(30, 30));
        Assert.False(panel.isShowing);
    }

    [Fact]
    public void Touch_area_acts_on_press_not_release()
    {
        using var w = new UiWorld();
        var n = w.Runtime.CreateNode("enemy");
        n.Rect.Center(400, 400);
        n.AddBehaviour(new Image());
        var area = n.AddBehaviour(new ClickAreaListener());
        w.Runtime.Input.QueuePointer(PointerPhase.Down, new System.Numerics.Vector2(540, 960));
        w.Host.Step(); // no listener yet: nothing to call
        int hits = 0;
        area.SetListener(() => hits++);
        // The Up ends the press begun in the earlier step, which makes the next Down a new press.
        // Firing on both events would count 2.
        w.Runtime.Input.QueuePointer(PointerPhase.Up, new System.Numerics.Vector2(540, 960));
        w.Runtime.Input.QueuePointer(PointerPhase.Down, new System.Numerics.Vector2(540, 960));
        w.Host.Step();
        Assert.Equal(1, hits);
    }
}
