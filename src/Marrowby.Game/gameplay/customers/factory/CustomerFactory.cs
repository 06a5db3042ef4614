using System.Numerics;
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Movement;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Factory;

public interface ICustomerFactory
{
    /// <summary>A new guest of the config <paramref name="guid"/> standing at the position; none when no config has that guid.</summary>
    GameEntity? CreateCustomer(string guid, Vector3 position, Quaternion rotation);
}

/// <summary>Builds guest entities from their configs; the view (with its path agent and tree) follows through the asset reference.</summary>
public sealed class CustomerFactory : ICustomerFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly ICustomerConfigsService _configs;
    private readonly IIdentifierService _identifiers;

    public CustomerFactory(IEntityFactory entityFactory, ICustomerConfigsService configs, IIdentifierService identifiers)
    {
        _entityFactory = entityFactory;
        _configs = configs;
        _identifiers = identifiers;
    }

    public GameEntity? CreateCustomer(string guid, Vector3 position, Quaternion rotation)
    {
        var config = _configs.GetConfig(guid);
        if (config is null)
        {
            EngineLog.LogError($"No customer config has the guid '{guid}'; no customer is created.");
            return null;
        }

        var customer = _entityFactory.Game();
        customer.AddId(_identifiers.Next());
        customer.isCustomer = true;
        customer.isAlive = true;
        customer.AddCustomerTypeId(config.CustomerTypeId);
        customer.AddCustomerGuid(config.Guid);
        customer.AddBill(0);
        customer.SetupFacing(rotation, config.RotationSpeed);
        if (config.CustomerAsset is not null)
            customer.AddViewAssetReference(config.CustomerAsset);
        return customer.SetupPathfindingMovement(config.MovementSpeed, position, Vector3.Zero);
    }
}
