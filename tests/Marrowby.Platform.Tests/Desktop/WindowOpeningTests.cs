using Marrowby.Platform.Desktop;
using Raylib_cs;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// The game window's opening, against a stand-in of the window library (no display, no native call): the first,
/// hidden window that asks which renderer draws and the real one are both opened through the failure-line guard, so
/// a library that fails in either ends the start with its line instead of crashing on.
/// </summary>
public sealed class WindowOpeningTests
{
    private sealed class StandIn(string? renderer, int failingOpen = 0) : IWindowOpening
    {
        public readonly List<string> Calls = [];
        private ConfigFlags flags;
        private bool open;

        public void SetConfigFlags(ConfigFlags more) => flags |= more;

        public void Open(int width, int height, string title, Action<string> cannotOpen)
        {
            var count = Calls.Count(c => c.StartsWith("open", StringComparison.Ordinal)) + 1;
            Calls.Add($"open {width}x{height} '{title}' {flags}");
            if (count == failingOpen)
                cannotOpen("No window can be opened: the window library could not start");
            open = true;
        }

        public bool IsWindowReady() => open;

        public string? RendererName() => renderer;

        public void CloseWindow()
        {
            Calls.Add("close");
            open = false; // the flags asked stay: they only add up
        }
    }

    private sealed class StartEnded(string line) : Exception(line);

    private static readonly DesktopWindowOptions Options = new() { Width = 1280, Height = 720, Title = "Marrowby", VSync = true, CannotOpen = line => throw new StartEnded(line) };

    [Theory]
    [InlineData("NVIDIA GeForce GTX 1660/PCIe/SSE2", true)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, true)]
    public void BothWindowsAreOpenedHiddenThroughTheGuardTheRealOneMultisampledUnlessTheCpuDraws(string? renderer, bool multisampled)
    {
        var library = new StandIn(renderer);

        Assert.Equal((renderer, multisampled), DesktopWindow.OpenLibraryWindow(library, Options));

        var asked = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        Assert.Equal(
        [
            $"open 1280x720 'Marrowby' {asked}",
            "close",
            $"open 1280x720 'Marrowby' {(multisampled ? asked | ConfigFlags.Msaa4xHint : asked)}",
        ], library.Calls);
        Assert.True(library.IsWindowReady());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ALibraryThatFailsInEitherOpenEndsTheStartWithItsLine(int failingOpen)
    {
        var library = new StandIn("llvmpipe", failingOpen);

        var ended = Assert.Throws<StartEnded>(() => DesktopWindow.OpenLibraryWindow(library, Options));

        Assert.Equal("No window can be opened: the window library could not start", ended.Message);
        Assert.Equal(failingOpen, library.Calls.Count(c => c.StartsWith("open", StringComparison.Ordinal)));
    }
}
