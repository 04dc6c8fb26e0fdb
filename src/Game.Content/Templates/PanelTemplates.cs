/*
 * Builds the settings panel, three placeholder panels and the top bar as node trees, one new tree
 * per call. Each method makes a root named by the panel's key, adds the visuals, puts the controls
 * that the controller needs into its fields, and attaches the controller to the root last, so
 * those fields are set before it joins the tree. Click handlers are not attached here, and no
 * state is shared between calls. Skill, Rune and Honor differ only in key, title and controller,
 * and all go through Placeholder.
 */
using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>The settings panel and the top bar.</summary>
internal static class PanelTemplates
{
    public static Node Settings()
    {
        var root = UiBuild.Root(PanelSettingsUI.KEY);
        UiBuild.Mask(root);
        var p = UiBuild.Panel(root, "content", 900, 1320).Node;
        UiBuild.Text(p, "title", "SETTINGS", 84, UiPalette.Title, y: 560, width: 700);
        var panel = new PanelSettingsUI
        {
            btnX = UiBuild.Button(p, "btn_x", "", UiButtonColor.Red, 110, 110, 370, 580, 56),
            togBGM = UiBuild.Toggle(p, "tog_bgm", "Music", 420),
            togSND = UiBuild.Toggle(p, "tog_snd", "Sound", 300),
            togVibrate = UiBuild.Toggle(p, "tog_vibrate", "Vibration", 180),
        };
        UiBuild.Icon(panel.btnX.Node, "icon", UiSprites.IconClose, 84);
        // Captions sit on the light panel: dark ink reads better there than the light body colour.
        foreach (var row in new[] { panel.togBGM, panel.togSND, panel.togVibrate })
        {
            // The toggle's caption is looked up by name beside the toggle, under their common
            // parent. A renamed caption would raise no error: the null checks would skip it and it
            // would keep its light colour.
            var caption = row.Node.Parent?.FindChild("caption")?.GetBehaviour<Text>();
            if (caption != null) { caption.Color = UiPalette.Outline; caption.OutlineWidth = 0; }
        }
        // The look choices, here where players look for them (the statistics' footer keeps them too).
        panel.btnNumbers = UiBuild.Button(p, "btn_numbers", "", UiButtonColor.Blue, 700, 110, 0, 50);
        panel.txtNumbers = UiBuild.LabelOf(panel.btnNumbers);
        // The six wide buttons step down by 125 from y 50 to -575. At 110 high that leaves gaps of
        // 15, and the last one ends at -630, 30 inside the panel's lower edge at -660.
        panel.btnMotion = UiBuild.Button(p, "btn_motion", "", UiButtonColor.Blue, 700, 110, 0, -75);
        panel.txtMotion = UiBuild.LabelOf(panel.btnMotion);
        panel.btnLang = UiBuild.Button(p, "btn_lang", "", UiButtonColor.Blue, 700, 110, 0, -200);
        panel.imgLang = UiBuild.Icon(panel.btnLang.Node, "flag", UiSprites.IconSound, 70, -280, 0);
        panel.txtLang = UiBuild.LabelOf(panel.btnLang);
        panel.txtLang!.Value = "Language: English";
        panel.btnRate = UiBuild.Button(p, "btn_rate", "Rate Us", UiButtonColor.Orange, 700, 110, 0, -325);
        panel.imgRateReward = UiBuild.Icon(panel.btnRate.Node, "gem", "Sprites/item_1", 64, 230, 0);
        panel.txtRateReward = UiBuild.Text(panel.btnRate.Node, "reward", "+50", 40, UiPalette.Body, TextAlign.MiddleLeft, 110, 60, 300, 0);
        panel.btnUserId = UiBuild.Button(p, "btn_user_id", "User ID", UiButtonColor.Gray, 700, 110, 0, -450);
        panel.btnAbout = UiBuild.Button(p, "btn_about", "About", UiButtonColor.Gray, 700, 110, 0, -575);
        root.AddBehaviour(panel);
        return root;
    }

    // The home screen's skill, rune and honor panels: held by the screen, not designed yet, opened by nothing.
    public const string SkillKey = "ui_panel_skill";
    public const string RuneKey = "ui_panel_rune";
    public const string HonorKey = "ui_panel_honor";

    public static Node Skill() => Placeholder(SkillKey, "SKILL", new PanelSkillUI());
    public static Node Rune() => Placeholder(RuneKey, "RUNE", new PanelRuneUI());
    public static Node Honor() => Placeholder(HonorKey, "HONOR", new PanelHonorUI());

    private static Node Placeholder(string key, string title, PanelUIBase panel)
    {
        var root = UiBuild.Root(key);
        UiBuild.Mask(root);
        var p = UiBuild.Panel(root, "content", 900, 900).Node;
        UiBuild.Text(p, "title", title, 84, UiPalette.Title, y: 340, width: 700);
        UiBuild.Text(p, "body", "Coming Soon", 56, UiPalette.Outline, y: 0, width: 700).OutlineWidth = 0;
        // No field keeps this button, so its shared name is the only link by which it can be found
        // later.
        var close = UiBuild.Button(p, PanelUIBase.CLOSE_BUTTON_NAME, "", UiButtonColor.Red, 110, 110, 370, 370, 56);
        UiBuild.Icon(close.Node, "icon", UiSprites.IconClose, 84);
        root.AddBehaviour(panel);
        return root;
    }

    public static Node CommonTop()
    {
        var root = new Node(CommonTopUI.KEY);
        // Both anchors lie on the parent's top edge, so the bar follows the parent's width and
        // hangs BAR_HEIGHT down from the top.
        root.Rect.Anchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -CommonTopUI.BAR_HEIGHT), Vector2.Zero);
        root.AddBehaviour(new Image { Color = new Color(0.06f, 0.07f, 0.15f, 0.85f) });
        var top = new CommonTopUI();
        // Offsets count from the bar's centre and do not spread with its width: the contents reach
        // from -492 (coin) to 476 (gem button), so a narrower bar would cut them off.
        UiBuild.Icon(root, "coin", "Sprites/item_2", 64, -460, 0);
        top.txtCoins = UiBuild.Text(root, "txt_coins", "0", 44, UiPalette.Coin, TextAlign.MiddleLeft, 260, 70, -280, 0);
        top.btnCoinsAdd = UiBuild.Button(root, "btn_coins_add", "+", UiButtonColor.Green, 72, 72, -100, 0, 48);
        UiBuild.Icon(root, "gem", "Sprites/item_1", 64, 80, 0);
        top.txtGems = UiBuild.Text(root, "txt_gems", "0", 44, UiPalette.Body, TextAlign.MiddleLeft, 260, 70, 260, 0);
        top.btnGemsAdd = UiBuild.Button(root, "btn_gems_add", "+", UiButtonColor.Green, 72, 72, 440, 0, 48);
        root.AddBehaviour(top);
        return root;
    }
}
