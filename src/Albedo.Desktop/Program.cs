/*
 * Parses the command line, then either prints usage or hands the options to the app, whose result
 * becomes the exit code.
 */
namespace Albedo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        BootTrace.Mark("main");
        var options = DesktopOptions.Parse(args, out string? error);
        if (options is null)
        {
            // Bad options go to stderr and return 2, so a calling script can tell them from
            // requested help, which returns 0.
            Console.Error.WriteLine($"albedo: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return DesktopApp.Run(options);
    }
}
