namespace Vorn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("VornHeroes: " + parsed.Error);
            Console.Error.WriteLine("Try --help for the list of options.");
            return 2;
        }
        var o = parsed.Options!;
        if (o.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (o.CheckPng != null)
        {
            var (ok, message) = PngCheck.CheckFile(o.CheckPng);
            (ok ? Console.Out : Console.Error).WriteLine(message + (ok ? "" : " — not a picture"));
            return ok ? 0 : 1;
        }
        try
        {
            if (o.Headless && !o.WantsSaveTool && !o.ListBackups) return HeadlessRun.Run(o);
            return DesktopApp.Run(o);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("VornHeroes stopped: " + e);
            return 1;
        }
    }
}
