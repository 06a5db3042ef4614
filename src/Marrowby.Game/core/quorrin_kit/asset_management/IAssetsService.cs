namespace QuorrinKit.AssetManagement;

/// <summary>Loads assets by key and by label (the part of the assets service the UI framework uses).</summary>
public interface IAssetsService
{
    /// <summary>The asset under the key; cached per key; null when it is not a <typeparamref name="T"/>.</summary>
    T? Load<T>(string key) where T : class;

    /// <summary>Every asset of type <typeparamref name="T"/> carrying the label, in the label's order.</summary>
    T[] GetAssetsByLabel<T>(string label) where T : class;
}
