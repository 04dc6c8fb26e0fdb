using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sounds through the machine's audio device. Each voice is an alias of its clip's loaded sound, so one clip can
/// overlap itself. Without a device (servers, CI) everything plays silently: voices still last as long as their
/// clip, so the game behaves the same either way. Either way a played clip's samples are let go: the device holds
/// its own copy in its own format.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private sealed class Voice
    {
        public SoundClip Clip = null!;
        public Sound Alias;
        public bool HasAlias;
        public bool Loop;
        public bool Paused;
        public double Started;
        public double PausedAt;
    }

    private readonly ITimeSource _time;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Sound> _loaded = new();
    private readonly List<int> _finished = new();
    private int _next = 1;
    private bool _deviceOpen;

    public RaylibAudioOutput(ITimeSource time, PlatformLog? log = null)
    {
        _time = time;
        try
        {
            Raylib.InitAudioDevice();
            _deviceOpen = true;
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }
        if (!IsReady) log?.Warning("no audio device: sounds play silently");
    }

    public bool IsReady { get; }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        int id = _next++;
        var v = new Voice { Clip = clip, Loop = loop, Started = _time.MonotonicSeconds };
        if (!IsReady) clip.ReleaseSamples();
        else if (Load(clip) is Sound sound)
        {
            v.Alias = Raylib.LoadSoundAlias(sound);
            v.HasAlias = true;
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(v.Alias);
        }
        _voices[id] = v;
        return id;
    }

    private Sound? Load(SoundClip clip)
    {
        if (clip.BackendHandle is Sound s) return s;
        if (clip.Samples.Length == 0) return null;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            // The sound copies the samples into the device's format, so the pin only has to last this call.
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) return null;
            clip.BackendHandle = sound;
            _loaded.Add(sound);
            clip.ReleaseSamples();
            return sound;
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    /// <summary>
    /// Clearing HasAlias makes a second release of the same voice do nothing.
    /// </summary>
    private static void Release(Voice v)
    {
        if (!v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        double now = _time.MonotonicSeconds;
        // Resuming moves Started forward by the pause, so paused time does not count: started at
        // 10, paused at 12 and resumed at 15 gives 13, still 2 seconds played.
        if (paused) v.PausedAt = now;
        else v.Started += now - v.PausedAt;
        if (!v.HasAlias) return;
        if (paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v) && v.HasAlias) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        // A loop counts as playing even in the gap between its end and the Update that restarts
        // it.
        if (v.HasAlias) return v.Loop || Raylib.IsSoundPlaying(v.Alias);
        return v.Loop || _time.MonotonicSeconds - v.Started < v.Clip.Length;
    }

    /// <summary>Restarts finished loops and forgets finished one-shots.</summary>
    public void Update()
    {
        _finished.Clear();
        double now = _time.MonotonicSeconds;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            if (v.HasAlias)
            {
                if (Raylib.IsSoundPlaying(v.Alias)) continue;
                if (v.Loop) Raylib.PlaySound(v.Alias); else _finished.Add(id);
            }
            else if (!v.Loop && now - v.Started >= v.Clip.Length) _finished.Add(id);
        }
        // Stop removes entries from _voices, so ended ids are gathered first and stopped after the
        // loop over it.
        foreach (var id in _finished) Stop(id);
    }

    public void Dispose()
    {
        // Aliases share their sound's sample data, so they go before the sounds, and the device
        // closes last.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _loaded) Raylib.UnloadSound(s);
        _loaded.Clear();
        if (_deviceOpen && IsReady) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
