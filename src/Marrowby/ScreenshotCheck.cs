using Marrowby.Platform.Desktop.Imaging;

namespace Marrowby;

/// <summary>
/// Tells a frame of the game's world from a blank or missing one and from the loading and error screens: the world
/// is snow and sky, mostly bright, where those screens are dark panels over a dark backdrop.
/// </summary>
public static class ScreenshotCheck
{
    public const int MinimumColours = 16;

    /// <summary>The world's frames measure 0.8 and more; the loading and error screens under 0.05.</summary>
    public const double MinimumBrightShare = 0.3;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        if (Directory.Exists(path))
        {
            errors.WriteLine($"{path}: is a folder, not a PNG file.");
            return 1;
        }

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

        var brightShare = PngInspector.BrightShare(path);
        if (brightShare < MinimumBrightShare)
        {
            errors.WriteLine($"{path}: {summary.Width}x{summary.Height}, {colours} colours, but only {brightShare:P0} of it bright: the frame shows a dark screen (loading or error), not the game's world.");
            return 1;
        }

        output.WriteLine($"{path}: {summary.Width}x{summary.Height}, {colours} colours, {brightShare:P0} bright.");
        return 0;
    }
}
