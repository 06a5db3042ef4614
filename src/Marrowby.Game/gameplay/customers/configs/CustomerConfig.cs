using Marrowby.Platform.Assets;

namespace Code.Gameplay.Customers.Configs;

/// <summary>One kind of guest: its type, its look (a view template) and how fast it walks and turns.</summary>
public sealed class CustomerConfig
{
    public string guid = string.Empty;
    public CustomerTypeId customerTypeId;
    public AssetReference? customerAsset;
    public float movementSpeed = 2f;
    public float rotationSpeed = 720f;

    public string Guid => guid;

    public CustomerTypeId CustomerTypeId => customerTypeId;

    public AssetReference? CustomerAsset => customerAsset;

    public float MovementSpeed => movementSpeed;

    public float RotationSpeed => rotationSpeed;
}
