/*
 * Builds the shipped gameplay scene from the content database in an engine loop on a test clock,
 * then checks its entity views, main camera and collected render items.
 */
using Code.Infrastructure.Content;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.SceneEntities;

public class GameplaySceneTests
{
    [Fact]
    public void The_shipped_gameplay_scene_builds_with_its_scene_entities_and_visuals()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var content = new ContentDatabase(ContentDatabase.DefaultRoot, GameContentTypes.CreateRegistry());
        var document = content.FindScene("gameplay_scene")!;
        var scene = loop.Scenes.LoadSceneSingle(document.Name, s => document.Populate(s));

        var sceneEntities = loop.Scenes.FindObjectsByType<SceneGameEntityView>();
        Assert.True(sceneEntities.Count >= 3);
        Assert.All(sceneEntities, e => Assert.NotNull(e.entityView));
        // Distinct drops repeats, so two views sharing a guid fail here: four views with one
        // shared pair give 4 against 3.
        Assert.Equal(sceneEntities.Count, sceneEntities.Select(e => e.SceneEntityGuid).Distinct().Count());
        Assert.NotNull(Camera.main);
        var items = new List<RenderItem>();
        RenderQueue.Collect(scene, items);
        // A floor, not an exact count, so scene edits pass while more than 100 items remain.
        Assert.True(items.Count > 100);
    }
}
