/*
 * Plays music and sound effects through audio sources added to the manager's own node. OnCreate
 * registers the manager and builds the channels; the play methods check the player's settings
 * first, then hand over to a VornAudio, which decides whether a busy source may be interrupted.
 * Stopping skips the settings check, so a channel can be silenced after its setting is turned off.
 */
using Hearth;

namespace Vorn;

/// <summary>One music channel and a ring of sound channels, played only while the player's settings allow.</summary>
public sealed class VornAudioMngr : Behaviour
{
    public static VornAudioMngr? Instance => World.Get<VornAudioMngr>();

    /// <summary>Setting of the boot scene: how many sounds can ring at once.</summary>
    public int SNDCount = 4;

    public VornAudio bgm = null!;
    public VornAudio[] arrSND = Array.Empty<VornAudio>();
    public int SNDIndex;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        bgm = new VornAudio(Node.AddBehaviour(new AudioSource()));
        // The count sizes the array and is the divisor in PlaySND, where zero would throw, so
        // anything below 1 becomes 1.
        if (SNDCount < 1)
        {
            VornLogger.ERROR("VornAudioMngr SNDCount must be at least 1: ", SNDCount);
            SNDCount = 1;
        }
        arrSND = new VornAudio[SNDCount];
        for (int i = 0; i < SNDCount; i++) arrSND[i] = new VornAudio(Node.AddBehaviour(new AudioSource()));
        SNDIndex = 0;
    }

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }

    public void PlayBGM()
    {
        if (!User.Instance.settings.IsOnBGM()) return;
        bgm.Play();
    }

    public void PlayBGM(SoundClip? clip, float delay, bool isForce)
    {
        if (!User.Instance.settings.IsOnBGM()) return;
        bgm.Play(clip, delay, isForce);
    }

    public void PlaySND(SoundClip? clip, bool isForce)
    {
        if (!User.Instance.settings.IsOnSND()) return;
        // Channels are taken in turn: with SNDCount 4 the calls use 0, 1, 2, 3, then 0 again. The
        // index moves on even when the channel drops the clip.
        arrSND[SNDIndex % SNDCount].PlayOneShot(clip, isForce);
        SNDIndex += 1;
    }

    public void StopBGM() => bgm.Stop();

    public void StopSND()
    {
        foreach (var s in arrSND) s.Stop();
    }
}

/// <summary>One channel: a thin wrapper over an audio source.</summary>
public sealed class VornAudio
{
    public readonly AudioSource audioSource;

    public VornAudio(AudioSource source) => audioSource = source;

    public void Play()
    {
        if (audioSource.Clip == null) return;
        audioSource.Play();
    }

    public void Play(SoundClip? clip, float delay, bool isForce)
    {
        // Without isForce a busy channel keeps what it is playing, and the new request is dropped,
        // not queued.
        if (!isForce && audioSource.IsPlaying) return;
        // Assigned before the null check, so a null clip empties the channel and a later Play()
        // without arguments does nothing.
        audioSource.Clip = clip;
        if (clip == null) return;
        if (delay > 0.1f) audioSource.PlayDelayed(delay);
        else audioSource.Play();
    }

    public void PlayOneShot(SoundClip? clip, bool isForce)
    {
        if (!isForce && audioSource.IsPlaying) return;
        // A missing clip was already logged by the loader.
        if (clip == null) return;
        audioSource.PlayOneShot(clip);
    }

    public void Stop()
    {
        if (audioSource.IsPlaying) audioSource.Stop();
    }

    public void Pause() => audioSource.Pause();

    public void UnPause() => audioSource.UnPause();
}
