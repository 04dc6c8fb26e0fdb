/*
 * Builds the message box, the tips layer with its two toasts, the loading screen and the news
 * strip, each call returning a new node tree. The controller is attached to the root last, once
 * the nodes and controls it works with are in its fields. The message box carries three
 * alternative layouts in one tree, while the toasts are separate trees with keys of their own,
 * apart from the layer that offers a mount for them. Loading is the one factory that takes input,
 * a function that names its pictures.
 */
using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>The four shared popups and the two toasts.</summary>
internal static class PopupTemplates
{
    /// <summary>
    /// All three styles are built under one mask and none is hidden here. Each style's panel goes
    /// into its go field, which gives the controller a handle on the whole layout at once.
    /// </summary>
    public static Node MsgBox()
    {
        var root = UiBuild.Root(PopupMsgBoxUI.KEY);
        UiBuild.Mask(root);
        var box = new PopupMsgBoxUI();

        // Style 1: a notice with one button.
        var p1 = UiBuild.Panel(root, "style1", 880, 640).Node;
        box.style1.go = p1;
        box.style1.tmpTitle = UiBuild.Text(p1, "title", PopupMsgBoxUI.TITLE_MSG, UiBuild.TitleSize, UiPalette.Title, y: 220, width: 800);
        box.style1.tmpContext = Body(p1, 20, 300);
        box.style1.btnClose = UiBuild.Button(p1, "btn_close", "OK", UiButtonColor.Green, 380, 120, 0, -215);

        // Style 2: a question with yes and no.
        var p2 = UiBuild.Panel(root, "style2", 880, 700).Node;
        box.style2.go = p2;
        box.style2.tmpTitle = UiBuild.Text(p2, "title", PopupMsgBoxUI.TITLE_MSG, UiBuild.TitleSize, UiPalette.Title, y: 250, width: 800);
        box.style2.tmpContext = Body(p2, 40, 300);
        // Buttons 340 wide at -195 and 195 leave a gap of 50 between them, from -25 to 25. Their
        // labels are handed over too, so the wording can be changed without a lookup.
        box.style2.btnYES = UiBuild.Button(p2, "btn_yes", "YES", UiButtonColor.Green, 340, 120, -195, -245);
        box.style2.btnNO = UiBuild.Button(p2, "btn_no", "NO", UiButtonColor.Red, 340, 120, 195, -245);
        box.style2.tmpYES = UiBuild.LabelOf(box.style2.btnYES);
        box.style2.tmpNO = UiBuild.LabelOf(box.style2.btnNO);

        // Style 3: the offline reward, claimed once, or three times over after a video.
        var p3 = UiBuild.Panel(root, "style3", 900, 1120).Node;
        box.style3.go = p3;
        UiBuild.Text(p3, "title", "WELCOME BACK", UiBuild.TitleSize, UiPalette.Title, y: 455, width: 820);
        UiBuild.Text(p3, "away_label", "Your heroes fought while you were away", 34, UiPalette.Outline, y: 350, width: 860, height: 60).OutlineWidth = 0;
        var inner = UiBuild.Panel(p3, "reward_box", 780, 300, 0, 140, inner: true).Node;
        box.style3.txtOfflineTimes = UiBuild.Text(inner, "txt_times", "00:00:00", 52, UiPalette.Body, y: 85, width: 700);
        UiBuild.Icon(inner, "coin", "Sprites/item_2", 110, -230, -45);
        box.style3.txtRewardCoins = UiBuild.Text(inner, "txt_coins", "0", 76, UiPalette.Coin, TextAlign.MiddleLeft, 440, 110, 80, -45);
        // Filled by the home screen's away report (how long, and what the strongest heroes earned).
        // Dark ink without an outline: the box is light, and four lines of small text must stay legible. A heading
        // and an earner a line; a long name shrinks the text rather than wrap it.
        var away = UiBuild.Text(p3, AwayReport.TextName, "", 32, UiPalette.Outline, TextAlign.MiddleCenter, 860, 150, 0, -105);
        away.ShrinkToFit = true;
        away.OutlineWidth = 0;
        // The column is tight: the reward box ends at -10, the away text fills -30 to -180, this
        // button -200 to -340 and the claim button -380 to -500, in a panel ending at -560. Making
        // one taller means moving those below it.
        box.style3.btnAds = UiBuild.Button(p3, "btn_ads", "WATCH VIDEO  x3", UiButtonColor.Orange, 640, 140, 0, -270, 52);
        box.style3.btnClose = UiBuild.Button(p3, "btn_close", "CLAIM", UiButtonColor.Green, 640, 120, 0, -440);

        root.AddBehaviour(box);
        return root;
    }

