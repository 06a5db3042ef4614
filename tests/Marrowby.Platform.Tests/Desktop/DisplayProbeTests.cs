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

    /// <summary>
    /// A display name from the environment reaches the one line with its control characters shown as codes: raw, an
    /// escape sequence or a bell went to the terminal and a newline broke the line in two.
    /// </summary>
    [Theory]
    [InlineData(":3\u001b[2J", ":3\\x1b[2J")]
    [InlineData(":3\u001b]0;title\u0007", ":3\\x1b]0;title\\x07")]
    [InlineData(":3\nFAKE LINE", ":3\\x0aFAKE LINE")]
    [InlineData(":3\r\u009b1m", ":3\\x0d\\x9b1m")]
    [InlineData(":3\u202e", ":3\\u202e")]
    [InlineData("hôst:3", "hôst:3")]
    public void AControlCharacterInTheDisplayNameIsShownAsItsCode(string display, string shown)
    {
        foreach (var outcome in (string[])["NoServer", "Silent", "NoOpenGl", "Refused"])
        {
            var clause = DisplayProbe.WhyNot(new X11Handshake.Reply(Enum.Parse<X11Handshake.Outcome>(outcome), Reason: "no"), display)!;
            Assert.Contains($"'{shown}'", clause);
            Assert.DoesNotContain(clause, c => char.IsControl(c) || c == '\u202e');
        }
    }

    /// <summary>A refusal's reason, however long the server makes it (up to 256 KB), is cut to a line's length.</summary>
    [Fact]
    public void AServersReasonIsCutToALinesLength()
    {
        var reason = X11Handshake.Text(System.Text.Encoding.ASCII.GetBytes(new string('r', 262_140)));
        var clause = DisplayProbe.WhyNot(new X11Handshake.Reply(X11Handshake.Outcome.Refused, Reason: reason), ":3")!;

        Assert.InRange(clause.Length, 300, 400);
        Assert.EndsWith("r…)", clause);
    }

    /// <summary>A long display name is cut too.</summary>
    [Fact]
    public void ALongDisplayNameIsCut()
    {
        var clause = DisplayProbe.WhyNot(new X11Handshake.Reply(X11Handshake.Outcome.NoServer), new string('d', 100_000) + ":1")!;
        Assert.InRange(clause.Length, 120, 200);
        Assert.Contains("d…'", clause);
    }
}
