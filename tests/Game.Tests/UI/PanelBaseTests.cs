/*
 * Tests how panels open and close through their mask, their close button and direct calls.
 * BuildPanel puts a node tree together by hand and joins it to a headless scene. A PanelUIBase has
 * its mask ready as soon as it is in the scene, while a CommonPanelUIBase sets its mask up in
 * Init.
 */
using System.Numerics;
using Hearth;
using Vorn;

namespace Game.Tests.UI;

public class PanelBaseTests
{
    /// <summary>
    /// Opens protected members to the tests and counts calls. The mask and hide overrides still
    /// call the base, so the real closing behaviour is what gets tested.
    /// </summary>
    private sealed class TestPanel : PanelUIBase
    {
        public int refreshed;
        public int maskClicks;
        public int hides;
        public void SetMask(bool on) => SetImageMaskState(on);
        public Button? Close => btnClose;
        public Image? Mask => imgMask;
        public override void RefreshData() => refreshed++;
        public override void OnClick_Mask() { maskClicks++; base.OnClick_Mask(); }
        public override void Hide() { hides++; base.Hide(); }
    }

    private sealed class TestCommonPanel : CommonPanelUIBase
    {
        public int inits;
        public void SetMask(bool on) => SetImageMaskState(on);
        protected override void OnInit() => inits++;
    }

    // A full-screen mask behind a centred content box with a close button in it.
    private static Node BuildPanel<T>(Runtime rt, bool withMask = true, bool withClose = true) where T : Behaviour, new()
    {
        var root = new Node("panel");
        root.Rect.Stretch();
        if (withMask)
        {
            var mask = root.AddChild("mask");
            mask.Rect.Stretch();
            mask.AddBehaviour(new Image { Color = new Color(0, 0, 0, 0.6f) });
            // Starts switched off, so a test that finds it on knows the panel did it.
            mask.SetActive(false);
        }
        var content = root.AddChild("content");
        content.Rect.Center(600, 600);
        content.AddBehaviour(new Image());
        if (withClose)
        {
            var close = content.AddChild(PanelUIBase.CLOSE_BUTTON_NAME);
            close.Rect.Place(new Vector2(1, 1), new Vector2(100, 100));
            close.AddBehaviour(new Image());
            close.AddBehaviour(new Button());
        }
        root.AddBehaviour(new T());
        // Joined last, so the mask, the content and the close button are all there when the panel
        // comes to life in the scene.
        root.SetParent(rt.SceneRoot);
        return root;
    }

    /// <summary>
    /// Falls outside the centred 600 by 600 content, so a tap here can only land on the mask.
    /// </summary>
    private static readonly Vector2 Corner = new(40, 40);

    [Fact]
    public void Mask_click_closes_only_while_the_trigger_is_on()
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        var node = BuildPanel<TestPanel>(host.Runtime);
        var panel = node.GetBehaviour<TestPanel>()!;
        // Init has not been called; joining the scene was enough to switch the mask on.
        Assert.True(node.FindChild("mask")!.ActiveSelf);
        Assert.NotNull(panel.Mask);
        panel.Show();

        host.Tap(Corner);
        Assert.True(panel.isShowing);
        Assert.Equal(0, panel.maskClicks);

        panel.SetMask(true);
        host.Tap(Corner);
        Assert.False(panel.isShowing);
        Assert.Equal(1, panel.maskClicks);

        panel.Show();
        // The panel was closed by the mask a moment ago, so this shows the trigger can be taken
        // back. The click count stays at 1.
        panel.SetMask(false);
        host.Tap(Corner);
        Assert.True(panel.isShowing);
        Assert.Equal(1, panel.maskClicks);
    }

    [Fact]
    public void Close_button_runs_the_subclass_hide_once_and_show_refreshes_first()
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        var node = BuildPanel<TestPanel>(host.Runtime);
        var panel = node.GetBehaviour<TestPanel>()!;
        panel.Init();
        Assert.False(node.ActiveSelf);
        // Init closes the panel through the overridden Hide, so one hide is counted before
        // anything was shown.
        Assert.Equal(1, panel.hides);

        panel.Show();
        // A second Show on an open panel still refreshes, hence the count of 2.
        panel.Show();
        Assert.Equal(2, panel.refreshed);
        Assert.True(node.ActiveSelf);

        host.Tap(panel.Close!.Node);
        // One more than after Init: the tap reaches the subclass's Hide exactly once.
        Assert.Equal(2, panel.hides);
        Assert.False(panel.isShowing);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void A_panel_without_mask_or_close_button_still_opens_and_closes()
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        var node = BuildPanel<TestPanel>(host.Runtime, withMask: false, withClose: false);
        var panel = node.GetBehaviour<TestPanel>()!;
        Assert.Null(panel.Close);
        // With no mask child this only logs a line and must not throw.
        panel.SetMask(true);
        panel.Show();
        Assert.True(panel.isShowing);
        panel.Hide();
        Assert.False(panel.isShowing);
        Assert.Contains(host.LogLines, l => l.Text.Contains("no mask child"));
    }

    [Fact]
    public void Common_panel_sets_up_on_init_and_covers_its_parent()
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        var node = BuildPanel<TestCommonPanel>(host.Runtime);
        // Offset and scale are spoiled on purpose, so Init has something to put right.
        node.Rect.OffsetMin = new Vector2(30, 30);
        node.Rect.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var panel = node.GetBehaviour<TestCommonPanel>()!;
        Assert.Null(node.FindChild("mask")!.GetBehaviour<ImageMaskEventTrigger>());

        panel.Init();
        // OnInit runs on both calls, but the mask must end up with a single event trigger.
        panel.Init();
        Assert.Equal(2, panel.inits);
        Assert.Equal(Vector2.Zero, node.Rect.OffsetMin);
        Assert.Equal(Vector3.One, node.Rect.LocalScale);
        Assert.Single(node.FindChild("mask")!.GetBehavioursInChildren<ImageMaskEventTrigger>());

        panel.Show();
        host.Tap(Corner);
        Assert.True(panel.isShowing);
        panel.SetMask(true);
        host.Tap(Corner);
        Assert.False(panel.isShowing);
    }
}
