/*
 * Links the message box to the ads manager; without one, no video is ready and a request only
 * logs, never calling act.
 */
namespace Vorn;

public sealed partial class PopupMsgBoxUI
{
    private static bool IsRewardedVideoReady() => VornAdsMngr.Instance?.IsReadyRewardedVideo() ?? false;

    private static void ShowRewardedVideo(Action<int> act)
    {
        var ads = VornAdsMngr.Instance;
        if (ads == null)
        {
            VornLogger.ERROR("PopupMsgBoxUI: no ads manager for the offline video");
            return;
        }
        ads.ShowRewardedVideo(act);
    }
}
