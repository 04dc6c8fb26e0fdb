/*
 * Lays out the story screen: a backdrop, a text panel with one Text per entry of Lines, and a
 * start button. Build only creates and wires these parts; the timing values go into StoryMainUI,
 * and StoryMngr receives that object as its UI. The tree is attached to the root last, when every
 * reference is set.
 */
using Hearth;
using Vorn2D;

namespace Vorn.Content;

/// <summary>"2.story": the tale of the Vorn revealed line by line over a dissolving panel.</summary>
public static class StoryScene
{
    public static readonly string[] Lines =
    {
        "Long ago, the Vorn kept the gates between the worlds.",
        "One night the gates broke, and the dark poured through.",
        "Eighty-one champions of the dark now hold the land.",
        "Only heroes who never rest can push them back.",
        "Gather them. Train them. Climb to the last gate.",
        "The last gate fell once. It will rise again, stronger.",
    };

    public static void Build(Runtime rt, Node root)
    {
        ClickEffectScreens.For(rt).Story = () => StoryMngr.Instance?.UI;
        var screenNode = UiBuild.Root("StoryMainUI");
        screenNode.AddBehaviour(new Image { Sprite = rt.Resources.GetSprite("Sprites/stage_bg/bg_20"), TakesPointer = false });
        var ui = new StoryMainUI { fadeTimes = 0.9f, stepInterval = 0.7f, specialLineCount = 1 };

        var panelNode = UiBuild.Node(screenNode, "text_bg");
        panelNode.Rect.Center(980, 1100, 0, 80);
        var mat = new Material(Shaders.Fade);
        // Set before the panel is first drawn. The image and the fade script share this material,
        // so the script carries on from this value.
        mat.SetFloat("_FadeAmount", 1f);
        var panelSprite = UiBuild.KitSprite(UiSprites.PanelDark);
        ui.imgTextBG = panelNode.AddBehaviour(new Image { Sprite = panelSprite, Kind = panelSprite?.HasBorder == true ? ImageKind.Sliced : ImageKind.Simple, Color = new Color(1, 1, 1, 0.92f), Material = mat, TakesPointer = false });
        panelNode.AddBehaviour(new MatFadeAmountScript { mat = mat, times = 1.2f });
        var lines = new Text[Lines.Length];
        for (int i = 0; i < Lines.Length; i++)
        {
            // Line i is centred at 420 - i * 165, so the six lines run from 420 to -405 with gaps
            // of 15. The last ends at -480, inside the panel's half height of 550; a seventh would
            // reach -645 and leave it. The final line takes the title colour.
            lines[i] = UiBuild.Text(panelNode, "line_" + i, Lines[i], 46, i == Lines.Length - 1 ? UiPalette.Title : UiPalette.Body, width: 880, height: 150, y: 420 - i * 165);
            lines[i].Wrap = true;
        }
        ui.arrLines = lines;
        ui.btnStart = UiBuild.Button(screenNode, "btn_start", "Start", UiButtonColor.Green, 560, 160, 0, -700, 68);
        ui.txtStart = UiBuild.LabelOf(ui.btnStart)!;

        UiBuild.ScreenLayers(screenNode, ui);
        screenNode.AddBehaviour(ui);
        screenNode.AddBehaviour(new StoryMngr { UI = ui });
        screenNode.SetParent(root);
    }
}
