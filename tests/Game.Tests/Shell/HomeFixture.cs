using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.Shell;

/// <summary>The real game content on a headless host, booted straight into the home screen, enemy ready to be hit.</summary>
public sealed class HomeFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public IKeyValueStore Store { get; }

    public HomeFixture(IKeyValueStore? store = null, bool withShell = false, Action<Runtime>? beforeBoot = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        var start = new GameStartOptions
        {
            Store = Store,
            Launch = new LaunchSettings { StartScene = VornScenes.HOME },
            ShellScreenshots = withShell ? "" : null,
        };
        Host = new HeadlessHost(GameStart.RuntimeOptions(start));
        BootOptions.For(Host.Runtime).AdsInit = (_, act) => act();
        GameStart.Install(Host.Runtime, start);
        beforeBoot?.Invoke(Host.Runtime);
        GameStart.Boot(Host.Runtime, start);
        if (!Host.StepUntil(() => HomeMngr.Instance?.UI.listHero != null, 1200)) throw new InvalidOperationException("home screen never came up");
        // The first enemy fades in for two seconds, ignoring hits.
        Host.StepSeconds(2.2f);
        if (UI.isBalance) throw new InvalidOperationException("enemy still entering");
    }

    public Runtime Runtime => Host.Runtime;
    public HomeMainUI UI => HomeMngr.Instance!.UI;
    public DesktopShortcuts Shortcuts => Runtime.SceneRoot.GetBehaviourInChildren<DesktopShortcuts>()!;

    public void Dispose()
    {
        Host.Dispose();
    }
}
