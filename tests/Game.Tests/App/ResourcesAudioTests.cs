/*
 * Checks how the audio manager shares its four sound channels and one music channel, and how the
 * resource manager turns content names into registry paths. Each test boots a fresh game through
 * BootHarness with an empty in-memory store, then reaches the managers through their Instance
 * properties. Results are read from three places: the clip names collected in Played, the
 * IsPlaying state of the sources, and the host's log lines. Frames move only when a test steps the
 * host, so delayed music starts at a known moment.
 */
using Hearth;
using Vorn;

namespace Game.Tests.App;

public class ResourcesAudioTests
{
    // Long enough to still be sounding when the test looks: a silent voice lasts as long as its clip.
    private static SoundClip Clip(string name) => new(name, new short[44100 * 10]);

    /// <summary>
    /// The cast holds only while the harness boots with a NullAudioOutput; with another output it
    /// throws here, before any assertion runs.
    /// </summary>
    private static NullAudioOutput Output(BootHarness b) => (NullAudioOutput)b.Runtime.Audio.Output;

    [Fact]
    public void Sounds_take_the_channels_in_turn_and_skip_a_busy_one_unless_forced()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var audio = VornAudioMngr.Instance!;
        Assert.Equal(4, audio.arrSND.Length);
        var played = Output(boot).Played;

        // Channels 0, 1 and 3 busy with a long sound of their own; only channel 2 is free.
        foreach (int i in new[] { 0, 1, 3 })
        {
            audio.arrSND[i].audioSource.Clip = Clip("busy" + i);
            audio.arrSND[i].audioSource.Play();
        }
        // The three setup plays were recorded too, so the list is emptied to leave only what
        // PlaySND starts.
        played.Clear();

        // The turn advances on skipped sounds as well: s0 meets busy channel 0, s1 busy channel 1,
        // s2 plays on free channel 2, s3 meets busy channel 3 and s4 wraps round to channel 0.
        // Five calls leave the index at 5, so the next sound falls to channel 5 % 4 = 1.
        for (int i = 0; i < 5; i++) audio.PlaySND(Clip("s" + i), isForce: false);
        Assert.Equal(new[] { "s2" }, played);
        Assert.Equal(5, audio.SNDIndex);

