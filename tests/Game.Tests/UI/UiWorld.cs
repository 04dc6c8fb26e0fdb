using Game.Tests.App;
using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.UI;

/// <summary>A booted game (resources, main controller, ads manager) with the UI templates and an empty scene to build screens in.</summary>
internal sealed class UiWorld : IDisposable
{
    public sealed class TestScreen : MainUIBase
    {
        public bool popupsReadyAtAwake;
        public int updates;
        protected override void OnAwake() =>
            popupsReadyAtAwake = popupBroadcast != null && popupTips != null && popupMsgBox != null && popupLoading != null;
        protected override void OnUpdate() => updates++;
    }

    // Its own frame step in place of the base one, as the story screen has.
    public sealed class OwnStepScreen : MainUIBase
    {
        protected override void OnFrame() { }
    }

    public BootHarness Boot { get; }
    public HeadlessHost Host => Boot.Host;
    public Runtime Runtime => Boot.Runtime;

    public UiWorld()
    {
        Boot = new BootHarness(new MemoryKeyValueStore());
        UiTemplates.Register(Runtime);
        Runtime.Scenes.Register("ui.test", _ => { });
        Runtime.Scenes.LoadNow("ui.test");
        Host.Step();
    }

    public T Screen<T>() where T : MainUIBase, new()
    {
        var node = new Node("screen");
        node.Rect.Stretch();
        var popups = node.AddChild("popups");
        popups.Rect.Stretch();
        var vfx = node.AddChild("vfx");
        vfx.Rect.Stretch();
        var screen = node.AddBehaviour(new T { popupParent = popups, clickVFXParent = vfx });
        node.SetParent(Runtime.SceneRoot);
        return screen;
    }

    public int Count(string name)
    {
        static int C(Node n, string name) => n.Children.Where(c => c.IsAlive).Sum(c => (c.Name == name ? 1 : 0) + C(c, name));
        return C(Runtime.SceneRoot, name);
    }

    public void Dispose() => Boot.Dispose();
}
