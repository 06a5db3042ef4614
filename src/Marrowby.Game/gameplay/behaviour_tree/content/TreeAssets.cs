using Marrowby.Platform.Assets;
using Marrowby.Platform.BehaviourTrees;

namespace Code.Gameplay.BehaviourTree.Content;

/// <summary>
/// Tree documents as catalogued assets: an entry of type "tree" loads as an <see cref="ExternalBehavior"/> read
/// with the game's task registry, so the assets service and scene documents can hand trees out by key or guid. A
/// <c>TreeReference</c> task names the catalogue key of the tree it runs.
/// </summary>
public static class TreeAssets
{
    public const string AssetType = "tree";

    public static void Register(ContentTypeRegistry registry, TaskRegistry tasks) =>
        registry.RegisterDocumentAsset(AssetType, source => Read(source, tasks));

    public static ExternalBehavior Read(DocumentAssetSource source, TaskRegistry tasks) =>
        new TreeDocumentLoader(tasks, key => Referenced(source, key)).Parse(source.Text, source.Path);

    private static ExternalBehavior Referenced(DocumentAssetSource source, string key)
    {
        object asset;
        try
        {
            asset = source.LoadAsset(key);
        }
        catch (ContentException e)
        {
            throw new TreeDocumentException(source.Path, [new TreeDocumentProblem("document", key, e.Message)]);
        }

        return asset as ExternalBehavior
            ?? throw new TreeDocumentException(source.Path, [new TreeDocumentProblem("document", key, $"the asset '{key}' is not a tree")]);
    }
}
