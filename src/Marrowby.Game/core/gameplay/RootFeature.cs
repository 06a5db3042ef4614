using Marrowby.Platform.Ecs;

namespace Code.Gameplay;

/// <summary>A top-level feature that remembers its direct entries in the order they were added.</summary>
public abstract class RootFeature : Feature
{
    private readonly List<ISystem> _entries = new();

    /// <summary>The direct entries, in running order.</summary>
    public IReadOnlyList<ISystem> Entries => _entries;

    public override Systems Add(ISystem system)
    {
        _entries.Add(system);
        return base.Add(system);
    }
}
