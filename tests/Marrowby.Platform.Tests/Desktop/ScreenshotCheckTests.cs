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
            case "drawn":
                File.WriteAllBytes(path, Gradient(ScreenshotCheck.MinimumColours * 4));
                break;
        }

        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(expectedExitCode, ScreenshotCheck.Run(path, output, errors));
        Assert.Contains(path, (expectedExitCode == 0 ? output : errors).ToString());
    }

    private static byte[] Gradient(int colours)
    {
        var pixels = new byte[colours * 3];
        for (var x = 0; x < colours; x++) pixels[x * 3] = (byte)(x * 255 / Math.Max(1, colours - 1));
        return TestPng.Encode(colours, 1, 2, pixels, filter: 4);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
