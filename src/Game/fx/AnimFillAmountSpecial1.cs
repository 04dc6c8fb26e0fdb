/*
 * Each frame adds the frame time to a running total and writes that fraction to the next image, so
 * later images stand higher; after the last one, a frame is spent clearing the row.
 */
using Hearth;

namespace Vorn2D;

/// <summary>Fills a row of images as a rising staircase, one image written per frame, then starts over.</summary>
public sealed class AnimFillAmountSpecial1 : Vorn2DBase
{
    public float duration;
    public Image[] arrImage = Array.Empty<Image>();
    public int index;
    public float ticks;

    protected override void OnFirstFrame()
    {
        Restart();
    }

    private void Restart()
    {
        for (int i = 0; i < arrImage.Length; i++)
            if (arrImage[i] != null) arrImage[i].FillAmount = 0;
        index = 0;
        ticks = 0;
    }

    protected override void OnFrame()
    {
        if (index >= arrImage.Length)
        {
            Restart();
            return;
        }
        ticks += Runtime.Clock.DeltaTime;
        var image = arrImage[index];
        // With duration 1 and frames of 0.1 s, the images get 0.1, 0.2, 0.3; a zero duration fills
        // them fully.
        if (image != null) image.FillAmount = ticks >= duration ? 1f : (duration > 0 ? ticks / duration : 1f);
        index++;
    }
}
