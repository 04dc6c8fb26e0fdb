/*
 * Plays a rewarded video on a click and keeps the button disabled until the ads manager reports
 * another one ready.
 */
using Hearth;

namespace Vorn;

/// <summary>A stand-alone button that plays a rewarded video and only logs the result.</summary>
public sealed class UIButtonRewardedAd : Behaviour
{
    public int tid;
    private Button? _btn;

    protected override void OnCreate()
    {
        _btn = Node.GetBehaviour<Button>();
        _btn?.Clicked.Add(OnButton_Show);
    }

    protected override void OnLateFrame()
    {
        // Readiness is polled only while the button is disabled; once enabled, it stays so until
        // OnButton_Show turns it off.
        if (_btn == null || _btn.Interactable) return;
        _btn.Interactable = VornAdsMngr.Instance != null && VornAdsMngr.Instance.IsReadyRewardedVideo();
    }

    public void OnButton_Show()
    {
        VornAdsMngr.Instance?.ShowRewardedVideo(AdEvent_Reward);
        if (_btn != null) _btn.Interactable = false;
    }

    public void AdEvent_Reward(int code) => VornLogger.DEBUG("UIButtonRewardedAd [AdEvent_Reward] code:", code);
}
