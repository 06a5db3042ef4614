using Marrowby;

namespace Marrowby.Platform.Tests.Desktop;

public sealed class ScreenshotCheckTests : IDisposable
{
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
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(path, "not an image");
                break;
            case "blank":
                File.WriteAllBytes(path, TestPng.Encode(64, 4, 2, new byte[64 * 4 * 3], filter: 1));
                break;
            case "few-colours":
                File.WriteAllBytes(path, Gradient(ScreenshotCheck.MinimumColours - 1));
                break;
            case "dark-screen": // many colours, as text and panels on the loading or error screen have, but dark
                File.WriteAllBytes(path, Gradient(ScreenshotCheck.MinimumColours * 4, from: 0, to: 90));
                break;
            case "drawn":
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
        if (kind == "folder") Directory.CreateDirectory(path);
        var errors = new StringWriter();

        Assert.Equal(1, ScreenshotCheck.Run(path, new StringWriter(), errors));
        Assert.Equal($"{path}: {reason}", errors.ToString().Trim());
    }

    private static byte[] Gradient(int colours, int from = 0, int to = 255)
    {
        var pixels = new byte[colours * 3];
        for (var x = 0; x < colours; x++)
        {
            var value = (byte)(from + x * (to - from) / Math.Max(1, colours - 1));
            pixels[x * 3] = value;
            pixels[x * 3 + 1] = value;
            pixels[x * 3 + 2] = (byte)(x % 2 == 0 ? value : Math.Max(0, value - 1));
        }

        return TestPng.Encode(colours, 1, 2, pixels, filter: 4);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
