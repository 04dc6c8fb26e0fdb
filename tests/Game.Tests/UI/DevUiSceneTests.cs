/*
 * Builds the developer gallery in a headless world, clicks each button in its content node, closes
 * whatever opened, and checks that the count of error lines has not grown.
 */
using Hearth;
using Vorn;
using Vorn.Content;

namespace Game.Tests.UI;

public class DevUiSceneTests
{
    [Fact]
    public void Every_gallery_button_works_without_errors()
    {
        using var w = new UiWorld();
        Vorn.Content.ArtLibrary.Register(w.Runtime.Resources);
        w.Runtime.Scenes.Register(DevUiScene.NAME, root => DevUiScene.Build(w.Runtime, root));
        w.Runtime.Scenes.LoadNow(DevUiScene.NAME);
        w.Host.Step();
        // Errors logged while the scene loaded are not charged to the buttons.
        int errorsBefore = w.Host.LogLines.Count(l => l.Severity == LogSeverity.Error);
        var screen = w.Runtime.SceneRoot.GetBehaviourInChildren<DevUiScene.DevUiMainUI>()!;
        var buttons = screen.Node.FindChild("content")!.Children.Select(c => c.GetBehaviour<Button>()).Where(b => b != null).ToList();
        Assert.True(buttons.Count >= 14);
        foreach (var b in buttons)
        {
            b!.Click();
            w.Host.StepSeconds(0.3f);
            // A box left open would refuse the next style: close it the way a player would.
            var box = screen.popupMsgBox!;
            // The styles share one box, so the active one decides which button closes it; style 2
            // is answered with YES.
            if (box.isShowing)
                (box.style1.go!.ActiveSelf ? box.style1.btnClose : box.style2.go!.ActiveSelf ? box.style2.btnYES : box.style3.btnClose)!.Click();
            if (screen.panelSettings!.isShowing) screen.panelSettings.Hide();
        }
        // Gives toasts and animations from the last clicks time to finish, so errors they log late
        // are counted.
        w.Host.StepSeconds(3f);
        Assert.Equal(errorsBefore, w.Host.LogLines.Count(l => l.Severity == LogSeverity.Error));
        Assert.NotNull(w.Runtime.Resources.GetShaderSource(Shaders.Fade));
        Assert.False(Shaders.FadeSource.StartsWith('\uFEFF'));
    }
}
