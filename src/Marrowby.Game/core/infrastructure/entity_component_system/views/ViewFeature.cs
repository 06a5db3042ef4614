using Code.Infrastructure.EntityComponentSystem.Views.Systems;

namespace Code.Infrastructure.EntityComponentSystem.Views;

/// <summary>Gives entities with a view source and no view their view.</summary>
public sealed class ViewFeature : Feature
{
    public ViewFeature(ISystemFactory systems)
    {
        Add(systems.Create<BindEntityViewFromPathSystem>());
        Add(systems.Create<BindEntityViewFromPrefabSystem>());
        Add(systems.Create<BindEntityViewFromAssetReferenceSystem>());
        Add(systems.Create<BindEntityViewFromAddressableKeySystem>());
    }
}
