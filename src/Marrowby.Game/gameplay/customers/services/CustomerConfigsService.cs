using Code.Gameplay.Customers.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Customers.Services;

public interface ICustomerConfigsService : IConfigsService
{
    IEnumerable<CustomerConfig> GetAllConfigs();

    /// <summary>The loaded roster; none before loading or when the content has none.</summary>
    CustomerOrderRosterConfig? OrderRosterConfig { get; }
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class CustomerConfigsService : LabelledConfigsService, ICustomerConfigsService
{
    public const string CustomerConfigsLabel = "customer_configs";
    public const string CustomerOrderRosterConfigLabel = "customer_order_roster_config";

    public CustomerConfigsService(IAssetsService assets) : base(assets, CustomerConfigsLabel, CustomerOrderRosterConfigLabel)
    {
    }

    public IEnumerable<CustomerConfig> GetAllConfigs() => Loaded.OfType<CustomerConfig>();

    public CustomerOrderRosterConfig? OrderRosterConfig => Loaded.OfType<CustomerOrderRosterConfig>().FirstOrDefault();
}
