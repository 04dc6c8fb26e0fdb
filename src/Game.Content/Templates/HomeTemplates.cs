using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>The home screen's own templates: one hero of the list and the ads treasure box.</summary>
public static class HomeTemplates
{
    public const float HeroItemHeight = 196f;
    /// <summary>How far past its rectangle anything in a hero row may draw.</summary>
    public const float HeroItemDrawMargin = 100f;

    public static void Register(Runtime rt)
    {
        // The method itself is passed, not its result, so no node is built during registration.
        rt.Resources.RegisterTemplate(UiTemplates.Prefabs + "ui_list_item_hero", HeroItem);
        rt.Resources.RegisterTemplate(UiTemplates.Prefabs + "ui_ads_coins", AdsBox);
        // One box at a time comes and goes for as long as the home screen stays: the last one is kept for the next.
        rt.Resources.KeepFinishedCopies(UiTemplates.Prefabs + "ui_ads_coins", 1);
    }

    public static Node HeroItem()
    {
        var root = new Node("ui_list_item_hero");
        root.Rect.Center(1040, HeroItemHeight);
        // Texts shrink to their boxes; the level-up burst over the portrait reaches furthest out, by under 70.
        root.DrawsWithin = HeroItemDrawMargin;
        var bg = UiBuild.KitSprite(UiSprites.PanelDark);
        root.AddBehaviour(new Image { Sprite = bg, Kind = bg?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = bg != null ? Color.White : UiPalette.PanelInner, TakesPointer = false });

        // Portrait: tier background, the hero, the tier frame, and the level badge over its foot.
        var portrait = UiBuild.Node(root, "portrait");
        portrait.Rect.Place(new Vector2(0, 0.5f), new Vector2(168, 168), new Vector2(0, 0.5f), new Vector2(16, 6));
        var item = new UIHeroItem();
        item.imgSpriteBG = portrait.AddBehaviour(new Image { TakesPointer = false });
        var hero = UiBuild.Node(portrait, "hero");
        hero.Rect.Stretch(12);
        item.imgSprite = hero.AddBehaviour(new Image { PreserveAspect = true, TakesPointer = false });
        var frame = UiBuild.Node(portrait, "frame");
        frame.Rect.Stretch();
        item.imgSpriteFrame = frame.AddBehaviour(new Image { TakesPointer = false });
        var badge = UiBuild.Node(portrait, "level_bg");
        badge.Rect.Place(new Vector2(0.5f, 0), new Vector2(132, 52), new Vector2(0.5f, 0.5f), new Vector2(0, 2));
        item.imgLevelBG = badge.AddBehaviour(new Image { TakesPointer = false });
        item.txtLevel = UiBuild.Text(badge, "level", "0", 36, UiPalette.Body, width: 130, height: 50);
        item.txtLevel.Node.Rect.Stretch();
        var vfx = UiBuild.Node(portrait, "vfx_mount");
        vfx.Rect.Center(0, 0);
        item.vfxMount = vfx;

        // Name and attack in the middle.
        item.txtName = UiBuild.Text(root, "name", "", 44, UiPalette.Title, TextAlign.MiddleLeft, 480, 60);
        item.txtName.Node.Rect.Place(new Vector2(0, 0.5f), new Vector2(480, 60), new Vector2(0, 0.5f), new Vector2(206, 34));
        // The lines under the name reach to the buttons (1040 - 16 - 300 = 724): a narrow window holds texts at the
        // small face's own height, and a late run's attack line needs all of that strip there.
        item.txtDesc = UiBuild.Text(root, "desc", "", 34, UiPalette.Muted, TextAlign.MiddleLeft, 510, 52);
        item.txtDesc.Node.Rect.Place(new Vector2(0, 0.5f), new Vector2(510, 52), new Vector2(0, 0.5f), new Vector2(206, -30));

        // Purchase buttons on the right: level-up while active, unlock while locked.
        item.goActiveState = UiBuild.Node(root, "active_state");
        item.goActiveState.Rect.Stretch();
        (item.btnLevelUp, item.imgLevelUpStatic, item.txtLevelUpStatic, item.txtLevelUpPrice) =
            BuyButton(item.goActiveState, "btn_level_up", "LEVEL UP", UiButtonColor.Green, UiSprites.IconArrowUp);
        item.goLockState = UiBuild.Node(root, "lock_state");
        item.goLockState.Rect.Stretch();
        (item.btnUnlock, item.imgUnlockStatic, item.txtUnlockStatic, item.txtUnlockPrice) =
            BuyButton(item.goLockState, "btn_unlock", "UNLOCK", UiButtonColor.Orange, UiSprites.IconLock);
        root.AddBehaviour(item);
        return root;
    }

