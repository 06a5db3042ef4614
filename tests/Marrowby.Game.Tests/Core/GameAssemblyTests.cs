/*
 * Checks that Code.GameAssembly.Value is the assembly named Marrowby.Game.
 */
namespace Marrowby.Game.Tests.Core;

public class GameAssemblyTests
{
    [Fact]
    public void GameAssemblyIsTheGameProject() => Assert.Equal("Marrowby.Game", Code.GameAssembly.Value.GetName().Name);
}
