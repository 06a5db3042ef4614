namespace Marrowby.Platform.Assets;

/// <summary>A file of the content folder loaded as raw bytes (catalogue type "binary").</summary>
public sealed class BinaryAsset
{
    public BinaryAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public string name { get; }

    public byte[] bytes { get; }

    public override string ToString() => name;
}
