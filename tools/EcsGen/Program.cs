/*
 * Generates everything in memory before writing, so declarations that fail validation leave the
 * output folder as it was. The exit code is 0 on success, 1 for a GenerationException and 2 for
 * wrong usage; other exceptions are not caught here.
 */
namespace Marrowby.Tools.EcsGen;

/// <summary><c>dotnet run --project tools/EcsGen -- &lt;repo root&gt;</c>: regenerates src/Marrowby.Game/ecs/generated.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: dotnet run --project tools/EcsGen -- <repo root>");
            return 2;
        }
        try
        {
            var files = Generator.Generate(args[0]);
            var changed = Generator.Write(args[0], files);
            Console.WriteLine($"EcsGen: {files.Count} files in {Generator.OutputFolder}, {changed} changed.");
            return 0;
        }
        catch (GenerationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
