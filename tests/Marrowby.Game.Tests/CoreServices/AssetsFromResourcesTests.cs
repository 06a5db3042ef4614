/*
 * Checks resource loading against the shipped content by comparing the loaded item configs with
 * the JSON files on disk. The cases cover a folder, a single file, paths that lead to nothing, and
 * a type the folder does not hold.
 */
using Code.Gameplay.Loot.Configs;
using Marrowby.Platform.Assets;
using QuorrinKit.AssetManagement;

namespace Marrowby.Game.Tests.CoreServices;

/// <summary>Loading from the content's resource paths: one asset at a path, or every asset of a type under it.</summary>
public sealed class AssetsFromResourcesTests
{
    /// <summary>
    /// Each call builds a new service over its own content database, so no test sees assets another
    /// has loaded.
    /// </summary>
    private static AssetsService Shipped() =>
        new(new AssetSystem(new ContentDatabase(ContentDatabase.DefaultRoot, Code.Infrastructure.Content.GameContentTypes.CreateRegistry())));

    [Fact]
    public void EveryAssetOfTheTypeUnderAFolderIsLoaded()
    {
        var files = Directory.GetFiles(Path.Combine(ContentDatabase.DefaultRoot, "configs", "items"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        // With a single file, loading a folder could not be told from loading one asset.
        Assert.True(files.Count > 1);

        var configs = Shipped().LoadAssetsFromResources<ItemConfig>("configs/items");

        Assert.Equal(files.Count, configs.Length);
        // Rules out one config returned twice while another is missing, which the count alone
        // would let through.
        Assert.Equal(configs.Distinct().Count(), configs.Length);
    }

    /// <summary>
    /// Missing names and a path that climbs out with ".." give an empty array, not an exception.
    /// </summary>
    [Theory]
    [InlineData("configs/items/item_config_axe", 1)]
    [InlineData("configs/items/no_such_config", 0)]
    [InlineData("configs/no_such_folder", 0)]
    [InlineData("../configs", 0)]
    public void AFileIsOneAssetAndAPathThatNamesNothingIsNone(string path, int count)
    {
        Assert.Equal(count, Shipped().LoadAssetsFromResources<ItemConfig>(path).Length);
    }

    [Fact]
    public void AssetsOfAnotherTypeUnderTheFolderAreLeftOut()
    {
        Assert.Empty(Shipped().LoadAssetsFromResources<Marrowby.Platform.Engine.SceneObject>("configs/items"));
    }
}
