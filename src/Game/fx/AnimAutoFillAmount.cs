using Hearth;

namespace Vorn2D;

/// <summary>Fills its image from empty toward full over and over (cooldown rings, loading bars).</summary>
public sealed class AnimAutoFillAmount : Vorn2DBase
{
    public float duration;
    public float ticks;
    private Image? image;

    protected override void OnFirstFrame()
    {
        image = Node.GetBehaviour<Image>();
        if (image != null) image.FillAmount = 0;
        ticks = 0;
    }

    protected override void OnFrame()
    {
        if (ticks >= duration) ticks = 0;
        if (image != null) image.FillAmount = duration > 0 ? ticks / duration : 0;
        ticks += Runtime.Clock.DeltaTime;
    }
}
