using Hearth;

namespace Vorn.Content;

/// <summary>What the desktop adds to the menu and home scenes: the music loop, and on the home screen the keyboard.</summary>
public static class DesktopSceneKit
{
    public static void AddMusic(Node root)
    {
        var n = new Node("scene_music");
        n.AddBehaviour(new SceneMusic { clipKey = SoundKeys.HomeMusic });
        n.SetParent(root);
    }

    /// <summary>Last child of the scene, so its overlays draw above the screen and its popups.</summary>
    public static DesktopShortcuts AddShortcuts(Node root)
    {
        var n = new Node("desktop_shortcuts");
        n.Rect.Stretch();
        var s = n.AddBehaviour(new DesktopShortcuts());
        n.AddBehaviour(new HomeExtras());
        n.AddBehaviour(new BossBanner());
        n.SetParent(root);
        return s;
    }
}
