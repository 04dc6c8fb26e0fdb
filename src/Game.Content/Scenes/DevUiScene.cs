/*
 * Builds a gallery screen whose buttons each set off one popup, toast, panel or effect. Build
 * makes sure the templates and the resource manager exist, stacks the layers, has BuildContent
 * fill them, then attaches the screen and initialises the settings panel. BuildContent keeps what
 * the buttons need later in a DevUiMainUI object. The button actions read its fields when pressed,
 * not when built, so popups that are filled in after the layout still work and a missing one is
 * skipped. Number serves the hit buttons by spawning a damage number on the effect stage.
 */
using System.Numerics;
using Hearth;
using Vorn2D;

namespace Vorn.Content;

/// <summary>
/// "dev.ui": every popup style, both toasts, the settings panel, the effects and the two shaders, one button each.
/// </summary>
public static class DevUiScene
{
    public const string NAME = "dev.ui";

    /// <summary>The gallery screen; its frame step is the ordinary one, so taps show the tap ring.</summary>
    public sealed class DevUiMainUI : MainUIBase
    {
        public PanelSettingsUI? panelSettings;
        public Node? effectStage;
        public Node? shakeTarget;
        public MatFadeAmountScript? fade;
        /// <summary>
        /// Holds the state last asked for, not what is on screen: it flips when a fade starts, so a
        /// press during a fade asks for the opposite one.
        /// </summary>
        public bool fadeHidden;
    }

    public static void Build(Runtime rt, Node root)
    {
        // Reached straight from the command line the boot may not have run: bring what the gallery needs.
        if (!rt.Resources.HasTemplate(UiTemplates.Prefabs + PopupMsgBoxUI.KEY)) UiTemplates.Register(rt);
        // The manager is reached through its static Instance, so a second one is not added when
        // the boot has already made it.
        if (VornResMngr.Instance == null) UiBuild.Node(root, "res").AddBehaviour(new VornResMngr());

        var screenNode = UiBuild.Root("dev_ui");
        screenNode.AddBehaviour(new Image { Color = Color.Hex("#161a33") });
        var content = UiBuild.Node(screenNode, "content");
        content.Rect.Stretch();
        var popups = UiBuild.Node(screenNode, "popups");
        popups.Rect.Stretch();
        var vfx = UiBuild.Node(screenNode, "vfx");
        vfx.Rect.Stretch();
        // Between content and popups: the settings panel covers the gallery, the popups cover the panel.
        var panels = UiBuild.Node(screenNode, "panels");
        panels.Rect.Stretch();
        // Panels was added last, as child 3. Moving it to index 1 gives the order content, panels,
        // popups, vfx, and later siblings cover earlier ones.
        panels.SetSiblingIndex(1);

        var screen = new DevUiMainUI { popupParent = popups, clickVFXParent = vfx };
        // Runs before the behaviour is added and the tree is attached, so the stage, fade and
        // panel references are already set when the screen goes live.
        BuildContent(rt, screen, content, panels);
        screenNode.AddBehaviour(screen);
        screenNode.SetParent(root);
        // Comes after attaching, so the panel is initialised inside the live tree. It is skipped
        // when no settings template was found.
        screen.panelSettings?.Init();
    }

