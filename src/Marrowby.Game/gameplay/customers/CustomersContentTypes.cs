using Code.Gameplay.Customers.Behaviours;
using Code.Gameplay.Customers.Configs;
using Code.Gameplay.Customers.Scene;
using Code.Gameplay.Spawners.Scene;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Customers;

/// <summary>The guest, spawner and worker components and assets that scenes, templates and configs may name.</summary>
public static class CustomersContentTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        registry
            .RegisterComponent<CustomersQueueSceneEntity>("CustomersQueueSceneEntity")
            .RegisterComponent<CustomerExitPointSceneEntity>("CustomerExitPointSceneEntity")
            .RegisterComponent<CustomerAnimator>("CustomerAnimator")
            .RegisterComponent<CustomerSpawnerSceneEntity>("CustomerSpawnerSceneEntity")
            .RegisterComponent<EnemySpawnerSceneEntity>("EnemySpawnerSceneEntity")
            .RegisterComponent<RequestCustomerSpawnerSceneEntity>("RequestCustomerSpawnerSceneEntity")
            .RegisterComponent<TutorialCustomerSpawnerSceneEntity>("TutorialCustomerSpawnerSceneEntity")
            .RegisterComponent<WorkerSpawnerSceneEntity>("WorkerSpawnerSceneEntity")
            .RegisterAsset<CustomerConfig>("CustomerConfig")
            .RegisterAsset<Code.Gameplay.Workers.Configs.WorkerConfig>("WorkerConfig");
        // The food orders read the roster too; whichever area registers it first owns the name.
        if (!registry.TryGetAssetType("CustomerOrderRosterConfig", out _))
            registry.RegisterAsset<CustomerOrderRosterConfig>("CustomerOrderRosterConfig");
    }
}
