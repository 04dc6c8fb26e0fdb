/*
 * Checks how AudioSource lets go of one-shots: on the host's default output they leave when their
 * clip has run out, and on an output without a clock MaxOneShots bounds them.
 */
using Hearth;

namespace Engine.Tests.Services;

public sealed class AudioSourceTests
{
    private static readonly SoundClip Tick = new("tick", new short[4410]); // 0.1 s

    [Fact]
    public void One_shots_end_with_their_clip_on_a_clocked_output_and_the_list_empties()
    {
        using var host = new HeadlessHost();
        var source = host.Runtime.CreateNode("src").AddBehaviour<AudioSource>();
        for (int i = 0; i < 5; i++) source.PlayOneShot(Tick);
        host.Step();
        Assert.True(source.IsPlaying);
        // Twelve frames of 0.01 s make 0.12 s, just past the 0.1 s clip.
        host.Step(12, 0.01f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void An_output_that_never_ends_a_voice_still_keeps_the_one_shots_bounded()
    {
        // No clock: silent voices "play" for ever, as the headless run's output did.
        var output = new NullAudioOutput(keepRecord: false);
        using var host = new HeadlessHost(new RuntimeOptions { AudioOutput = output });
        var source = host.Runtime.CreateNode("src").AddBehaviour<AudioSource>();
        for (int i = 0; i < 10_000; i++)
        {
            source.PlayOneShot(Tick);
            // The last frame runs at i = 9900, so the 99 plays after it must keep to the limit
            // without a frame to trim the list.
            if (i % 100 == 0) host.Step();
        }
        Assert.Equal(AudioSource.MaxOneShots, source.OneShotCount);
        // The ones let go were stopped, not merely forgotten.
        Assert.Equal(AudioSource.MaxOneShots, output.LiveVoices);
        Assert.Empty(output.Played);
    }
}