    /// <summary>
    /// Shared message text for styles 1 and 2. The width of 780 leaves 50 on each side of their 880
    /// panels, and long text wraps within the given height. In style 1 that height of 300 around y
    /// 20 ends at -130, just above the button's top at -155.
    /// </summary>
    private static Text Body(Node parent, float y, float height)
    {
        var t = UiBuild.Text(parent, "context", "", UiBuild.BodySize, UiPalette.Body, TextAlign.MiddleCenter, 780, height, 0, y);
        t.Wrap = true;
        return t;
    }

    public static Node Tips()
    {
        var root = UiBuild.Root(PopupTipsUI.KEY);
        var mount = UiBuild.Node(root, "mount");
        // The mount is only 10 high because a toast takes just its width from the parent and
        // brings its own height.
        mount.Rect.Center(860, 10, 0, 160);
        root.AddBehaviour(new PopupTipsUI { mount = mount });
        return root;
    }

    /// <summary>
    /// Both vertical anchors sit at the parent's middle, so the height comes from the offsets
    /// alone: 124 gives -62 to 62 under any parent. Without a kit sprite the toast falls back to a
    /// plain, dark, slightly transparent box.
    /// </summary>
    private static Image ToastBackground(Node toast, float height)
    {
        toast.Rect.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -height / 2), new Vector2(0, height / 2));
        var sprite = UiBuild.KitSprite(UiKit.Toast);
        return toast.AddBehaviour(new Image
        {
            Sprite = sprite,
            Kind = sprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple,
            Color = sprite != null ? Color.White : new Color(0.08f, 0.09f, 0.18f, 0.9f),
            TakesPointer = false,
        });
    }

    public static Node TipsNormal()
    {
        var root = new Node(PopupTipsUI.KEY_NORMAL);
        ToastBackground(root, 124);
        var text = UiBuild.Text(root, "context", "", 48, UiPalette.Body);
        // An inset of 14 on each side leaves 96 of the 124 height, twice the font size of 48.
        text.Node.Rect.Stretch(14);
        // A long toast (a screenshot's file name) takes two lines in a narrow window rather than overflow its box.
        text.Wrap = true;
        root.AddBehaviour(new PopupTipsTypeNormal
        {
            tmpContext = text, scaleDuration = 0.3f, delayDuration = 0.8f, alphaDuration = 0.9f, moveDuration = 4f,
        });
        return root;
    }

    public static Node TipsReward1()
    {
        var root = new Node(PopupTipsUI.KEY_REWARD1);
        ToastBackground(root, 140);
        // Icon and count start empty; both are handed to the controller below to be filled for
        // each reward.
        var icon = UiBuild.Icon(root, "icon", null, 100, -120, 0);
        var text = UiBuild.Text(root, "count", "", 64, UiPalette.Coin, TextAlign.MiddleLeft, 420, 110, 130, 0);
        root.AddBehaviour(new PopupTipsTypeReward1 { imgItemIcon = icon, txtItemCount = text });
        return root;
    }

    /// <summary>
    /// The function is called during the build with 0, 1 and 2, and is not kept afterwards. Each
    /// result names the picture for the group at the same index in arrGo.
    /// </summary>
    public static Node Loading(Func<int, string> illustration)
    {
        var root = UiBuild.Root(PopupLoadingUI.KEY);
        UiBuild.Mask(root, Color.Hex("#0e1124"));
        var arr = new Node[3];
        for (int i = 0; i < arr.Length; i++)
        {
            var g = UiBuild.Node(root, "illustration_" + i);
            // Every group covers the whole root, so the three lie on top of each other, and this
            // method leaves them all as built.
            g.Rect.Stretch();
            var frame = UiBuild.Panel(g, "frame", 760, 760, 0, 180, inner: true).Node;
            UiBuild.Icon(frame, "art", illustration(i), 640);
            UiBuild.Text(g, "caption", "LOADING...", 64, UiPalette.Title, y: -330);
            arr[i] = g;
        }
        root.AddBehaviour(new PopupLoadingUI { arrGo = arr });
        return root;
    }

    public static Node Broadcast()
    {
        var root = UiBuild.Root(PopupBroadCastUI.KEY);
        var strip = UiBuild.Node(root, "strip");
        // Anchor and pivot are both top centre, so the strip's upper edge sits 180 below the top
        // of the root and its lower edge at 290.
        strip.Rect.Place(new Vector2(0.5f, 1), new Vector2(1000, 110), new Vector2(0.5f, 1), new Vector2(0, -180));
        strip.AddBehaviour(new Image { Color = new Color(0.08f, 0.09f, 0.18f, 0.88f), TakesPointer = false });
        UiBuild.Text(strip, "label", "NEWS", 44, UiPalette.Title, width: 900, height: 90);
        root.AddBehaviour(new PopupBroadCastUI());
        return root;
    }
}
