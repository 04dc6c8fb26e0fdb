namespace Hearth;

/// <summary>Engine side of audio: owns the output and the delayed plays.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Runtime _rt;

    internal AudioSystem(Runtime rt, IAudioOutput output)
    {
        _rt = rt;
        Output = output;
    }

    public IAudioOutput Output { get; }

    /// <summary>Master volume (0..1), for the desktop's mute-when-unfocused option.</summary>
    public float MasterVolume { get; set; } = 1f;

    public void Dispose() => Output.Dispose();
}
