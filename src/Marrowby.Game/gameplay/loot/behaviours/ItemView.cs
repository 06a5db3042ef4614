using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Loot.Behaviours;

/// <summary>On an item's own view: marks its entity as an item view while attached.</summary>
public sealed class ItemView : EntityComponentProvider
{
    public override void RegisterComponents() => Entity?.ReplaceItemView(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveItemView();
}
