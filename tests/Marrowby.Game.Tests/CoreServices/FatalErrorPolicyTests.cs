using Code.Infrastructure.ErrorHandler;

namespace Marrowby.Game.Tests.CoreServices;

public class FatalErrorPolicyTests
{
    [Theory]
    // "Pathfinding" anywhere exempts, the game's own pathfinding included, in the message or the stack trace.
    [InlineData("NullReferenceException: x", "  at Code.Gameplay.Pathfinding.Systems.BuildPathSystem.Execute()", false)]
    [InlineData("Pathfinding failed", "  at Code.Gameplay.Movement.MoveSystem.Execute()", false)]
    [InlineData("IndexOutOfRangeException: y", "  at Marrowby.Platform.Pathfinding.NavGrid.FindPath()", false)]
    [InlineData("Marrowby.Platform.Pathfinding reported a broken grid", "", false)]
    // The pathfinding layer's main class and the developer console are exempt too.
    [InlineData("NullReferenceException", "  at Graphs.GraphSet.Scan()", false)]
    [InlineData("InvalidOperationException", "  at Marrowby.Platform.DebugConsole.ConsoleWindow.Draw()", false)]
    // Anything else is fatal.
    [InlineData("NullReferenceException: x", "  at Code.Gameplay.Movement.MoveSystem.Execute()", true)]
    // Matching is ordinal and case-sensitive; missing texts contain nothing.
    [InlineData("x", "  at marrowby.platform.pathfinding.NavGrid.FindPath()", true)]
    [InlineData("PATHFINDING", "  at Code.Gameplay.Movement.MoveSystem.Execute()", true)]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    public void ExceptionsAreFatalUnlessAnExemptSourceIsNamed(string? message, string? stackTrace, bool fatal) =>
        Assert.Equal(fatal, new FatalErrorPolicy().IsFatal(message, stackTrace));
}
