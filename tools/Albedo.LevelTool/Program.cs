/*
 * Dispatches the first argument to a command class and turns the outcome into the process exit
 * code. The remaining arguments are parsed once into Arguments, which each command reads for
 * itself. Commands report misuse by throwing ArgumentException, which Main prints to stderr as
 * exit code 2; otherwise the command's own return value is passed on. DefaultLevelsRoot supplies
 * the levels folder to commands run without an explicit one.
 */
namespace Albedo.LevelTool;

/// <summary>Command line for working on level files: solve, generate, check.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("""
                usage: albedo-levels <command> [options]
                  solve <level.json>... [--count-solutions] [--threads N] [--node-limit N] [--write]
                      prove the shortest solution of each level; --write stores it in the file
                  check [--levels DIR] [--threads N] [--node-limit N] [--table]
                      check every level of every mode; exits 1 naming each faulty level
                  generate --out DIR --count N --min-length A --max-length B [options]
                      build new levels whose optimal length falls in [A, B] (see docs/levels.md)
                  encode <level.json>...
                      print the shareable code of each level
                  decode <CODE> [--no-solve]
                      print the level text of a code, with its proven shortest solution
                  daily <YYYY-MM-DD> [--verbose] [--days N]
                      print the level text of that day's puzzle; --days N times N days from it
                """);
            // The same text serves both cases, but a missing command is misuse (2) while asking
            // for help succeeds (0).
            return args.Length == 0 ? 2 : 0;
        }
        var options = new Arguments(args.Skip(1));
        try
        {
            return args[0] switch
            {
                "solve" => SolveCommand.Run(options),
                "check" => CheckCommand.Run(options),
                "generate" => GenerateCommand.Run(options),
                "encode" => CodeCommands.Encode(options),
                "decode" => CodeCommands.Decode(options),
                "daily" => CodeCommands.Daily(options),
                _ => Unknown(args[0]),
            };
        }
        catch (ArgumentException e)
        {
            // Also catches types derived from ArgumentException, such as
            // ArgumentOutOfRangeException; other exceptions leave Main unhandled.
            Console.Error.WriteLine($"albedo-levels: {e.Message}");
            return 2;
        }
    }

    private static int Unknown(string command)
    {
        Console.Error.WriteLine($"albedo-levels: unknown command '{command}'");
        return 2;
    }

    /// <summary>The content/levels folder of the repository the tool runs in, found by walking up.</summary>
    public static string DefaultLevelsRoot()
    {
        // Starts at the working directory, not the program's own folder: from repo/tools/x it
        // tries x, then tools, then repo, and the nearest match wins.
        var dir = new DirectoryInfo(Environment.CurrentDirectory);
        while (dir != null)
        {
            string candidate = Path.Combine(dir.FullName, "content", "levels");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
            dir = dir.Parent;
        }
        // No ancestor has the folder, so the returned path does not exist and callers must cope
        // with that, as GenerateCommand does by treating it as empty.
        return Path.Combine(Environment.CurrentDirectory, "content", "levels");
    }
}
