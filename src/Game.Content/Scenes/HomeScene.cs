using System.Numerics;
using Hearth;
using Vorn2D;

namespace Vorn.Content;

/// <summary>
/// "3.home": coins on top, the stage and the enemy with its bar in the middle over the stage background,
/// the multiplier toggles and the scrolling hero list below, side buttons at the edges.
/// </summary>
public static class HomeScene
{
    /// <summary>
    /// Height of the list at the bottom of the screen. The toggle strip, 130 high, stands on top of
    /// it, so the enemy area and the HUD begin at 760 + 130 = 890. That 130 is written out in three
    /// places, which must change together.
    /// </summary>
    public const float ListHeight = 760f;

    public static void Build(Runtime rt, Node root)
    {
        ClickEffectScreens.For(rt).Home = () => HomeMngr.Instance?.UI;
        var screenNode = UiBuild.Root("HomeMainUI");
        // No full-screen backdrop: the enemy area, the toggles and the list cover the screen between them, and a
        // hidden layer under the enemy would be filled again every frame the enemy moves.
        var ui = new HomeMainUI();

        // ---- enemy area: the top of the screen down to the toggles ----
        var area = UiBuild.Node(screenNode, "enemy_area");
        area.Rect.Anchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, ListHeight + 130), Vector2.Zero);
        area.ClipChildren = true;
        ui.goEnemyArea = area;
        var bg = UiBuild.Node(area, "bg");
        bg.Rect.Place(new Vector2(0.5f, 1), new Vector2(1080, 1200), new Vector2(0.5f, 1));
        ui.imgBG = bg.AddBehaviour(new Image());
        var shade = UiBuild.Node(area, "shade");
        shade.Rect.Place(new Vector2(0.5f, 1), new Vector2(1080, 300), new Vector2(0.5f, 1));
        shade.AddBehaviour(new Image { Color = new Color(0.05f, 0.06f, 0.12f, 0.45f), TakesPointer = false });

        // The enemy stands on the lit ground patch of the background (a quarter up from its bottom).
        var enemy = UiBuild.Node(area, "enemy");
        enemy.Rect.Place(new Vector2(0.5f, 1), new Vector2(560, 560), new Vector2(0.5f, 0), new Vector2(0, -920));
        var enemyMat = new Material(Shaders.FishEye);
        ui.imgEnemy = enemy.AddBehaviour(new Image { PreserveAspect = true, Material = enemyMat });
        enemy.AddBehaviour(new MatHomeEnemyIdle { mat = enemyMat, minValue = 0f, maxValue = 0.12f, stepValue = 0.0025f });
        ui.enemyClickListener = area.AddBehaviour(new ClickAreaListener());

        var vfx = UiBuild.Node(area, "attack_vfx");
        vfx.Rect.Place(new Vector2(0.5f, 1), new Vector2(10, 10), new Vector2(0.5f, 0.5f), new Vector2(0, -560));
        ui.attackVFXMount = vfx;
        // Late in a run hits land many times a second: hits close together share a number, and only a few
        // numbers stay on screen, so each one can be read.
        vfx.AddBehaviour(new DamageNumberCrowd { maxAlive = 4, mergeSeconds = 0.25f, leaveSeconds = 0.15f });

        // The hit-point bar above the enemy.
        ui.sliderEnemyHP = HpBar(area, out var hpText);
        ui.txtEnemyHP = hpText;

        // Coins, the stage label, side buttons, the offline reward and the ads box sit over the enemy area, not in
        // it: a press on them is not a hit on the enemy.
        var hud = UiBuild.Node(screenNode, "home_hud");
        hud.Rect.Anchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, ListHeight + 130), Vector2.Zero);
        hud.ClipChildren = true;
        ui.txtStageTid = UiBuild.Text(hud, "stage", "Stage: 1/81", 56, UiPalette.Title, width: 700, height: 80);
        ui.txtStageTid.Node.Rect.Place(new Vector2(0.5f, 1), new Vector2(700, 80), new Vector2(0.5f, 1), new Vector2(0, -150));
        // Takes the press itself, so it does not fall through to the background beneath.
        ui.txtStageTid.TakesPointer = true;

        // Coins across the top.
        var top = UiBuild.Node(hud, "top_bar");
        top.Rect.Place(new Vector2(0.5f, 1), new Vector2(1080, 130), new Vector2(0.5f, 1));
        var plate = UiBuild.Node(top, "plate");
        plate.Rect.Center(520, 100, 0, 4);
        var plateSprite = UiBuild.KitSprite(UiSprites.PanelDark);
        plate.AddBehaviour(new Image { Sprite = plateSprite, Kind = plateSprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = plateSprite != null ? new Color(1, 1, 1, 0.9f) : UiPalette.PanelInner });
        UiBuild.Icon(plate, "coin", "Sprites/item_2", 76, -200, 0);
        ui.txtGold = UiBuild.Text(plate, "gold", "0", 64, UiPalette.Coin, TextAlign.MiddleLeft, 380, 90, 40, 0);

        // Side buttons: three on the left, settings top right, offline reward and ads box on the right.
        ui.btnSkill = SideButton(hud, "btn_skill", "Skill", UiSprites.IconArrowUp, new Vector2(0, 1), new Vector2(90, -330));
        ui.btnRune = SideButton(hud, "btn_rune", "Rune", UiSprites.IconGem, new Vector2(0, 1), new Vector2(90, -500));
        ui.btnHonor = SideButton(hud, "btn_honor", "Honor", UiSprites.Badge, new Vector2(0, 1), new Vector2(90, -670));
        // The achievements: opened by the desktop's keyboard layer, which owns the overlays (wired below).
        var trophies = SideButton(hud, "btn_achievements", "Awards", AchievementsOverlay.IconPath + "runs_1", new Vector2(0, 1), new Vector2(90, -840));
        ui.btnSettings = SideButton(hud, "btn_settings", "", UiSprites.IconSettings, new Vector2(1, 1), new Vector2(-80, -68), 110);
        var offline = UiBuild.Node(hud, "offline_reward");
        offline.Rect.Place(new Vector2(1, 1), new Vector2(150, 170), new Vector2(0.5f, 0.5f), new Vector2(-90, -330));
        ui.goOfflineReward = offline;
        ui.btnOfflineReward = SideButton(offline, "btn_offline", "Offline", UiSprites.IconGift, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var glow = UiBuild.Icon(offline, "glow", UiSprites.Glow, 220, 0, 10, new Color(1f, 0.8f, 0.3f, 0.7f));
        glow.Node.SetAsFirstSibling();
        glow.Node.AddBehaviour(new AnimAutoRotation { speedZ = 0.8f });
        var ads = UiBuild.Node(hud, "ads_mount");
        ads.Rect.Place(new Vector2(1, 1), new Vector2(10, 10), new Vector2(0.5f, 0.5f), new Vector2(-130, -600));
        ui.adsMount = ads;
        ui.goAdsGroup = ads;

        // ---- multiplier toggles ----
        var toggles = UiBuild.Node(screenNode, "level_up_toggles");
        toggles.Rect.Place(new Vector2(0.5f, 0), new Vector2(1080, 130), new Vector2(0.5f, 0), new Vector2(0, ListHeight));
        toggles.AddBehaviour(new Image { Color = Color.Hex("#1d2240"), TakesPointer = true });
        var group = toggles.AddBehaviour(new ToggleGroup());
        UiBuild.Text(toggles, "caption", "BUY", 40, UiPalette.Muted, TextAlign.MiddleLeft, 110, 60, -468, 0);
        ui.togLevelUpX1 = MultiplierToggle(toggles, group, "x1", -315, true);
        ui.togLevelUpX10 = MultiplierToggle(toggles, group, "x10", -129, false);
        ui.togLevelUpX50 = MultiplierToggle(toggles, group, "x50", 57, false);
        ui.togLevelUpX100 = MultiplierToggle(toggles, group, "x100", 243, false);
        ui.togLevelUpMax = MultiplierToggle(toggles, group, "MAX", 429, false);

        // ---- hero list ----
        var list = UiBuild.Node(screenNode, "list_hero");
        list.Rect.Anchors(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, ListHeight));
        list.AddBehaviour(new Image { Color = Color.Hex("#10132a") });
        var content = UiBuild.Node(list, "content");
        content.Rect.Anchors(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.AddBehaviour(new VerticalLayout { Spacing = 10, PaddingTop = 14, PaddingBottom = 14, PaddingSide = 20 });
        list.AddBehaviour(new ScrollArea { Content = content });
        ui.goListHero = list;
        ui.transListHeroContent = content;

        // ---- panels, cover, popups and tap effects on top ----
        var panels = UiBuild.Node(screenNode, "panels");
        panels.Rect.Stretch();
        ui.panelSkill = Panel(rt, panels, PanelTemplates.SkillKey);
        ui.panelRune = Panel(rt, panels, PanelTemplates.RuneKey);
        ui.panelHonor = Panel(rt, panels, PanelTemplates.HonorKey);
        var settings = rt.Resources.BuildTemplate(UiTemplates.Prefabs + PanelSettingsUI.KEY);
        if (settings != null)
        {
            settings.SetParent(panels);
            settings.Rect.Stretch();
            ui.panelSettings = settings.GetBehaviour<PanelSettingsUI>()!;
        }
        var cover = UiBuild.Node(screenNode, "balance_mask");
        cover.Rect.Stretch();
        ui.imgBalanceMask = cover.AddBehaviour(new Image { Color = Color.Hex("#0b0d1a") });
        ui.balanceMaskTimes = 1.5f;
        UiBuild.ScreenLayers(screenNode, ui);

        screenNode.AddBehaviour(ui);
        screenNode.AddBehaviour(new HomeMngr { UI = ui });
        screenNode.SetParent(root);
        DesktopSceneKit.AddMusic(root);
        var shortcuts = DesktopSceneKit.AddShortcuts(root);
        trophies.Clicked.Add(() =>
        {
            Vorn2DExtensions.AnimBtn_ClickScale(trophies.Node);
            shortcuts.Do(HomeAction.Achievements);
        });
    }

    /// <summary>
    /// Returns null when the template is unknown or carries no PanelUIBase, so users of the panel
    /// fields must allow for null.
    /// </summary>
    private static PanelUIBase? Panel(Runtime rt, Node parent, string key)
    {
        var n = rt.Resources.BuildTemplate(UiTemplates.Prefabs + key);
        if (n == null) return null;
        n.SetParent(parent);
        n.Rect.Stretch();
        return n.GetBehaviour<PanelUIBase>();
    }

    private static Slider HpBar(Node parent, out Text text)
    {
        var n = UiBuild.Node(parent, "enemy_hp");
        n.Rect.Place(new Vector2(0.5f, 1), new Vector2(780, 64), new Vector2(0.5f, 1), new Vector2(0, -240));
        var bgSprite = UiBuild.KitSprite(UiSprites.BarBg);
        n.AddBehaviour(new Image { Sprite = bgSprite, Kind = bgSprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = bgSprite != null ? Color.White : UiPalette.PanelInner, TakesPointer = false });
        var fill = UiBuild.Node(n, "fill");
        // An inset of 6 on each side leaves a frame of the background showing: a full bar is 768
        // by 52 inside 780 by 64.
        fill.Rect.Anchors(Vector2.Zero, new Vector2(1, 1), new Vector2(6, 6), new Vector2(-6, -6));
        var fillSprite = UiBuild.KitSprite(UiSprites.BarFill);
        fill.AddBehaviour(new Image { Sprite = fillSprite, Kind = fillSprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = fillSprite != null ? Color.White : UiPalette.Red, TakesPointer = false });
        // The range is 0 to 1, so the bar expects the share of hit points left, not the points
        // themselves; the number goes in the text.
        var slider = n.AddBehaviour(new Slider { Min = 0, Max = 1, FillRect = fill });
        text = UiBuild.Text(n, "hp_text", "", 38, UiPalette.Body, width: 760, height: 60);
        // Overrides the size given just above, so the text follows the bar. It is created after
        // the fill and therefore drawn over it.
        text.Node.Rect.Stretch();
        return slider;
    }

    private static Button SideButton(Node parent, string name, string label, string icon, Vector2 anchor, Vector2 offset, float size = 130)
    {
        var n = UiBuild.Node(parent, name);
        n.Rect.Place(anchor, new Vector2(size, size), new Vector2(0.5f, 0.5f), offset);
        var plate = UiBuild.KitSprite(UiSprites.PanelDark);
        n.AddBehaviour(new Image { Sprite = plate, Kind = plate?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = plate != null ? Color.White : UiPalette.PanelInner });
        var b = n.AddBehaviour(new Button());
        // With a label the icon moves up by 12 to make room; without one, as for settings, it
        // stays centred. At size 130 the label's centre is at -65 + 20 = -45.
        UiBuild.Icon(n, "icon", icon, size * 0.55f, 0, label.Length > 0 ? 12 : 0);
        if (label.Length > 0) UiBuild.Text(n, "label", label, 30, UiPalette.Body, width: size + 20, height: 40, y: -size / 2 + 20);
        return b;
    }

    private static Toggle MultiplierToggle(Node parent, ToggleGroup group, string label, float x, bool on)
    {
        var n = UiBuild.Node(parent, "tog_" + label);
        n.Rect.Center(176, 96, x, 0);
        var off = UiBuild.KitSprite(UiSprites.ButtonGrey);
        n.AddBehaviour(new Image { Sprite = off, Kind = off?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = off != null ? Color.White : UiPalette.Gray });
        var check = UiBuild.Node(n, "on");
        check.Rect.Stretch();
        var onSprite = UiBuild.KitSprite(UiSprites.ButtonBlue);
        var checkImg = check.AddBehaviour(new Image { Sprite = onSprite, Kind = onSprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = onSprite != null ? Color.White : UiPalette.Blue, TakesPointer = false });
        UiBuild.Text(n, "label", label, 48, UiPalette.Body, width: 166, height: 80);
        var t = n.AddBehaviour(new Toggle { CheckGraphic = checkImg });
        t.SetIsOn(on, notify: false);
        t.Group = group;
        return t;
    }
}
