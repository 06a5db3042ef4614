using Marrowby.Platform.Assets;
using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Views;

/// <summary>Event that a view became hidden; no feature of the game creates or reads it.</summary>
[Game]
public sealed class BecameHiddenEvent : IComponent
{
    public int Id;
}

/// <summary>
/// The entity's view is loading; set and cleared by EntityViewFactory around a load by addressable key or asset
/// reference; the view binding systems and CleanupGameDestructedViewSystem leave out entities that carry it.
/// </summary>
[Game]
public sealed class LoadingView : IComponent
{
}

[Game, Watched]
public sealed class View : IComponent
{
    public EntityView Value = null!;
}

[Game]
public sealed class ViewAddressableKey : IComponent
{
    public string Value = null!;
}

[Game]
public sealed class ViewAssetReference : IComponent
{
    public AssetReference Value = null!;
}

[Game]
public sealed class ViewPath : IComponent
{
    public string Value = null!;
}

[Game]
public sealed class ViewPrefab : IComponent
{
    public EntityView Value = null!;
}
