using Marrowby.Platform.Assets;

namespace Code.Gameplay.Workers.Configs;

/// <summary>One kind of worker, keyed by its type: its look (a view template), its walking and turning speed and how much it carries.</summary>
public sealed class WorkerConfig
{
    public WorkerTypeId workerTypeId = WorkerTypeId.Unknown;
    public AssetReference? workerAsset;
    public float movementSpeed = 2f;
    public float rotationSpeed = 720f;
    public int inventoryCapacity = 3;

    public WorkerTypeId WorkerTypeId => workerTypeId;

    public AssetReference? WorkerAsset => workerAsset;

    public float MovementSpeed => movementSpeed;

    public float RotationSpeed => rotationSpeed;

    public int InventoryCapacity => inventoryCapacity;
}
