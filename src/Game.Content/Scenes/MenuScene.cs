using System.Globalization;
using System.Numerics;
using Hearth;
using Vorn2D;

namespace Vorn.Content;

/// <summary>"1.menu": the title over a dissolving background, the heroes met so far, one start button.</summary>
public static class MenuScene
{
    public const int HeroPictures = 12;

    /// <summary>The stage picture the menu dissolves over (the launcher has it made while the boot screen shows).</summary>
    public const string Backdrop = "Sprites/stage_bg/bg_13";

    public static void Build(Runtime rt, Node root)
    {
        ClickEffectScreens.For(rt).Menu = () => MenuMngr.Instance?.UI;
        var screenNode = UiBuild.Root("MenuMainUI");
        screenNode.AddBehaviour(new Image { Color = Color.Hex("#0b0d1a"), TakesPointer = false });
        var ui = new MenuMainUI();

        var bg = UiBuild.Node(screenNode, "bg");
        bg.Rect.Stretch();
        var mat = new Material(Shaders.Fade);
        bg.AddBehaviour(new Image { Sprite = rt.Resources.GetSprite(Backdrop), Material = mat, TakesPointer = false });
        bg.AddBehaviour(new MatMenuBG { mat = mat, times = 1.6f });
        var vignette = UiBuild.Node(bg, "vignette");
        vignette.Rect.Stretch();
        vignette.AddBehaviour(new Image { Sprite = rt.Resources.GetSprite(UiSprites.Vignette, logMissing: false), Color = new Color(1, 1, 1, 0.8f), TakesPointer = false });
        ui.goBG = bg;

        var main = UiBuild.Node(screenNode, "main_group");
        main.Rect.Stretch();
        var band = UiBuild.Node(main, "title_band");
        band.Rect.Center(1080, 330, 0, 560);
        band.AddBehaviour(new Image { Color = new Color(0.05f, 0.06f, 0.14f, 0.72f), TakesPointer = false });
        UiBuild.Text(band, "title", "Vorn Heroes", 132, UiPalette.Title, width: 1000, height: 170, y: 40);
        UiBuild.Text(band, "subtitle", "65 heroes. 81 stages. One endless climb.", 40, UiPalette.Body, width: 1000, height: 60, y: -90);
        ui.btnStart = UiBuild.Button(main, "btn_start", "START", UiButtonColor.Green, 560, 170, 0, -790, 80);
        var pulse = ui.btnStart.Node;
        // The reset of a completed run happens when the controller wakes, after this build: count it already.
        var resets = User.Instance.totalResetCount + (User.Instance.stage.isDoneFinalBoss ? 1 : 0);
        if (resets > 0)
        {
            var run = UiBuild.Text(main, "run", "", 40, UiPalette.Muted, width: 1000, height: 60, y: -910);
            AmountText.Set(run, string.Format(CultureInfo.InvariantCulture, "Run {0}  -  heroes hit x{1} harder", resets + 1,
                AmountText.InLine(DesktopPrefs.Of(rt).Notation, System.Numerics.BigInteger.One << resets)));
        }

        // Heroes met so far fade in one after another; the next one to unlock shows as a silhouette. They stand on
        // the sand below the water line: the first seven in front, the next five a step behind, between them.
        var heroes = UiBuild.Node(screenNode, "heroes");
        heroes.Rect.Stretch();
        const float size = 150, frontFeet = -655, backFeet = -550, spacing = 150;
        for (int i = FrontRow + 1; i <= HeroPictures; i++) Hero(heroes, i, (i - FrontRow - 3) * spacing, backFeet + size / 2, size);
        for (int i = 1; i <= FrontRow; i++) Hero(heroes, i, (i - 4) * spacing, frontFeet + size / 2, size);
        ui.goHeros = heroes;
        ui.goMainGroup = main;

        UiBuild.ScreenLayers(screenNode, ui);
        screenNode.AddBehaviour(ui);
        screenNode.AddBehaviour(new MenuMngr { UI = ui });
        screenNode.SetParent(root);
        DesktopSceneKit.AddMusic(root);
        pulse.TweenScale(1.06f, 0.8f).SetEasing(Easing.InOutSine).SetRepeat(-1, yoyo: true);
    }

    private const int FrontRow = 7;

    // Named by the hero id, which the picture's script reads; the back row is made first so the front row covers it.
    private static void Hero(Node parent, int tid, float x, float y, float size)
    {
        var h = UiBuild.Node(parent, tid.ToString(CultureInfo.InvariantCulture));
        h.Rect.Center(size, size, x, y);
        h.AddBehaviour(new Image { PreserveAspect = true, TakesPointer = false });
        h.AddBehaviour(new HeroImageScript());
    }
}
