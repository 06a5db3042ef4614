using Marrowby.Platform.Desktop.Input;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// The left button as the frames see it, from the window's state and the server's count of presses and releases.
/// Each frame is written "window presses releases" (window: d down, u up); each result as the frame shows the button:
/// "D" down, "u" up, "r" up as the release of a click the window did not keep (shown where it was pressed).
/// </summary>
public class PointerButtonReaderTests
{
    [Theory]
    [InlineData("a click between two frames is shown whole", "u11 u00 u00", "D r u")]
    [InlineData("a second click made while the first is let go still counts", "u11 u11 u00 u00", "D r D r")]
    [InlineData("a click the window keeps gives no second one", "d10 d00 u01 u00", "D D u u")]
    [InlineData("the server's press ahead of the window's is the same press", "u10 d00 u01 u00", "u D u u")]
    [InlineData("the server's press whose release the window missed too", "u10 u01 u00", "u D r")]
    [InlineData("a held press, then a quick click", "d10 u01 u11 u00", "D u D r")]
    public void EveryClickOnTheGameIsShownAsAPressAndARelease(string @case, string frames, string shown)
    {
        var reader = new PointerButtonReader();
        var seen = string.Join(" ", frames.Split(' ').Select(f =>
        {
            var down = reader.Read(f[0] == 'd', f[1] - '0', f[2] - '0', () => true);
            return down ? "D" : reader.IsClickRelease ? "r" : "u";
        }));
        Assert.True(shown == seen, $"{@case}: shown {seen}, expected {shown}");
    }

    [Fact]
    public void AClickOnAnotherWindowIsNotTheGames()
    {
        var reader = new PointerButtonReader();
        Assert.False(reader.Read(false, 1, 1, () => false));
        Assert.False(reader.Read(false, 0, 0, () => true));
        Assert.False(reader.IsClickRelease);
    }
}
