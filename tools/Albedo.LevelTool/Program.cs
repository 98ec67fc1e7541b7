namespace Albedo.LevelTool;

/// <summary>Command line for working on level files: solve, generate, check.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: albedo-levels <solve|generate|check> [options]");
            return args.Length == 0 ? 2 : 0;
        }
        Console.Error.WriteLine($"albedo-levels: unknown command '{args[0]}'");
        return 2;
    }
}
