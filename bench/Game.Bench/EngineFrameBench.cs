using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Hearth;

namespace Game.Bench;

/// <summary>
/// One headless frame (draw list included) of a 500-node screen: images, texts, buttons in panels.
/// <see cref="FrameWithTweens"/> starts a short pop every few frames over a few looping tweens;
/// <see cref="SteadyFrame"/> only runs what is already there and must not allocate.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost _busy = null!;
    private HeadlessHost _steady = null!;
    private Node[] _popTargets = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _busy = EngineScene.Build(out _popTargets);
        _steady = EngineScene.Build(out _);
        // Let the first-frame steps and any one-off growth of lists happen before measuring.
        _busy.Step(120);
        _steady.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _steady.Dispose();
    }

    [Benchmark]
    public void FrameWithTweens()
    {
        // A button pulse every 10 frames, as taps would start them.
        if (++_frame % 10 == 0)
        {
            var n = _popTargets[(_frame / 10) % _popTargets.Length];
            _busy.Runtime.Tweens.Sequence().Append(n.TweenScale(1.2f, 0.05f)).Append(n.TweenScale(1f, 0.05f));
        }
        _busy.Step();
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _steady.Step();
}

/// <summary>A frame step and a routine that runs every frame, as screens and effects have.</summary>
internal sealed class Ticker : Behaviour
{
    private int _frames;

    protected override void OnFirstFrame() => StartRoutine(Spin());

    protected override void OnFrame() => _frames++;

    private System.Collections.IEnumerator Spin()
    {
        while (true)
        {
            Node.Rect.RotationZ = (_frames % 360) * 0.01f;
            yield return null;
        }
    }
}

internal static class EngineScene
{
    public const int NodeCount = 500;

    /// <summary>10 panels of 49 children (images, texts, buttons) plus 10 looping tweens; 500 nodes in all.</summary>
    public static HeadlessHost Build(out Node[] buttons)
    {
        // A portrait screen, as the figures have always been taken on.
        var host = new HeadlessHost(new RuntimeOptions { DesignSize = new(1080, 1920) }) { BuildDrawList = true };
        var rt = host.Runtime;
        var sprite = new Sprite("bench", new PixelImage(8, 8));
        var list = new List<Node>();
        int made = 0;
        for (int p = 0; p < 10; p++)
        {
            var panel = rt.CreateNode("panel" + p);
            panel.Rect.Center(1000, 180, 0, -860 + p * 190);
            panel.AddBehaviour<Image>().Sprite = sprite;
            made++;
            for (int i = 0; i < 49; i++)
            {
                var n = panel.AddChild("item" + i);
                n.Rect.Center(18, 18, -480 + i * 20, 0);
                switch (i % 3)
                {
                    case 0:
                        n.AddBehaviour<Image>().Sprite = sprite;
                        break;
                    case 1:
                        n.AddBehaviour<Text>().Value = "Lv." + i;
                        break;
                    default:
                        n.AddBehaviour<Image>().Sprite = sprite;
                        n.AddBehaviour<Button>();
                        list.Add(n);
                        break;
                }
                made++;
            }
            panel.AddBehaviour<Ticker>();
            // An idle pulse that never ends: running, never started again.
            panel.TweenScale(1.02f, 0.8f).SetRepeat(-1, yoyo: true).SetEasing(Easing.InOutSine);
        }
        if (made != NodeCount || rt.CountNodes() != NodeCount) throw new InvalidOperationException($"built {made} nodes");
        buttons = list.ToArray();
        return host;
    }
}

public static class EngineBenchmarks
{
    public static int Run(string[] args)
    {
        var summary = BenchmarkSwitcher.FromTypes(new[] { typeof(EngineFrameBench) }).Run(args.Length > 0 ? args : new[] { "--filter", "*" });
        return summary.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }

    /// <summary>A quick look without BenchmarkDotNet: bytes allocated per steady frame over a thousand frames.</summary>
    public static int ReportAllocations()
    {
        using var host = EngineScene.Build(out _);
        host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 1000;
        host.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady frame: {bytes / (double)frames:0.##} bytes per frame ({bytes} over {frames} frames), {host.DrawList.Count} draw items, {host.Runtime.Tweens.LiveCount} tweens");
        return bytes == 0 ? 0 : 1;
    }
}
