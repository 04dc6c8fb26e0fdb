using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.Ads;

/// <summary>
/// A headless world with the simulated networks (scripted unless told otherwise), a main controller and an ads
/// manager on one object, as the boot has them.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public AdsWorld(VornAdsChannel channel, AdSimulationSettings? ads = null, float interval = 5f, DeviceInfo? device = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { DesignSize = VornConsts.DesignSize, Device = device, Analytics = Analytics });
        (Google, Pivo, Store) = SimulatedPlatform.Install(Runtime, ads ?? AdSimulationSettings.Scripted());
        var boot = new Node("boot");
        Main = boot.AddBehaviour<VornMain>();
        Mngr = boot.AddBehaviour(new VornAdsMngr
        {
            ticksCheckAdTime = interval,
            pivoConfig = AdsContent.PivoConfig(),
            googleConfig = AdsContent.GoogleConfig(),
        });
        boot.SetParent(Runtime.SceneRoot);
        Runtime.KeepAcrossScenes(boot);
        Main.Init(channel);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MemoryAnalytics Analytics { get; } = new();
    public BannerVideoAds Google { get; }
    public VideoAds Pivo { get; }
    public SimPurchaseStore Store { get; }
    public VornMain Main { get; }
    public VornAdsMngr Mngr { get; }
    public int InitReports { get; private set; }
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Starts the manager and lets the network report back.</summary>
    public AdsWorld InitAds(bool testMode = true)
    {
        Mngr.Init(testMode, () => InitReports++);
        Settle();
        Settle();
        return this;
    }

    /// <summary>Lets the worker thread finish what it was given, then runs a frame to deliver what it posted.</summary>
    public void Settle()
    {
        Assert.True(Google.Worker.WaitIdle(), "the ad worker did not go idle");
        Host.Step();
    }

    /// <summary>Fills every waiting request and lets the events arrive.</summary>
    public void FillAll()
    {
        Google.CompletePendingLoads(fill: true);
        Pivo.CompletePendingLoads(fill: true);
        Settle();
    }

    public bool Logged(string text) => Host.LogLines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Google.Worker.WaitIdle();
        Host.Dispose();
    }
}
