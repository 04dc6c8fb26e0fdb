using Hearth;
using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class AudioOutputTests
{
    [Fact]
    public void A_played_clip_lets_its_samples_go_and_keeps_its_length_and_voices()
    {
        // Holds with a sound device (the device has its own copy) and without one (these machines: nothing plays).
        using var audio = new RaylibAudioOutput(new ManualTimeSource());
        var clip = new SoundClip("Audios/beep", new short[22050], 44100);

        int first = audio.Play(clip, 1f, loop: false);
        int second = audio.Play(clip, 1f, loop: true);

        Assert.Empty(clip.Samples);
        Assert.Equal(22050, clip.SampleCount);
        Assert.Equal(0.5f, clip.Length);
        Assert.True(audio.IsPlaying(first));
        Assert.True(audio.IsPlaying(second));
    }
}
