using Code.Gameplay.ResourceBox.Behaviours;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Game.Tests.Zones;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// The carried stack rides on the player's back: with the back to the camera it stands between the camera and the
/// body, and is drawn see-through so the player stays in sight; facing the camera or sideways it is drawn solid.
/// </summary>
public sealed class CarriedStackFadeScenarioTests
{
    [Theory]
    [InlineData("Vertical", 1f, true)]
    [InlineData("Vertical", -1f, false)]
    [InlineData("Horizontal", 1f, false)]
    public void TheStackIsSeeThroughOnlyWhileThePlayerTurnsItsBackToTheCamera(string axis, float value, bool faded)
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        PayZoneScenarioTests.Prepare(session.SaveLoad, wood: 10, PayZoneScenarioTests.OpenZone());
        session.RunUntil<GameplayState>();
        session.Seconds(1);
        var stack = SceneManager.FindFirstObjectByType<CarriedStackFade>();
        Assert.NotNull(stack);
        var renderers = stack!.SceneObject.GetComponentsInChildren<MeshRenderer>().Length;
        Assert.True(renderers > 10, $"{renderers} renderers in the carried stack");

        // Run a few steps that way, then stand.
        session.Input.SetAxis(axis, value);
        session.Seconds(0.6);
        session.Input.ClearAxis(axis);
        session.Seconds(0.5);

        Assert.Equal(faded ? stack.FadedAlpha : 1f, stack.Alpha, 3);
        var items = new List<RenderItem>();
        RenderQueue.Collect(session.Loop.Scenes, items);
        var seeThrough = items.Count(i => MathF.Abs(i.Color.A - stack.FadedAlpha) < 0.01f);
        if (faded)
            Assert.True(seeThrough >= renderers, $"{seeThrough} see-through meshes drawn for the {renderers} of the stack");
        else
            Assert.Equal(0, seeThrough);
    }
}
