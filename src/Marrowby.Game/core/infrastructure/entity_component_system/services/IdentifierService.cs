using Marrowby.Platform.Engine;

namespace Code.Infrastructure.EntityComponentSystem;

public sealed class IdentifierService : IIdentifierService
{
    private int _lastId;

    /// <summary>The next id; running past the last one throws rather than hand out a negative id.</summary>
    public int Next() => _lastId = checked(_lastId + 1);

    public int GetLastUsedId() => _lastId;

    public void SetLastUsedId(int id) => _lastId = id;

    public void RaiseToRestoredId(int largestRestoredId)
    {
        if (largestRestoredId <= _lastId)
            return;
        EngineLog.LogWarning(
            $"[IdentifierService] Restored id {largestRestoredId} is above the last used id {_lastId}; the counter continues after {largestRestoredId} so new ids do not collide.");
        _lastId = largestRestoredId;
    }
}
