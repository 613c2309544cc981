using Engine;

namespace Nursery;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException ex)
        {
            error.WriteLine($"nursery: {ex.Message}. Try --help.");
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLineParser.Usage);
            return 0;
        }
        try
        {
            if (options.Headless) return HeadlessRunner.Run(options, output);
            error.WriteLine("nursery: the desktop window is not available yet; run with --headless.");
            return 1;
        }
        catch (SceneLoadException ex)
        {
            error.WriteLine($"nursery: {ex.Message}");
            return 3;
        }
    }
}
