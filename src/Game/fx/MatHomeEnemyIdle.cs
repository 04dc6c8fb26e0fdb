using Hearth;

namespace Vorn2D;

/// <summary>
/// The enemy's breathing: swings a fish-eye amount between two bounds, a fixed step per frame. The material shows
/// the amount only once the picture would move by a visible amount (and at the turns), so the enemy's area is not
/// redrawn every frame for a change no one can see; every drawing of the enemy uses that one shown amount.
/// </summary>
public sealed class MatHomeEnemyIdle : Vorn2DBase
{
    /// <summary>
    /// Window pixels the picture moves before the shown amount follows. Under a third of a pixel a pixel-art
    /// edge changes at most one pixel's colour a few frames late, which the eye reads as the same smooth motion.
    /// </summary>
    public const float VisibleShiftPixels = 1f / 3f;

    /// <summary>
    /// The fish-eye's largest shift of a sampled point, as a share of the sprite's side per unit of amount:
    /// the most of (r / 2) * (1 - smoothstep(0, 1, r)) over r, reached at r = (1 + sqrt 33) / 16.
    /// </summary>
    public const float ShiftPerAmount = 0.13f;

    public Material? mat;
    public string matKey = "_FishEyeUvAmount";
    public float minValue;
    public float maxValue;
    public float stepValue;
    public float currentValue;
    /// <summary>The amount the material holds, what every drawing of the enemy shows.</summary>
    public float shownValue;
    public bool isZoomIn;
    public bool isEnable;

    protected override void OnCreate()
    {
        shownValue = minValue;
        mat?.SetFloat(matKey, minValue);
        isZoomIn = false;
    }

    public void SetEnable(bool flag)
    {
        isEnable = flag;
    }

    protected override void OnFrame()
    {
        if (!isEnable) return;
        if (Vorn.DesktopPrefs.Of(Runtime).ReducedMotion)
        {
            // Held still at its resting shape until motion is allowed again.
            if (currentValue != minValue) { currentValue = minValue; isZoomIn = false; }
            Show(currentValue);
            return;
        }
        if (isZoomIn)
        {
            currentValue -= stepValue;
            if (currentValue < minValue)
            {
                currentValue = minValue;
                isZoomIn = false;
            }
        }
        else
        {
            currentValue += stepValue;
            if (currentValue > maxValue)
            {
                currentValue = maxValue;
                isZoomIn = true;
            }
        }
        bool atTurn = currentValue == minValue || currentValue == maxValue;
        if (atTurn || MathF.Abs(currentValue - shownValue) >= VisibleStep()) Show(currentValue);
    }

    /// <summary>The change of amount that moves the enemy's picture by <see cref="VisibleShiftPixels"/> in the window.</summary>
    public float VisibleStep()
    {
        var rt = Runtime;
        var (min, max) = Node.Rect.WorldBounds;
        float side = MathF.Max(max.X - min.X, max.Y - min.Y);
        var box = Letterbox.Fit(rt.Device.ScreenWidth, rt.Device.ScreenHeight, rt.DesignSize.X, rt.DesignSize.Y);
        float pixels = side * box.Scale;
        // Nothing on screen to judge by: follow every step.
        return pixels <= 0 ? 0f : VisibleShiftPixels / (ShiftPerAmount * pixels);
    }

    private void Show(float value)
    {
        shownValue = value;
        mat?.SetFloat(matKey, value);
    }
}
