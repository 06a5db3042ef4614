using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>The probe's wait on a silent display and the clause each of its findings ends a start with.</summary>
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, 10)]
    [InlineData("", 10)]
    [InlineData("soon", 10)]
    [InlineData("0", 10)]
    [InlineData("-4", 10)]
    [InlineData("NaN", 10)]
    [InlineData("2.5", 2.5)]
    [InlineData("90", 90)]
    [InlineData("99999", 3600)]
    public void TheWaitIsTenSecondsUnlessTheVariableSetsAnother(string? value, double seconds)
    {
        Assert.Equal(TimeSpan.FromSeconds(seconds), DisplayProbe.AnswerWait(name => name == DisplayProbe.WaitVariable ? value : null));
    }

    [Theory]
    [InlineData("Answered", null, null)]
    [InlineData("NoServer", null, "no X server answers on the display ':3'")]
    [InlineData("Silent", null, "the X server on the display ':3' does not answer")]
    [InlineData("NoOpenGl", null, "the X server on the display ':3' has no OpenGL (GLX)")]
    [InlineData("Refused", "Invalid MIT-MAGIC-COOKIE-1 key", "the X server on the display ':3' refuses the connection (Invalid MIT-MAGIC-COOKIE-1 key)")]
    public void EachFindingHasItsClause(string outcome, string? reason, string? clause) =>
        Assert.Equal(clause, DisplayProbe.WhyNot(new X11Handshake.Reply(Enum.Parse<X11Handshake.Outcome>(outcome), Reason: reason), ":3"));
}
