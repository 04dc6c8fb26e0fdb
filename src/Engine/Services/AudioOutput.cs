namespace Hearth;

/// <summary>A sound as 16-bit mono PCM.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The PCM samples; empty once <see cref="ReleaseSamples"/> gave them up.</summary>
    public short[] Samples { get; private set; }

    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>
    /// For a backend that holds its own copy of the sound (or, with no device, plays nothing): the samples are let
    /// go, which for the music loop is a megabyte. <see cref="Length"/> and <see cref="SampleCount"/> stay.
    /// </summary>
    public void ReleaseSamples() => Samples = Array.Empty<short>();

    /// <summary>Handle the backend attaches (its loaded sound); opaque to the engine.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>What the backend provides to play sounds. Voices are backend handles.</summary>
public interface IAudioOutput : IDisposable
{
    bool IsReady { get; }
    int Play(SoundClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame (streams music, restarts loops).</summary>
    void Update();
}

/// <summary>No sound device: everything is accepted and nothing is heard. Keeps a record for tests.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private int _next = 1;
    private readonly Dictionary<int, (SoundClip Clip, bool Loop, bool Paused)> _voices = new();
    private readonly Dictionary<int, double> _ends = new();
    private readonly Func<double>? _now;
    private readonly bool _keepRecord;

    /// <param name="now">Seconds of a clock; when given, a silent voice lasts as long as its clip would.</param>
    /// <param name="keepRecord">Keep the names of played clips in <see cref="Played"/> (tests); a long run leaves it off.</param>
    public NullAudioOutput(Func<double>? now = null, bool keepRecord = true)
    {
        _now = now;
        _keepRecord = keepRecord;
    }

    /// <summary>Voices not yet stopped or ended (looping and paused ones included).</summary>
    public int LiveVoices => _voices.Count;

    public List<string> Played { get; } = new();
    public bool IsReady => false;

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (_keepRecord) Played.Add(clip.Name);
        int v = _next++;
        _voices[v] = (clip, loop, false);
        if (_now != null && !loop) _ends[v] = _now() + clip.Length;
        return v;
    }

    public void Stop(int voice) { _voices.Remove(voice); _ends.Remove(voice); }
    public void SetPaused(int voice, bool paused) { if (_voices.TryGetValue(voice, out var s)) _voices[voice] = s with { Paused = paused }; }
    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var s) || s.Paused) return false;
        if (_now != null && _ends.TryGetValue(voice, out var end) && _now() >= end)
        {
            Stop(voice);
            return false;
        }
        return true;
    }
    public void Update() { }
    public void Dispose() { }
}
