namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>The one identifier counter of the program: entities of every context and snapshot records share it.</summary>
public interface IIdentifierService
{
    /// <summary>Advances the counter and returns the new value (1 after a start without a save).</summary>
    int Next();

    int GetLastUsedId();

    /// <summary>Restores the saved last used id.</summary>
    void SetLastUsedId(int id);

    /// <summary>
    /// Called after saved records were restored with their ids: raises the counter to at least
    /// <paramref name="largestRestoredId"/>, so that <see cref="Next"/> never hands out an id already in use. Logs a
    /// warning when the counter had to move (the saved last used id was behind the restored ids).
    /// </summary>
    void RaiseToRestoredId(int largestRestoredId);
}
