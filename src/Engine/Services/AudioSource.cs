namespace Hearth;

/// <summary>A sound emitter on a node: play, play after a delay, one-shot over what plays, stop, pause.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private float _delay = -1;
    private readonly List<int> _oneShots = new(4);

    /// <summary>One-shots sounding over this source at once; a new one past this stops the oldest.</summary>
    public const int MaxOneShots = 16;

    /// <summary>One-shots still tracked (for tests).</summary>
    public int OneShotCount => _oneShots.Count;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool IsPaused { get; private set; }

    /// <summary>Anything sounds on this source: its clip, a pending delayed play, or a one-shot over it.</summary>
    public bool IsPlaying
    {
        get
        {
            if ((_voice != 0 && Runtime.Audio.Output.IsPlaying(_voice)) || _delay >= 0) return true;
            for (int i = 0; i < _oneShots.Count; i++)
                if (Runtime.Audio.Output.IsPlaying(_oneShots[i])) return true;
            return false;
        }
    }

    private float EffectiveVolume => Mute ? 0 : Volume * Runtime.Audio.MasterVolume;

    public void Play()
    {
        StopClip();
        if (Clip == null) return;
        _voice = Runtime.Audio.Output.Play(Clip, EffectiveVolume, Loop);
        IsPaused = false;
    }

    public void PlayDelayed(float seconds)
    {
        StopClip();
        _delay = Math.Max(0, seconds);
        if (_delay == 0) { _delay = -1; Play(); }
    }

    /// <summary>Plays a clip over whatever this source plays, without replacing it.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        // Tapping fast stacks one-shots; past a handful the oldest is inaudible under the rest, and an output that never
        // reports its voices ended must not grow this list (it is scanned every frame).
        if (_oneShots.Count >= MaxOneShots)
        {
            Runtime.Audio.Output.Stop(_oneShots[0]);
            _oneShots.RemoveAt(0);
        }
        int v = Runtime.Audio.Output.Play(clip, EffectiveVolume * volumeScale, false);
        _oneShots.Add(v);
    }

    /// <summary>Silences the source at once: its clip, a pending delayed play and every one-shot over it.</summary>
    public void Stop()
    {
        StopClip();
        for (int i = 0; i < _oneShots.Count; i++) Runtime.Audio.Output.Stop(_oneShots[i]);
        _oneShots.Clear();
    }

    // Starting the clip again replaces only the clip; one-shots ring on over it.
    private void StopClip()
    {
        _delay = -1;
        if (_voice != 0) { Runtime.Audio.Output.Stop(_voice); _voice = 0; }
        IsPaused = false;
    }

    public void Pause()
    {
        if (_voice != 0) Runtime.Audio.Output.SetPaused(_voice, true);
        IsPaused = true;
    }

    public void UnPause()
    {
        if (_voice != 0) Runtime.Audio.Output.SetPaused(_voice, false);
        IsPaused = false;
    }

    protected internal override void OnFrame()
    {
        if (_delay >= 0)
        {
            _delay -= Runtime.Clock.DeltaTime;
            if (_delay < 0) Play();
        }
        if (_voice != 0) Runtime.Audio.Output.SetVolume(_voice, EffectiveVolume);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!Runtime.Audio.Output.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
    }

    protected internal override void OnDestroyed() => Stop();
}
