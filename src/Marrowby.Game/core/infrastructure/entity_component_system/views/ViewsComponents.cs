using Marrowby.Platform.Assets;
using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Views;

/// <summary>The view attached to the entity.</summary>
[Game, Watched]
public sealed class View : IComponent
{
    public EntityView Value = null!;
}

/// <summary>Resources path of the view's template.</summary>
[Game]
public sealed class ViewPath : IComponent
{
    public string Value = null!;
}

/// <summary>Template object of the view, already in memory.</summary>
[Game]
public sealed class ViewPrefab : IComponent
{
    public EntityView Value = null!;
}

/// <summary>Template of the view, loaded asynchronously by asset reference.</summary>
[Game]
public sealed class ViewAssetReference : IComponent
{
    public AssetReference Value = null!;
}

/// <summary>Template of the view, loaded asynchronously by catalogue key.</summary>
[Game]
public sealed class ViewAddressableKey : IComponent
{
    public string Value = null!;
}

/// <summary>An asynchronous view creation is in flight.</summary>
[Game]
public sealed class LoadingView : IComponent
{
}

/// <summary>A view became hidden; nothing creates or reads it.</summary>
[Game]
public sealed class BecameHiddenEvent : IComponent
{
    public int Id;
}
