/*
 * Checks that RichText.Strip removes colour, bold, italic and size tags and keeps the text between
 * them.
 */
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class RichTextTests
{
    /// <summary>
    /// Angle brackets alone do not make a tag: comparisons and List&lt;int&gt; have to come through
    /// unchanged, as does empty text.
    /// </summary>
    [Theory]
    [InlineData("<color=green>GameStateMachine</color> switched to <color=cyan>GameplayState</color> state", "GameStateMachine switched to GameplayState state")]
    [InlineData("<color=#4FC3F7>[BT]</color> Required field 'x' is null", "[BT] Required field 'x' is null")]
    [InlineData("<b>bold</b> and <i>italic</i> at <size=20>size</size>", "bold and italic at size")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("List<int> stays", "List<int> stays")]
    [InlineData("", "")]
    public void StripRemovesOnlyMarkupTags(string text, string expected) => Assert.Equal(expected, RichText.Strip(text));
}
