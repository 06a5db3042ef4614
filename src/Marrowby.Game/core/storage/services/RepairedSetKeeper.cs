using Code.Gameplay.Inventory.Snapshots;
using Marrowby.Platform.Engine;

namespace Code.Storage.Services;

/// <summary>
/// Every repair the load makes to the stored progress (a record dropped, renumbered or made sane) reports here. The
/// first one of a load has the store keep the set as it was read, whole, before the first save writes the repaired
/// progress over it: a repair that reached too far can always be undone by hand.
/// </summary>
public sealed class RepairedSetKeeper
{
    private readonly PreferencesStore? _store;
    private bool _kept;

    public RepairedSetKeeper(PreferencesStore? store = null)
    {
        _store = store;
    }

    /// <summary>Whether a repair was reported since the load began.</summary>
    public bool Repaired => _kept;

    /// <summary>A stored progress is about to be loaded: its repairs are counted afresh.</summary>
    public void BeginLoad() => _kept = false;

    /// <summary>The load dropped or changed a record of the set it read.</summary>
    public void RecordRepaired()
    {
        if (_kept)
            return;
        _kept = true;
        _store?.KeepReadSetAside();
    }
}

/// <summary>
/// Saved items of a type the game knows whose config is missing from the content: they cannot be played, so they are
/// held out of play for the run and written back unchanged by every save, and come back once the config does.
/// </summary>
public sealed class HeldBackItems
{
    public List<InventoryItemSnapshot> Items { get; } = new();
}
