using Code.Gameplay.Customers.Configs;
using Code.Infrastructure.Configs;
using Code.Infrastructure.Randomization;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Customers.Services;

public interface ICustomerConfigsService : IConfigsService
{
    /// <summary>The loaded roster; none before loading or when the content has none.</summary>
    CustomerOrderRosterConfig? OrderRosterConfig { get; }

    /// <summary>The config with this guid, or none.</summary>
    CustomerConfig? GetConfig(string guid);

    /// <summary>A config of this type picked uniformly; none (with an error) when the type has none.</summary>
    CustomerConfig? GetRandomConfig(CustomerTypeId type);

    IEnumerable<CustomerConfig> GetAllConfigs();
}

/// <summary>
/// The guest configs and the roster of the first guests, loaded by label when the game boots. Two configs with one
/// guid are a content error and fail the load.
/// </summary>
public sealed class CustomerConfigsService : LabelledConfigsService, ICustomerConfigsService
{
    public const string CustomerConfigsLabel = "customer_configs";
    public const string OrderRosterConfigKey = "customer_order_roster_config";

    private readonly IRandomService _random;
    private readonly List<CustomerConfig> _all = new();
    private readonly Dictionary<string, CustomerConfig> _byGuid = new(StringComparer.Ordinal);
    private readonly Dictionary<CustomerTypeId, List<CustomerConfig>> _byType = new();

    /// <summary>For callers that never pick a random guest: picks come from an unseeded source.</summary>
    public CustomerConfigsService(IAssetsService assets) : this(assets, new RandomService())
    {
    }

    public CustomerConfigsService(IAssetsService assets, IRandomService random)
        : base(assets, CustomerConfigsLabel, OrderRosterConfigKey)
    {
        _random = random;
    }

    public CustomerOrderRosterConfig? OrderRosterConfig { get; private set; }

    public override void LoadConfigs()
    {
        base.LoadConfigs();
        _all.Clear();
        _byGuid.Clear();
        _byType.Clear();
        _all.AddRange(Loaded.OfType<CustomerConfig>());
        foreach (var config in _all)
        {
            if (!_byGuid.TryAdd(config.Guid, config))
                throw new InvalidOperationException($"Two customer configs have the guid '{config.Guid}'.");
            if (!_byType.TryGetValue(config.CustomerTypeId, out var list))
                _byType[config.CustomerTypeId] = list = new List<CustomerConfig>();
            list.Add(config);
        }

        OrderRosterConfig = Loaded.OfType<CustomerOrderRosterConfig>().FirstOrDefault();
    }

    public CustomerConfig? GetConfig(string guid) => _byGuid.GetValueOrDefault(guid);

    public CustomerConfig? GetRandomConfig(CustomerTypeId type)
    {
        if (_byType.TryGetValue(type, out var list) && list.Count > 0)
            return _random.Pick(list);
        EngineLog.LogError(string.Format("No customer configs found for type {0}", type));
        return null;
    }

    public IEnumerable<CustomerConfig> GetAllConfigs() => _all;
}
