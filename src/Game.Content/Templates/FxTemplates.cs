using System.Numerics;
using Hearth;
using Vorn2D;

namespace Vorn.Content;

/// <summary>Effect templates: tap ring, level-up burst and the two kinds of damage number.</summary>
internal static class FxTemplates
{
    public const string ClickFramePrefix = UiSprites.ClickFramePrefix;
    public const int ClickFrames = UiSprites.ClickFrameCount;
    public const string LevelUpFramePrefix = UiSprites.LevelUpFramePrefix;
    public const int LevelUpFrames = UiSprites.LevelUpFrameCount;

    public static Node Click()
    {
        var n = new Node("vfx_2d_click");
        n.Rect.SetSize(200, 200);
        n.AddBehaviour(new Image { TakesPointer = false, PreserveAspect = true });
        // Quick enough not to trail behind a fast tapper: the whole ring is gone in about a fifth of a second.
        n.AddBehaviour(new AnimFrameScript { spNamePrefix = ClickFramePrefix, spNameStart = 0, spNameEnd = ClickFrames, speed = 0.035f });
        return n;
    }

    public static Node LevelUp()
    {
        var n = new Node("vfx_2d_level_up");
        n.Rect.SetSize(320, 320);
        n.AddBehaviour(new Image { TakesPointer = false, PreserveAspect = true });
        n.AddBehaviour(new AnimFrameWithParentScript { spNamePrefix = LevelUpFramePrefix, spNameStart = 0, spNameEnd = LevelUpFrames, speed = 0.05f });
        return n;
    }

    // Hero hits: many at once, so smaller, white and short-lived.
    public static Node NumberAuto() => Number("vfx_2d_number_attack_auto", 56, 6, Color.White, 3, 0.8f, 1.0f, 16f, new Vector2(-90, 90));

    // Tap hits: the player's own, so bigger, golden and a little longer on screen.
    public static Node NumberClick() => Number("vfx_2d_number_attack_click", 72, 8, Color.Hex("#ffd65a"), 4, 0.9f, 1.2f, 20f, new Vector2(-50, 50));

    private static Node Number(string name, float size, float step, Color color, float outline, float min, float max, float speedY, Vector2 range)
    {
        var n = new Node(name);
        n.Rect.SetSize(520, 150);
        n.AddBehaviour(new Text
        {
            FontSize = size,
            Color = color,
            OutlineWidth = outline,
            OutlineColor = Color.Hex("#12142a"),
            Shadow = true,
            ShrinkToFit = false,
        });
        n.AddBehaviour(new AnimNumberAttackScript
        {
            durationMin = min, durationMax = max, speedY = speedY, range = range, fontSize = size, fontSizeStep = step,
        });
        return n;
    }
}
