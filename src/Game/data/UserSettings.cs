/*
 * Keeps the player's switches in one record, stored as JSON under a single key. Load replaces the
 * record with the stored one, or with defaults when none can be read. Each setter ignores an
 * unchanged value; otherwise it updates the record, saves at once and only then acts on the audio
 * or vibration.
 */
namespace Vorn;

/// <summary>Music, sound and vibration switches (plus language and rating, kept for later).</summary>
public sealed class UserSettings : IDataBase
{
    public const string KEY = "user_settings";
    public const string INFO_KEY = KEY + "_info";

    public SettingsInfo info = Defaults();

    private static SettingsInfo Defaults() => new()
    {
        isOnBGM = true,
        isOnSND = true,
        isOnVibrate = true,
        langTid = 1,
        isRated = false,
    };

    public void Init() { }

    public void Load()
    {
        if (VornSaveMngr.Instance.TryLoadRecord<SettingsInfo>(INFO_KEY, null, out var read))
        {
            info = read;
            return;
        }
        // Reached when the key is absent or its text is unreadable; TryLoadRecord has by then
        // copied unreadable text to a backup key, so this save does not destroy it.
        info = Defaults();
        Save();
    }

    public void Save() => VornSaveMngr.Instance.Save(INFO_KEY, DataFuncs.ToJson(info));

    public bool IsOnBGM() => info.isOnBGM;
    public bool IsOnSND() => info.isOnSND;
    public bool IsOnVibrate() => info.isOnVibrate;

    public void SetBGMState(bool flag)
    {
        if (info.isOnBGM == flag) return;
        info.isOnBGM = flag;
        Save();
        // The choice is already stored by now, so it is kept even when there is no audio manager.
        var audio = VornAudioMngr.Instance;
        if (audio == null) return;
        if (flag) audio.PlayBGM();
        else audio.StopBGM();
    }

    public void SetSNDState(bool flag)
    {
        if (info.isOnSND == flag) return;
        info.isOnSND = flag;
        Save();
        if (!flag) VornAudioMngr.Instance?.StopSND();
    }

    public void SetVibrateState(bool flag)
    {
        if (info.isOnVibrate == flag) return;
        info.isOnVibrate = flag;
        Save();
        // A short buzz tells the player vibration is back on.
        if (flag) VornMain.Instance?.PlayVibrate();
    }
}