    /// <summary>
    /// Returns button, icon, caption and price in the order HeroItem unpacks them. The last two are
    /// both Text, so swapping them would compile and put prices into captions.
    /// </summary>
    private static (Button, Image, Text, Text) BuyButton(Node parent, string name, string label, UiButtonColor color, string icon)
    {
        var b = UiBuild.Button(parent, name, "", color, 300, 150);
        // Replaces the centred placement with one pinned 16 in from the parent's right edge, which
        // is why the parent must span the row.
        b.Node.Rect.Place(new Vector2(1, 0.5f), new Vector2(300, 150), new Vector2(1, 0.5f), new Vector2(-16, 0));
        // UiBuild.Button adds a centred child named "label". It goes because a caption line and a
        // price line, each with an icon, take its place, and the new caption reuses that name.
        UiBuild.LabelOf(b)?.Node.Destroy();
        var img = UiBuild.Icon(b.Node, "icon", icon, 52, -108, 26);
        var txt = UiBuild.Text(b.Node, "label", label, 32, UiPalette.Body, TextAlign.MiddleLeft, 220, 50, 34, 26);
        UiBuild.Icon(b.Node, "coin", UiSprites.IconCoin, 40, -108, -32);
        // Width and offset are paired so both lines start at the same x: 24 - 200 / 2 = -76 here,
        // 34 - 220 / 2 = -76 for the caption. Change one and the other must follow.
        var price = UiBuild.Text(b.Node, "price", "0", 42, UiPalette.Coin, TextAlign.MiddleLeft, 200, 56, 24, -32);
        return (b, img, txt, price);
    }

    public static Node AdsBox()
    {
        var root = new Node("ui_ads_coins");
        root.Rect.Center(240, 280);
        var box = new UIAdsBoxItem();
        var glow = UiBuild.Icon(root, "glow", UiSprites.Glow, 300, 0, 30, new Color(1f, 0.85f, 0.4f, 0.8f));
        glow.Node.AddBehaviour(new Vorn2D.AnimAutoRotation { speedZ = 0.6f });
        var pic = UiBuild.Node(root, "box");
        pic.Rect.Center(200, 180, 0, 30);
        box.imgSprite = pic.AddBehaviour(new Image { PreserveAspect = true });
        // The button shares the node with the picture, so the press area is the box's own
        // rectangle, not the whole root.
        box.btnTake = pic.AddBehaviour(new Button());
        var coins = UiBuild.Node(root, "coins");
        coins.Rect.Center(200, 80, 0, 120);
        // The coins just touch: the outer ones end at 60 - 28 = 32 from the middle, which is half
        // of the larger centre coin.
        UiBuild.Icon(coins, "c1", "Sprites/item_2", 56, -60, 0);
        UiBuild.Icon(coins, "c2", "Sprites/item_2", 64, 0, 12);
        UiBuild.Icon(coins, "c3", "Sprites/item_2", 56, 60, 0);
        box.transCoinsGroup = coins;
        var video = UiBuild.Icon(root, "video", UiSprites.IconVideo, 56, 84, -40);
        video.Node.SetAsLastSibling();
        box.txtItemCount = UiBuild.Text(root, "count", "+0", 40, UiPalette.Coin, width: 280, height: 56, y: -100);
        var noAds = UiBuild.Node(root, "no_ads");
        // The message is kept under one stretched node so the whole state can be switched through
        // goNoAdsState.
        noAds.Rect.Stretch();
        UiBuild.Text(noAds, "txt", "No video", 32, UiPalette.Muted, width: 240, height: 50, y: -40);
        box.goNoAdsState = noAds;
        root.AddBehaviour(box);
        return root;
    }
}