        // Forced: plays on the busy channel 1 over what it plays.
        audio.PlaySND(Clip("f5"), isForce: true);
        Assert.Equal(new[] { "s2", "f5" }, played);
        Assert.True(audio.arrSND[1].audioSource.IsPlaying);
    }

    [Fact]
    public void Sounds_off_play_nothing_and_keep_the_turn()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var audio = VornAudioMngr.Instance!;
        var settings = User.Instance.settings;
        audio.PlaySND(Clip("a"), true);

        settings.SetSNDState(false);
        audio.PlaySND(Clip("b"), true);
        // Only "a" took a turn. The call made while sounds were off left the index alone, so "c"
        // takes turn 1 and the index ends at 2.
        Assert.Equal(1, audio.SNDIndex);

        settings.SetSNDState(true);
        audio.PlaySND(Clip("c"), true);
        Assert.Equal(new[] { "a", "c" }, Output(boot).Played);
        Assert.Equal(2, audio.SNDIndex);
    }

    [Fact]
    public void Turning_sounds_off_silences_what_rings_at_once_and_leaves_the_music()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var audio = VornAudioMngr.Instance!;
        // Forced sounds layered over each other on every channel, one channel also with a clip of its own.
        audio.arrSND[2].audioSource.Clip = Clip("own");
        audio.arrSND[2].audioSource.Play();
        // Six forced sounds on four channels wrap round, so channels 0 and 1 hold two layered
        // sounds each. Silencing has to stop the layers as well as a channel's own clip.
        for (int i = 0; i < 6; i++) audio.PlaySND(Clip("s" + i), isForce: true);
        audio.PlayBGM(Clip("music"), 0f, isForce: true);
        Assert.All(audio.arrSND, c => Assert.True(c.audioSource.IsPlaying));

        User.Instance.settings.SetSNDState(false);

        Assert.All(audio.arrSND, c => Assert.False(c.audioSource.IsPlaying));
        Assert.True(audio.bgm.audioSource.IsPlaying);
        // A few more frames show that nothing starts the silenced channels again.
        boot.Host.Step(3);
        Assert.All(audio.arrSND, c => Assert.False(c.audioSource.IsPlaying));
    }

    [Fact]
    public void Starting_a_channels_clip_again_leaves_the_one_shots_over_it()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var source = VornAudioMngr.Instance!.arrSND[0].audioSource;
        source.PlayOneShot(Clip("shot"));
        source.Clip = Clip("clip");
        source.Play();
        // With no clip set, Play has nothing new to start. If it stopped whatever the source was
        // sounding, the one-shot would go too and IsPlaying would be false.
        source.Clip = null;
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, false)]
    public void Music_plays_at_once_up_to_a_tenth_of_a_second_of_delay(float delay, bool atOnce)
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var audio = VornAudioMngr.Instance!;
        var played = Output(boot).Played;
        played.Clear();

        audio.PlayBGM(Clip("theme"), delay, isForce: false);
        Assert.Equal(atOnce ? new[] { "theme" } : Array.Empty<string>(), played);
        // A quarter of a second outlasts both delays, so the 0.2 case has started by now. The
        // single entry also shows that the 0.1 case is not started a second time.
        boot.Host.StepSeconds(0.25f);
        Assert.Equal(new[] { "theme" }, played);

        // An unforced play on the busy music channel keeps the current music.
        audio.PlayBGM(Clip("other"), 0f, isForce: false);
        Assert.Equal("theme", audio.bgm.audioSource.Clip!.Name);

        User.Instance.settings.SetBGMState(false);
        Assert.False(audio.bgm.audioSource.IsPlaying);
        User.Instance.settings.SetBGMState(true);
        Assert.True(audio.bgm.audioSource.IsPlaying);
    }

    [Fact]
    public void Content_keys_map_to_their_folders_and_missing_content_is_logged_not_thrown()
    {
        using var boot = new BootHarness(new MemoryKeyValueStore());
        var res = VornResMngr.Instance!;
        var reg = boot.Runtime.Resources;
        var img = new PixelImage(2, 2);
        reg.RegisterSprite("Sprites/stage_hero/hero_12_1", () => new Sprite("hero", img));
        reg.RegisterSprite("Sprites/ads/box_2_n", () => new Sprite("box", img));
        reg.RegisterSound("Audios/btn_1", () => Clip("btn_1"));
        reg.RegisterTemplate("Prefabs/vfx_2d_click", () => new Node("click"));

        // The two numbers become the path's suffix, so 12 and 1 find hero_12_1. The box loader
        // adds "_n" itself, turning "2" into box_2_n.
        Assert.Equal("hero", res.LoadHeroSprite(12, 1)!.Name);
        Assert.Equal("box", res.LoadAdsBoxSprite("2")!.Name);
        Assert.Equal("btn_1", res.LoadAudioClip("btn_1")!.Name);
        var made = res.CreateFromTemplate("vfx_2d_click");
        Assert.Same(boot.Runtime.SceneRoot, made!.Parent);

        // A missing sprite or template comes back as null, and the log names the full registry
        // path, folder included, so the absent content can be found.
        Assert.Null(res.LoadStageBGSprite("bg_3"));
        Assert.Null(res.CreateUIFromTemplate("ui_popup_msgbox"));
        Assert.Contains(boot.Host.LogLines, l => l.Text.Contains("Sprites/stage_bg/bg_3", StringComparison.Ordinal));
        Assert.Contains(boot.Host.LogLines, l => l.Text.Contains("Prefabs/ui_popup_msgbox", StringComparison.Ordinal));
        // A missing clip is skipped by the audio manager.
        VornAudioMngr.Instance!.PlaySND(res.LoadAudioClip("nope"), true);
    }
}
