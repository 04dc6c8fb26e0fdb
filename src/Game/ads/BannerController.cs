using Hearth;

namespace Vorn;

/// <summary>Shows the banner when its screen starts and re-issues it every minute.</summary>
public sealed class BannerController : Behaviour
{
    public const float ReissueSeconds = 60f;

    public float ticks;

    protected override void OnFirstFrame()
    {
        VornAdsMngr.Instance?.ShowBannerAd();
        ticks = 0f;
    }

    protected override void OnFrame()
    {
        ticks += Runtime.Clock.DeltaTime;
        if (ticks < ReissueSeconds) return;
        VornAdsMngr.Instance?.ShowBannerAd();
        ticks = 0f;
    }
}
