using Code.Infrastructure.ErrorHandler;

namespace Marrowby.Game.Tests.CoreServices;

public class FatalErrorPolicyTests
{
    [Theory]
    // The game's own pathfinding failures are ours: fatal.
    [InlineData("NullReferenceException: x", "  at Code.Gameplay.Pathfinding.Systems.BuildPathSystem.Execute()", true)]
    [InlineData("Pathfinding failed", "  at Code.Gameplay.Movement.MoveSystem.Execute()", true)]
    // The pathfinding platform layer and the developer console are exempt, in the message or the stack trace.
    [InlineData("IndexOutOfRangeException: y", "  at Marrowby.Platform.Pathfinding.NavGrid.FindPath()", false)]
    [InlineData("Marrowby.Platform.Pathfinding reported a broken grid", "", false)]
    [InlineData("InvalidOperationException", "  at Marrowby.Platform.DebugConsole.ConsoleWindow.Draw()", false)]
    // Matching is ordinal and case-sensitive; missing texts contain nothing.
    [InlineData("x", "  at marrowby.platform.pathfinding.NavGrid.FindPath()", true)]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    public void ExceptionsAreFatalUnlessAnExemptSourceIsNamed(string? message, string? stackTrace, bool fatal) =>
        Assert.Equal(fatal, new FatalErrorPolicy().IsFatal(message, stackTrace));
}
