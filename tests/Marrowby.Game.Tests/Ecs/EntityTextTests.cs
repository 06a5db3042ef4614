/*
 * Checks the text an entity reports about itself, both as a plain name and inside the message of a
 * failed removal.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Ecs;

// One test swaps a printer into the shared registry, which every game entity's text reads: run alone.
[Collection(EntityTextCollection.Name)]
public class EntityTextTests
{
    [Fact]
    public void EntitiesNameThemselvesFromTheirFirstComponent()
    {
        var contexts = new Contexts();
        var entity = contexts.game.CreateEntity();
        Assert.Equal("No components", entity.ToString());
        Assert.Equal("Unknown", entity.EntityName([]));
        // The entity now holds two components, yet its text stays plain TimeLeft, so the isTimer
        // flag does not show in it.
        entity.AddTimeLeft(5).isTimer = true;
        Assert.Equal("TimeLeft", entity.ToString());
        Assert.Equal("TimerTypeIdComponent", contexts.game.CreateEntity().AddTimerTypeId(default).ToString());
    }

    [Fact]
    public void AThrowingPrinterDoesNotReplaceTheFailureBeingReported()
    {
        // The registry is static on GameEntity, so this entry would outlive the test and break the
        // text of later entities without the finally below.
        GameEntity._componentPrinters["StaleRequest"] = _ => throw new InvalidOperationException("printer broke");
        try
        {
            var entity = new Contexts().game.CreateEntity();
            entity.isStaleRequest = true;
            // Calling EntityName directly lets the printer's exception out, which proves the
            // broken printer is reached before the removal is tried.
            Assert.Throws<InvalidOperationException>(() => entity.EntityName(entity.GetComponents()));
            // TimeLeft was never added, so the removal must fail with its own exception type
            // although the entity's printer throws.
            var failure = Assert.Throws<EntityDoesNotHaveComponentException>(() => entity.RemoveTimeLeft());
            Assert.Contains("Cannot remove component 'TimeLeft' from Entity_", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            GameEntity._componentPrinters.Remove("StaleRequest");
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EntityTextCollection
{
    public const string Name = "Entity text";
}
