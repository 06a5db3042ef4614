using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.ViewManagement;

namespace Code.Gameplay.Items.Behaviours;

/// <summary>A small pooled view of one item (in a carried box, on a stack); remembers the key it is pooled under.</summary>
public sealed class ItemVisual : Behaviour, IView
{
    private string _assetPath = "";

    public string AssetPath => _assetPath;

    public SceneObject gameObject => SceneObject;

    public Transform transform => Transform;

    public void SetAssetPath(string assetPath) => _assetPath = assetPath;

    /// <summary>The item visual of a created view; fails when the view's template carries none.</summary>
    public static ItemVisual Of(IView view, string what) =>
        view as ItemVisual ?? view.gameObject.GetComponent<ItemVisual>()
        ?? throw new InvalidOperationException($"The view of {what} is not an item visual.");
}
