using Hearth;

namespace Vorn2D;

/// <summary>The enemy's breathing: swings a fish-eye amount between two bounds, a fixed step per frame.</summary>
public sealed class MatHomeEnemyIdle : Vorn2DBase
{
    public Material? mat;
    public string matKey = "_FishEyeUvAmount";
    public float minValue;
    public float maxValue;
    public float stepValue;
    public float currentValue;
    public bool isZoomIn;
    public bool isEnable;

    protected override void OnCreate()
    {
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
            if (currentValue != minValue) { currentValue = minValue; isZoomIn = false; mat?.SetFloat(matKey, currentValue); }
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
        mat?.SetFloat(matKey, currentValue);
    }
}
