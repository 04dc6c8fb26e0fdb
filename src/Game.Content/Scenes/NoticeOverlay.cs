using Hearth;

namespace Vorn.Content;

/// <summary>
/// A message box of the shell, above every scene: what happened to the save (damaged, newer version, disk
/// trouble). It works in any scene, including the boot, and stacks when several notices arrive.
/// </summary>
public static class NoticeOverlay
{
    public const string NodeName = "shell-notice";

    public static Node Show(Runtime rt, string text, string title = "NOTICE")
    {
        var root = UiBuild.Root(NodeName);
        root.AddBehaviour(new Image { Color = UiPalette.Mask });
        var panel = UiBuild.Panel(root, "panel", 940, 760).Node;
        UiBuild.Text(panel, "title", title, 72, UiPalette.Title, y: 270, width: 800);
        var body = UiBuild.Text(panel, "text", text, 42, UiPalette.Outline, TextAlign.MiddleCenter, 820, 380, 0, 20);
        body.Wrap = true;
        body.OutlineWidth = 0;
        var ok = UiBuild.Button(panel, "btn_ok", "OK", UiButtonColor.Green, 360, 130, 0, -270);
        ok.Clicked.Add(() => root.Destroy());
        root.SetParent(rt.Overlay);
        return root;
    }
}
