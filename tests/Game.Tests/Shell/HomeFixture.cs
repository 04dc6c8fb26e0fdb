using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.Shell;

/// <summary>The real game content on a headless host, booted straight into the home screen, enemy ready to be hit.</summary>
public sealed class HomeFixture : IDisposable
{
    public GameSession Session { get; }
    public HeadlessHost Host { get; }
    public IKeyValueStore Store { get; }

    public HomeFixture(IKeyValueStore? store = null, bool withShell = false, Action<Runtime>? beforeBoot = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        (Session, Host) = GameSession.StartHeadless(new GameStartOptions
        {
            Store = Store,
            Launch = new LaunchSettings { StartScene = VornScenes.HOME },
            ShellScreenshots = withShell ? "" : null,
            BeforeInstall = rt => BootOptions.For(rt).AdsInit = (_, act) => act(),
            BeforeBoot = beforeBoot,
        });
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
        Session.Dispose();
    }
}
