namespace Code.Infrastructure.EntityComponentSystem;

public static class IdentifierServiceExtensions
{
    /// <summary>
    /// Raises the counter above every <c>Id</c> held by the entities of the Game, Quest and Inventory contexts. The
    /// progress loader calls it once the restored entities are in place.
    /// </summary>
    public static void RaiseToRestoredIds(this IIdentifierService identifiers, Contexts contexts)
    {
        var largest = 0;
        foreach (var entity in contexts.game.GetEntities())
        {
            if (entity.hasId && entity.Id > largest)
                largest = entity.Id;
        }

        foreach (var entity in contexts.quest.GetEntities())
        {
            if (entity.hasId && entity.Id > largest)
                largest = entity.Id;
        }

        foreach (var entity in contexts.inventory.GetEntities())
        {
            if (entity.hasId && entity.Id > largest)
                largest = entity.Id;
        }

        identifiers.RaiseToRestoredId(largest);
    }
}
