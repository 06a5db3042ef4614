using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// What the X error handler makes of an error while the game plays: a window or drawable gone ends the run there,
/// saved, with exit 0 (the drawing that met it cannot go on: the driver may fault on the dead drawable); an error of
/// another kind marks the window lost, which the frame loop takes as a close, saving at its quit. The frame loop's own
/// quit on a lost window would hide a handler that did either wrong, so the handler's part is held here alone.
/// </summary>
public sealed class DisplayFaultsTests : IDisposable
{
    private readonly List<string> happened = [];
    private readonly Action<int> exit = DisplayFaults.Exit;

    public DisplayFaultsTests()
    {
        DisplayFaults.Forget();
        DisplayFaults.SaveBeforeExit = () => happened.Add("saved");
        DisplayFaults.Exit = code => happened.Add($"exit {code}");
    }

    [Theory]
    [InlineData(DisplayFaults.BadDrawable, "BadDrawable (invalid Pixmap or Window parameter)")]
    [InlineData(DisplayFaults.BadWindow, "BadWindow (invalid Window parameter)")]
    public void AWindowOrDrawableGoneEndsTheRunFromTheHandlerSaved(int code, string name)
    {
        DisplayFaults.Take(name, code, 70, 0);

        Assert.Equal(["saved", "exit 0"], happened);
        Assert.Equal($"X error {name} on request 70.0", DisplayFaults.WindowLostBecause);
    }

    [Theory]
    [InlineData(2, "BadValue (integer parameter out of range for operation)")]
    [InlineData(8, "BadMatch (invalid parameter attributes)")]
    [InlineData(10, "BadAccess (attempt to access private resource denied)")]
    [InlineData(200, null)]
    public void AnErrorOfAnotherKindMarksTheWindowLostForTheFrameLoopsSavedQuit(int code, string? name)
    {
        DisplayFaults.Take(name, code, 152, 3);

        Assert.Empty(happened);
        Assert.Equal($"X error {name ?? code.ToString(System.Globalization.CultureInfo.InvariantCulture)} on request 152.3", DisplayFaults.WindowLostBecause);
    }

    /// <summary>Only the first error is taken: a drawable gone after another error has marked the window lost ends nothing twice.</summary>
    [Fact]
    public void OnlyTheFirstErrorIsTaken()
    {
        DisplayFaults.Take("BadDrawable", DisplayFaults.BadDrawable, 70, 0);
        DisplayFaults.Take("BadDrawable", DisplayFaults.BadDrawable, 72, 0);

        Assert.Equal(["saved", "exit 0"], happened);
        Assert.Equal("X error BadDrawable on request 70.0", DisplayFaults.WindowLostBecause);
    }

    public void Dispose()
    {
        DisplayFaults.Exit = exit;
        DisplayFaults.SaveBeforeExit = null;
        DisplayFaults.Forget();
    }
}
