using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// The window library's lines that end a start before its crash: each of its failure lines, and its platform errors
/// that leave no window, end it; its other lines and errors are only said.
/// </summary>
public sealed class WindowLibraryStartTests
{
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("PLATFORM: Failed to initialize graphic device", true)]
    [InlineData("GLFW: Failed to initialize GLFW ", false)]
    [InlineData("DISPLAY: Trying to enable VSYNC", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    public void EachFailureLineOfTheLibraryEndsTheStartAndNoOtherLineDoes(string template, bool ends) =>
        Assert.Equal(ends, WindowLibraryStart.IsFailureLine(template));

    [Theory]
    [InlineData(0x00010006, "GLX: No GLXFBConfigs returned", true, true)]
    [InlineData(0x00010007, "Requested OpenGL version 3.3, got version 2.1", true, true)]
    [InlineData(0x00010009, "No matching pixel format", true, true)]
    [InlineData(0x00010008, "X11: Failed to open display :99", true, false)]
    [InlineData(0x00010008, "GLX: Failed to create context", true, true)]
    [InlineData(0x00010008, "X11: Failed to load cursor theme", false, false)]
    public void APlatformErrorEndsTheStartOnlyWhereNoWindowCanCome(int number, string description, bool ends, bool noContext)
    {
        Assert.Equal(ends, WindowLibraryStart.EndsTheStart(number, description, out var context));
        Assert.Equal(noContext, context);
        Assert.Equal((number, description), WindowLibraryStart.ParseError($"GLFW: Error: {number} Description: {description}"));
    }
}
