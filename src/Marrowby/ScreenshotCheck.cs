using Marrowby.Platform.Desktop.Imaging;

namespace Marrowby;

/// <summary>Tells a drawn frame from a blank or missing one.</summary>
public static class ScreenshotCheck
{
    public const int MinimumColours = 16;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(path))
        {
            errors.WriteLine($"{path}: no such file.");
            return 1;
        }

        PngSummary summary;
        try
        {
            summary = PngInspector.Inspect(path);
        }
        catch (InvalidDataException e)
        {
            errors.WriteLine($"{path}: not a readable PNG ({e.Message}).");
            return 1;
        }

        var colours = summary.DistinctColours >= PngSummary.ColourCountLimit ? $"{summary.DistinctColours}+" : summary.DistinctColours.ToString();
        if (summary.DistinctColours < MinimumColours)
        {
            errors.WriteLine($"{path}: {summary.Width}x{summary.Height} with only {colours} colour(s): the frame looks blank.");
            return 1;
        }

        output.WriteLine($"{path}: {summary.Width}x{summary.Height}, {colours} colours.");
        return 0;
    }
}
