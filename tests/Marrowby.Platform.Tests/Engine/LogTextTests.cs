/*
 * Checks how LogText keeps text on a single log line. Outside escapes line breaks, control and
 * invisible characters and also backslashes, and cuts long text, while OneLine leaves backslashes
 * as they are. The inputs hold real characters, and the verbatim expected strings hold the visible
 * escapes.
 */
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData(null, "")]
    [InlineData("a\nGameStateMachine switched to ErrorHappenedState state", @"a\nGameStateMachine switched to ErrorHappenedState state")]
    [InlineData("a\r\nb\tc", @"a\r\nb\tc")]
    [InlineData("back\\slash", @"back\\slash")]
    [InlineData("line\u2028sep\u2029para\u0085nel", @"line\u2028sep\u2029para\u0085nel")]
    [InlineData("bell\u0007del\u007fesc\u001b[31m", @"bell\u0007del\u007fesc\u001b[31m")]
    [InlineData("rtl\u202ecod\u200bzero", @"rtl\u202ecod\u200bzero")]
    [InlineData("snow ❄ and 🐺 stay", "snow ❄ and 🐺 stay")]
    public void Outside_text_is_escaped_onto_one_line(string? text, string expected) =>
        Assert.Equal(expected, LogText.Outside(text));

    [Theory]
    [InlineData("abcdefgh", 5, "abcde…")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abc\ndef", 4, "abc…")]
    [InlineData("ab\ncdef", 4, @"ab\n…")]
    [InlineData("abc🐺def", 4, "abc…")]
    [InlineData("abc\u0001", 8, @"abc…")]
    public void Long_text_is_cut_and_marked_without_splitting_an_escape_or_a_character(string text, int max, string expected) =>
        Assert.Equal(expected, LogText.Outside(text, max));

    [Fact]
    public void A_lone_surrogate_is_escaped()
    {
        // built at run time: attribute arguments cannot carry half a character
        var text = "lone" + (char)0xd800 + " surrogate";
        Assert.Equal(@"lone\ud800 surrogate", LogText.Outside(text));
        Assert.Equal(@"lone\ud800 surrogate", LogText.OneLine(text));
    }

    [Fact]
    public void Outside_text_is_cut_at_its_default_length()
    {
        var cut = LogText.Outside(new string('x', 100_000));
        // An x needs no escape, so the cut falls exactly at the limit.
        Assert.Equal(LogText.DefaultMaxLength + LogText.CutMark.Length, cut.Length);
        Assert.EndsWith(LogText.CutMark, cut);
    }

    [Theory]
    [InlineData(@"C:\games\marrowby", @"C:\games\marrowby")]
    [InlineData("two\nlines", @"two\nlines")]
    public void A_whole_message_stays_on_one_line_and_is_left_alone_when_it_already_is(string text, string expected) =>
        Assert.Equal(expected, LogText.OneLine(text));
}
