/*
 * Checks the command that judges whether a screenshot shows a drawn frame. ScreenshotCheck.Run
 * takes a path and two writers, returns 0 or 1, and reports to the first writer on a pass and to
 * the second on a refusal. The tests put images, folders, pipes and damaged headers in a temporary
 * folder and check both code and message. Gradient makes the pictures whose number of colours and
 * brightness matter.
 */
using Marrowby.Platform.Desktop.Imaging;
using Marrowby;

namespace Marrowby.Platform.Tests.Desktop;

public sealed class ScreenshotCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so cases do not share a folder, and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("marrowby-shot-").FullName;

    [Theory]
    [InlineData("missing", 1)]
    [InlineData("garbage", 1)]
    [InlineData("blank", 1)]
    [InlineData("few-colours", 1)]
    [InlineData("dark-screen", 1)]
    [InlineData("drawn", 0)]
    public void OnlyADrawnFramePasses(string kind, int expectedExitCode)
    {
        var path = Path.Combine(folder, kind + ".png");
        // The "missing" kind has no branch, so no file exists at its path.
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(path, "not an image");
                break;
            case "blank":
                File.WriteAllBytes(path, TestPng.Encode(64, 4, 2, new byte[64 * 4 * 3], filter: 1));
                break;
            case "few-colours":
                // One pixel per requested colour, so the picture cannot hold more than one below
                // the minimum.
                File.WriteAllBytes(path, Gradient(ScreenshotCheck.MinimumColours - 1));
                break;
            case "dark-screen": // many colours, as text and panels on the loading or error screen have, but dark
                File.WriteAllBytes(path, Gradient(ScreenshotCheck.MinimumColours * 4, from: 0, to: 90));
                break;
            case "drawn":
                // As wide as the dark picture, so it is the brighter range, 100 to 255 against 0
                // to 90, that decides.
                File.WriteAllBytes(path, Gradient(ScreenshotCheck.MinimumColours * 4, from: 100, to: 255));
                break;
        }

        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(expectedExitCode, ScreenshotCheck.Run(path, output, errors));
        Assert.Contains(path, (expectedExitCode == 0 ? output : errors).ToString());
    }

    [Theory]
    [InlineData("missing", "no such file.")]
    [InlineData("folder", "is a folder, not a PNG file.")]
    public void WhatIsNotAFileIsNamedForWhatItIs(string kind, string reason)
    {
        var path = Path.Combine(folder, kind + ".png");
        // The folder's name ends in .png too, so the extension cannot tell the two apart.
        if (kind == "folder") Directory.CreateDirectory(path);
        var errors = new StringWriter();

        Assert.Equal(1, ScreenshotCheck.Run(path, new StringWriter(), errors));
        Assert.Equal($"{path}: {reason}", errors.ToString().Trim());
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("too large")]
    public async Task APipeADeviceOrAnOversizedFileIsRefusedAtOnceWithoutBeingRead(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = kind switch
        {
            "device" => "/dev/zero",
            _ => Path.Combine(folder, kind + ".png"),
        };
        // 0x180 is octal 600, read and write for the owner; mkfifo returns 0 on success. Nothing
        // opens the pipe for writing, so a plain open for reading would block.
        if (kind == "pipe") Assert.Equal(0, Mkfifo(path, 0x180));
        if (kind == "too large")
        {
            // Closed at the end of this block, before the check opens the path.
            using var file = File.Create(path);
            file.SetLength(ScreenshotCheck.MaxFileBytes + 1); // sparse: nothing is written
        }
        var errors = new StringWriter();

        // A pipe never ends the read and /dev/zero never ends the file: the check must come back, bounded.
        var code = await Task.Run(() => ScreenshotCheck.Run(path, new StringWriter(), errors)).WaitAsync(TimeSpan.FromSeconds(30));
        // Reached only when the check came back in time: it runs on a pool thread, and WaitAsync
        // throws a TimeoutException after 30 seconds instead of letting a blocked read hang the
        // test.
        Assert.Equal(1, code);
        var line = errors.ToString().Trim();
        Assert.StartsWith($"{path}: is ", line);
        Assert.Contains(kind == "too large" ? "larger than 64 MB" : "not a regular file", line);
        Assert.Single(line.Split('\n'));
    }

    /// <param name="at">the IHDR field claimed: the width at byte 16, the height at byte 20</param>
    [Theory]
    [InlineData(16, 100_000)]
    [InlineData(20, 100_000)]
    [InlineData(20, PngInspector.MaxSide + 1)]
    [InlineData(20, int.MaxValue)]
    public void AHeaderClaimingAHugeImageIsRefusedBeforeItsPixelsAreMadeRoomFor(int at, int claimed)
    {
        var png = TestPng.Encode(4, 1, 2, new byte[4 * 3], filter: 0);
        // PNG stores its integers big-endian. The 8-byte signature, chunk length and chunk type
        // come first, which puts the width at byte 16 and the height at 20. The pixel data still
        // describes 4 by 1, so only the claim is huge.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(at), claimed);
        var path = Path.Combine(folder, "huge.png");
        File.WriteAllBytes(path, png);
        var errors = new StringWriter();

        Assert.Equal(1, ScreenshotCheck.Run(path, new StringWriter(), errors));
        Assert.Contains("not a readable PNG", errors.ToString());
        Assert.Contains("larger than", errors.ToString());
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    /// <summary>
    /// Encodes one row whose values run evenly from the first bound to the last, both included: 4
    /// colours from 100 to 255 give 100, 151, 203 and 255. The divisor is kept at 1 or more so that
    /// a single colour does not divide by zero.
    /// </summary>
    private static byte[] Gradient(int colours, int from = 0, int to = 255)
    {
        var pixels = new byte[colours * 3];
        for (var x = 0; x < colours; x++)
        {
            var value = (byte)(from + x * (to - from) / Math.Max(1, colours - 1));
            pixels[x * 3] = value;
            pixels[x * 3 + 1] = value;
            // Lowering blue by one at odd x keeps neighbours of equal value apart, as (120, 120,
            // 120) and (120, 120, 119), so a row can hold more colours than there are grey steps.
            // At value 0 blue stays 0.
            pixels[x * 3 + 2] = (byte)(x % 2 == 0 ? value : Math.Max(0, value - 1));
        }

        return TestPng.Encode(colours, 1, 2, pixels, filter: 4);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
