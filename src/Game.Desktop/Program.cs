using Hearth;
using Vorn;
using Vorn.Content;

namespace Vorn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost();
        GameContent.Install(host.Runtime, new LaunchSettings());
        host.Runtime.Scenes.LoadNow("0.intro");
        host.Step(10);
        return 0;
    }
}
