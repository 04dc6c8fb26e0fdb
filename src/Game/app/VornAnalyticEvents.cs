/*
 * Sends named analytics events through the analytics service of the running world. Both Log
 * overloads look the service up on each call, so an event raised while there is no world or no
 * service becomes a warning instead of an exception. LogOnce puts a store lookup in front of Log
 * and uses the event name itself as the store key.
 */
using Hearth;

namespace Vorn;

/// <summary>Analytics event names, and how they reach the analytics service.</summary>
public static class VornAnalyticEvents
{
    public const string EventStep1 = "event_step_1";
    public const string EventStep2 = "event_step_2";
    public const string EventStep3 = "event_step_3";
    public const string EventStep4 = "event_step_4";
    public const string EventStep5 = "event_step_5";
    public const string EventStep6 = "event_step_6";
    public const string EventStep7 = "event_step_7";
    public const string EventStep8 = "event_step_8";
    public const string EventStageKill = "event_stage_kill";
    public const string EventHeroUnlock = "event_hero_unlock";
    public const string EventHomeEnter = "event_home_enter";
    public const string EventClearAll = "event_clear_all";
    public const string EventAdsClick = "event_ads_click";
    public const string EventAdsDestory = "event_ads_destory";
    public const string EventAdsRewardSuccess = "event_ads_reward_success";
    public const string EventAdsRewardFailed = "event_ads_reward_failed";
    public const string EventAdsLoadFailed = "event_ads_load_failed";

    public static void Log(string name)
    {
        var a = World.Runtime?.Analytics;
        if (a == null) { VornLogger.WARN("analytics unavailable: ", name); return; }
        a.LogEvent(name);
    }

    public static void Log(string name, string parameter, int value)
    {
        var a = World.Runtime?.Analytics;
        if (a == null) { VornLogger.WARN("analytics unavailable: ", name, value); return; }
        a.LogEvent(name, parameter, value);
    }

    /// <summary>
    /// Sends the event only the first time on this install: the store keeps a 1 under the event's name.
    /// Erasing the store brings the event back.
    /// </summary>
    public static void LogOnce(string name)
    {
        var store = World.Runtime?.Store;
        // With no store there is nowhere to remember the event, so it goes out on every call.
        if (store == null) { Log(name); return; }
        if (store.HasKey(name)) return;
        Log(name);
        // The mark is written only after Log returns, so an exception there leaves the event
        // unmarked and the next call tries again.
        store.SetInt(name, 1);
    }
}
