/*
 * Raises a material's fade property and reports once when it is nearly complete. StartAnimation
 * arms it with a callback, and without one OnFrame does nothing. Progress is read back from the
 * material, so the callback comes on the frame after 0.9 is reached.
 */
using Hearth;
using Vorn;

namespace Vorn2D;

/// <summary>The menu background's fade toward the home scene: it never runs ahead of the load, nor of its own timing.</summary>
public sealed class MatMenuBG : Vorn2DBase
{
    public Material? mat;
    public string matKey = "_FadeAmount";
    public float times;
    public Action? callback;
    public float ticks;
    public float progressValue;

    protected override void OnCreate()
    {
        mat?.SetFloat(matKey, 0f);
    }

    public void StartAnimation(Action? act)
    {
        callback = act;
        ticks = 0;
        progressValue = 0;
    }

    protected override void OnFrame()
    {
        if (callback == null || mat == null) return;
        if (mat.GetFloat(matKey) < 0.9f)
        {
            ticks += Runtime.Clock.DeltaTime;
            float load = VornMain.Instance?.GetLoadSceneProgress() ?? 0f;
            float timed = times > 0 ? ticks / times : 1f;
            // The slower one wins: load 0.5 and timed 0.8 write 0.5. Without a VornMain, load
            // stays 0 and the fade waits.
            progressValue = Math.Min(load, timed);
            mat.SetFloat(matKey, progressValue);
            return;
        }
        var act = callback;
        // Cleared before the call, so a callback that starts another animation keeps its new one.
        callback = null;
        act();
    }
}