    private static void BuildContent(Runtime rt, DevUiMainUI s, Node content, Node panels)
    {
        UiBuild.Text(content, "title", "UI GALLERY", 96, UiPalette.Title, y: 840, width: 1000);

        // Left column: popups and toasts.
        float x0 = -270, x1 = 270, y = 660, step = 138;
        // Places one button and moves the column's cursor down by step through the ref argument,
        // so the order of the calls is the order on screen. The left column's eight buttons run
        // from 660 down to 660 - 7 * 138 = -306.
        void Btn(float x, ref float yy, string label, UiButtonColor c, Action act)
        {
            // The node name comes from the label: "Offline Reward" becomes "btn_offline_reward".
            // Two equal labels would therefore give two nodes the same name.
            var b = UiBuild.Button(content, "btn_" + label.ToLowerInvariant().Replace(' ', '_'), label, c, 500, 116, x, yy, 42);
            b.Clicked.Add(() => { Vorn2DExtensions.AnimBtn_ClickScale(b.Node); act(); });
            yy -= step;
        }

        float yl = y;
        Btn(x0, ref yl, "Notice", UiButtonColor.Blue, () =>
            s.popupMsgBox?.ShowStyle1(PopupMsgBoxUI.TITLE_MSG, "Your heroes are resting. Tap OK to carry on.", () => s.popupTips?.Show("Closed")));
        Btn(x0, ref yl, "Question", UiButtonColor.Blue, () =>
            s.popupMsgBox?.ShowStyle2(PopupMsgBoxUI.TITLE_WARN, "Leave the battle and return to the menu?", "YES", "NO",
                () => s.popupTips?.Show("You said yes"), () => s.popupTips?.Show("You said no")));
        // The popup passes a multiplier m to the callback. The raw amount is multiplied before it
        // is formatted, so m = 2 sends 246913578 to the formatter, not an already shortened text.
        Btn(x0, ref yl, "Offline Reward", UiButtonColor.Orange, () =>
            s.popupMsgBox?.ShowStyle3(VornExtensions.ToTimeFormat(5400), VornExtensions.ToBigNumberFormat("123456789"),
                m => s.popupTips?.ShowReward1(UserItemList.COIN, VornExtensions.ToBigNumberFormat((123456789L * m).ToString(System.Globalization.CultureInfo.InvariantCulture)))));
        Btn(x0, ref yl, "Text Toast", UiButtonColor.Green, () => s.popupTips?.Show("Coming Soon"));
        Btn(x0, ref yl, "Reward Toast", UiButtonColor.Green, () => s.popupTips?.ShowReward1(UserItemList.COIN, VornExtensions.ToBigNumberFormat("25000")));
        Btn(x0, ref yl, "Loading", UiButtonColor.Gray, () =>
        {
            s.popupLoading?.Show();
            // s.Node is read inside the press handler, when the screen behaviour already sits on
            // its node; during the layout it does not yet.
            rt.Tweens.Call(1.5f, () => s.popupLoading?.Hide(), s.Node);
        });
        Btn(x0, ref yl, "Broadcast", UiButtonColor.Gray, () =>
        {
            if (s.popupBroadcast == null) return;
            if (s.popupBroadcast.isShowing) s.popupBroadcast.Hide();
            else s.popupBroadcast.Show("Server news");
        });
        Btn(x0, ref yl, "Settings", UiButtonColor.Gray, () => s.panelSettings?.Show());

        // Right column: effects and shaders, over a small stage.
        var stage = UiBuild.Panel(content, "stage", 500, 560, x1, 380, inner: true).Node;
        stage.ClipChildren = true;
        s.effectStage = stage;
        var enemySprite = UiBuild.KitSprite("Sprites/stage_hero/hero_9_" + Heroes.GenderOf(9));
        var fish = UiBuild.Node(stage, "fisheye");
        fish.Rect.Center(240, 240, -115, 120);
        // The image and the idle script must hold this same material object, since the script can
        // only change what is drawn through the material the image uses. The fade below has its
        // own, so the two effects do not disturb each other.
        var fishMat = new Material(Shaders.FishEye);
        fish.AddBehaviour(new Image { Sprite = enemySprite, PreserveAspect = true, Material = fishMat, TakesPointer = false });
        fish.AddBehaviour(new MatHomeEnemyIdle { mat = fishMat, minValue = 0f, maxValue = 0.12f, stepValue = 0.004f, isEnable = true });
        UiBuild.Text(stage, "fisheye_label", "fish-eye idle", 34, UiPalette.Muted, y: -20, x: -115, width: 240);

        var faded = UiBuild.Node(stage, "fade");
        faded.Rect.Center(240, 240, 115, 120);
        var fadeMat = new Material(Shaders.Fade);
        faded.AddBehaviour(new Image { Sprite = UiBuild.KitSprite("Sprites/stage_hero/hero_4_" + Heroes.GenderOf(4)), PreserveAspect = true, Material = fadeMat, TakesPointer = false });
        s.fade = faded.AddBehaviour(new MatFadeAmountScript { mat = fadeMat, times = 1.2f });
        UiBuild.Text(stage, "fade_label", "dissolve", 34, UiPalette.Muted, y: -20, x: 115, width: 240);

        var ring = UiBuild.Node(stage, "fill_ring");
        ring.Rect.Center(120, 120, -160, -170);
        ring.AddBehaviour(new Image { Sprite = UiBuild.KitSprite(UiSprites.Glow), Kind = ImageKind.Filled, FillMethod = FillMethod.Radial360, Color = UiPalette.Coin, TakesPointer = false });
        ring.AddBehaviour(new AnimAutoFillAmount { duration = 1.5f });
        var spin = UiBuild.Node(stage, "spinner");
        spin.Rect.Center(100, 100, 0, -170);
        spin.AddBehaviour(new Image { Sprite = UiBuild.KitSprite(UiSprites.IconSettings), PreserveAspect = true, TakesPointer = false });
        spin.AddBehaviour(new AnimAutoRotation { speedZ = -3f });
        var bars = UiBuild.Node(stage, "bars");
        bars.Rect.Center(120, 100, 160, -170);
        var imgs = new Image[4];
        for (int i = 0; i < imgs.Length; i++)
        {
            var b = UiBuild.Node(bars, "bar_" + i);
            // Four bars centred at 1/8, 3/8, 5/8 and 7/8 of the width: 15, 45, 75 and 105 of 120,
            // each 22 wide with gaps of 8. The division must be by 4f, as integer division would
            // put them all at the first place.
            b.Rect.Place(new Vector2(i / 4f + 0.125f, 0), new Vector2(22, 100), new Vector2(0.5f, 0));
            imgs[i] = b.AddBehaviour(new Image { Color = UiPalette.Green, Kind = ImageKind.Filled, FillMethod = FillMethod.Vertical, TakesPointer = false });
        }
        bars.AddBehaviour(new AnimFillAmountSpecial1 { duration = 0.05f, arrImage = imgs });
        s.shakeTarget = stage;
        var shaker = stage.AddBehaviour(new VornShakeCamera { _camera = stage, duration = 0.6f, decayStart = 0.5f, range = new Vector3(18, 18, 0) });

        // The stage is centred at 380 and 560 high, so it ends at 100. A button 116 high centred
        // at 40 tops out at 98, just below it.
        float yr = 40;
        Btn(x1, ref yr, "Dissolve", UiButtonColor.Orange, () =>
        {
            if (s.fade == null) return;
            s.fadeHidden = !s.fadeHidden;
            if (s.fadeHidden) s.fade.FadeToHide(() => s.popupTips?.Show("Faded out"));
            else s.fade.FadeToShow(() => s.popupTips?.Show("Faded in"));
        });
        Btn(x1, ref yr, "Level Up", UiButtonColor.Green, () =>
        {
            // Each step may yield null, when there is no manager, no such template or no matching
            // script, and the press then does nothing more. Init is given the fish-eye node as the
            // burst's target.
            var fx = VornResMngr.Instance?.CreateFromTemplate("vfx_2d_level_up");
            fx?.GetBehaviour<AnimFrameWithParentScript>()?.Init(fish);
        });
        Btn(x1, ref yr, "Hero Hit", UiButtonColor.Blue, () => Number(s, "vfx_2d_number_attack_auto", "1.25K"));
        Btn(x1, ref yr, "Tap Hit", UiButtonColor.Blue, () => Number(s, "vfx_2d_number_attack_click", "340aa"));
        Btn(x1, ref yr, "Big Hit", UiButtonColor.Red, () => Number(s, "vfx_2d_number_attack_click", "12Q"));
        Btn(x1, ref yr, "Shake", UiButtonColor.Red, () => shaker.Shake());

        var panelNode = rt.Resources.BuildTemplate(UiTemplates.Prefabs + PanelSettingsUI.KEY);
        // Without the template panelSettings stays null, and both the Settings button and the Init
        // call in Build pass over it.
        if (panelNode != null)
        {
            panelNode.SetParent(panels);
            s.panelSettings = panelNode.GetBehaviour<PanelSettingsUI>();
        }
    }

    /// <summary>
    /// Expects v already formatted, as it is handed on unchanged. effectStage is set in
    /// BuildContent before the hit buttons are made, which is why it can be used here without a
    /// check.
    /// </summary>
    private static void Number(DevUiMainUI s, string key, string v)
    {
        var fx = VornResMngr.Instance?.CreateFromTemplate(key);
        fx?.GetBehaviour<AnimNumberAttackScript>()?.Init(s.effectStage!, v);
    }
}
