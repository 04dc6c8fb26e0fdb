using Hearth;

namespace Vorn2D;

/// <summary>Fades a material in or out through one float property and calls back once when done.</summary>
public sealed class MatFadeAmountScript : Vorn2DBase
{
    public Material? mat;
    public string matKey = "_FadeAmount";
    public float times;
    public Action? callback;
    public float ticks;
    public bool isToHide;

    public void FadeToHide(Action? act)
    {
        callback = act;
        ticks = 0;
        isToHide = true;
        mat?.SetFloat(matKey, 0f);
    }

    public void FadeToShow(Action? act)
    {
        callback = act;
        ticks = 0;
        isToHide = false;
        mat?.SetFloat(matKey, 1f);
    }

    protected override void OnFrame()
    {
        if (callback == null || mat == null) return;
        ticks += Runtime.Clock.DeltaTime;
        float p = mat.GetFloat(matKey);
        float t = times > 0 ? ticks / times : 1f;
        if (isToHide && p < 0.9f)
        {
            mat.SetFloat(matKey, t);
            return;
        }
        if (!isToHide && p > 0.1f)
        {
            mat.SetFloat(matKey, 1f - t);
            return;
        }
        // Clear first: the callback may start the next fade.
        var act = callback;
        callback = null;
        act();
    }
}
