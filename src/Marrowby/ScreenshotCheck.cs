using Marrowby.Platform.Desktop.Imaging;
using Marrowby.Platform.Engine;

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

    /// <summary>Far above a screenshot of any window (a 4K frame is under 30 MB even stored raw).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        if (Directory.Exists(path))
        {
            errors.WriteLine($"{path}: is a folder, not a PNG file.");
            return 1;
        }

        // Only a regular file within the limit is read: a pipe would never end the read, a device never end the file.
        var read = DataFiles.Read(path, MaxFileBytes);
        if (!read.Succeeded)
        {
            errors.WriteLine(read.State == DataFileState.Missing ? $"{path}: no such file." : $"{path}: {read.Problem}, not a PNG file that can be checked.");
            return 1;
        }

        var file = read.Bytes!;
        PngSummary summary;
        double brightShare;
        try
        {
            summary = PngInspector.Inspect(file);
            brightShare = PngInspector.BrightShare(file);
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

        if (brightShare < MinimumBrightShare)
        {
            errors.WriteLine($"{path}: {summary.Width}x{summary.Height}, {colours} colours, but only {brightShare:P0} of it bright: the frame shows a dark screen (loading or error), not the game's world.");
            return 1;
        }

        output.WriteLine($"{path}: {summary.Width}x{summary.Height}, {colours} colours, {brightShare:P0} bright.");
        return 0;
    }
}
