/*
 * Maps the command line to an exit code: 2, with error and usage on stderr, when parsing yields no
 * options; otherwise help wins over the PNG check, and that over the game.
 */
namespace Marrowby;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLineOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        if (options.CheckPngPath is not null) return ScreenshotCheck.Run(options.CheckPngPath, Console.Out, Console.Error);
        return GameRunner.Run(options);
    }
}
