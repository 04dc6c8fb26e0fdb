using Hearth.Raylib;

namespace Engine.Raylib.Tests;

public class MemoryReleaseTests
{
    // Frames in order: the scene shown, the time, whether that frame gives the memory back.
    public static TheoryData<(string? Scene, double At, bool Releases)[]> Runs => new()
    {
        // Once, when a scene has been up for the settling time; not again while it stays.
        new (string?, double, bool)[] { ("1.menu", 0, false), ("1.menu", 1.9, false), ("1.menu", 2.0, true), ("1.menu", 2.1, false), ("1.menu", 60, false) },
        // A scene that gives way before it settles starts the wait over for the next one.
        new (string?, double, bool)[] { ("1.menu", 0, false), ("1.menu", 1.5, false), ("3.home", 1.6, false), ("3.home", 3.5, false), ("3.home", 3.6, true) },
        // Each scene shown, and the boot before any, has its own.
        new (string?, double, bool)[] { (null, 0, false), (null, 2, true), ("3.home", 5, false), ("3.home", 7, true), ("1.menu", 8, false), ("1.menu", 10.5, true) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Gives_memory_back_once_each_scene_has_settled((string? Scene, double At, bool Releases)[] frames)
    {
        var release = new MemoryRelease();
        foreach (var (scene, at, releases) in frames)
            Assert.True(release.AfterFrame(scene, at) == releases, $"{scene ?? "no scene"} at {at} s: expected {(releases ? "a release" : "none")}");
        Assert.Equal(frames.Count(f => f.Releases), release.Count);
    }

    [Fact]
    public void The_collectors_free_pages_go_back_to_the_system()
    {
        LeaveGarbage();
        GC.Collect();
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var release = new MemoryRelease();
        release.AfterFrame("3.home", 0);
        Assert.True(release.AfterFrame("3.home", MemoryRelease.SettleSeconds));
        long after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Assert.True(after < before - (32 << 20), $"committed {before >> 20} MB before, {after >> 20} MB after");
    }

    /// <summary>What a scene's building leaves: many megabytes of small objects, allocated and dropped again.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LeaveGarbage()
    {
        var garbage = new List<byte[]>();
        for (int i = 0; i < 64 << 10; i++) garbage.Add(new byte[1000]);
        GC.KeepAlive(garbage);
    }
}
