using Hearth;

namespace Vorn.Content;

/// <summary>Everything an editor would hold: scenes, templates, sprites, sounds, shaders. Installed once per runtime.</summary>
public static class GameContent
{
    public static void Install(Runtime rt, LaunchSettings settings)
    {
        rt.Scenes.Register("0.intro", root =>
        {
            var title = rt.CreateNode("title", root);
            title.Rect.Stretch();
            title.AddBehaviour(new Image { Color = Color.Hex("#1b1f3a") });
            var t = rt.CreateNode("label", title);
            t.Rect.Center(900, 200);
            t.AddBehaviour(new Text { Value = "Vorn Heroes", FontSize = 96, Color = Color.Hex("#ffd65a"), OutlineWidth = 4 });
        });
    }
}
