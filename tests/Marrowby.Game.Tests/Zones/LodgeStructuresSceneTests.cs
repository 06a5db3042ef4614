/*
 * Boots full game sessions on a temporary data folder and drives the lodge through entity requests
 * and a player placed on zones. A typical test calls Give to prepare the save, Scene to boot and
 * settle, StartBuildTree to wake a structure's tree, and Pay to fill the zone it opens; Frames
 * between the steps lets the systems react. Give only hooks the load event, so it has to come
 * before Scene. Structures and zones are looked up by their scene names, which the tests therefore
 * depend on.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Structure;
using Code.Gameplay.Structure.Behaviours;
using Code.Gameplay.Structure.Indexing;
using Code.Gameplay.Structure.Systems;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The lodge's structures as the real scene places them: each has a config, stands hidden until built, and its
/// dormant build tree loads and opens its own zone; paying the restaurant's and the tables' zones raises them, and a
/// restart keeps them standing without counting them again.
/// </summary>
public sealed class LodgeStructuresSceneTests
{
    /// <summary>
    /// Ties the player snapshot to the items given to it: both carry this id.
    /// </summary>
    private const int PlayerId = 1;

    /// <summary>
    /// Pairs the structure that holds the tree with the zone the tree opens. One tree may serve
    /// several structures: the one under Table 2 opens the zone that pays for Tables 2 and 3.
    /// </summary>
    public static TheoryData<string, string> BuildTrees => new()
    {
        { "Restaurant", "Restaurant Build Zone" },
        { "Table 2", "Tables 2-3 Build Zone" },
        { "Fireplace", "Fireplace Build Zone" },
        { "Corridor", "Corridor Build Zone" },
        { "Bedroom 1", "Bedroom 1 Unlock Zone" },
        { "Bedroom 2", "Bedroom 2 Unlock Zone" },
        { "Receptionist Station", "Receptionist Hire Zone" },
        { "Cook Station", "Cook Hire Zone" },
        { "Waitress Station", "Waitress Hire Zone" },
        { "Maid Station", "Maid Hire Zone" },
        { "Gate West", "Gate West Build Zone" },
        { "Gate Expand2", "Gate Expand2 Build Zone" },
    };

    [Fact]
    public void EveryPlacedStructureHasItsConfigAndStandsHiddenUntilBuilt()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var game = Scene(boot);

        var structures = Structures(game);
        // A lower bound, so structures can be added to the scene without changing the test, while
        // a lost one may bring the count below it.
        Assert.True(structures.Length >= 27, $"only {structures.Length} structures placed");
        Assert.All(structures, s =>
        {
            Assert.NotEqual(StructureTypeId.Unknown, s.StructureTypeId);
            Assert.False(s.isBuilt, s.Name);
            var animator = s.View.SceneObject.GetComponent<StructureAnimator>();
            Assert.True(animator is not null, $"{s.Name} has no animator");
        });
        // Nothing of a structure but its closed gate shows before it is built.
        Assert.All(structures.Where(s => s.StructureTypeId != StructureTypeId.Gate), s => Assert.Empty(Shown(s)));
        // The links come from references placed in the scene; a forgotten one shows up here as a
        // missing component.
        var table = Named(game, "Table 1");
        Assert.True(table.hasLinkedOrderZoneId && table.hasLinkedZoneId && table.hasChairApproachPoint && table.hasServeFoodPoint && table.hasCleaningPoint);
        var grill = Named(game, "Grill");
        Assert.True(grill.hasLinkedZoneId && grill.hasLinkedStorageInputZoneId && grill.hasLinkedStorageOutputZoneId && grill.hasPickupFoodPoint);
        foreach (var n in new[] { 1, 2 })
        {
            var bedroom = Named(game, $"Bedroom {n}");
            // The order counts as well as the content: bed, chest, room table. Each id is resolved
            // back to an entity, so a link to nothing fails too.
            Assert.Equal(new[] { $"Bed {n}", $"Chest {n}", $"Room Table {n}" }, bedroom.LinkedStructureIds.Select(id => game.GetEntityWithId(id)!.Name));
            Assert.True(Named(game, $"Bed {n}").hasBedApproachPoint);
        }
        Assert.Equal(0, Named(game, "Fireplace").FuelAmount);
        // Messages about restored ids are tolerated; any other recorded problem fails the test.
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BuildTrees))]
    public void EachDormantBuildTreeLoadsAndOpensItsZoneWhenStarted(string structure, string zone)
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var game = Scene(boot);
        // The zone must be closed first, otherwise its being open afterwards would prove nothing
        // about the tree.
        Assert.False(Zone(game, zone).isZoneAvailable);

        StartBuildTree(game, structure);
        Frames(boot, 5);

        Assert.True(Zone(game, zone).isZoneAvailable);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Fact]
    public void PayingTheRestaurantAndTablesZonesRaisesThemAndARestartKeepsThemBuilt()
    {
        using var data = new DataFolder();
        // The block disposes the first session before the second opens the same folder, so the
        // second can know of the buildings only through what was saved.
        using (var first = new GameSession(data.Path))
        {
            // Must stand before Scene, since the items are put into the save when loading
            // finishes.
            Give(first, (ItemTypeId.Wood, 35), (ItemTypeId.Cash, 50));
            var game = Scene(first);
            var requests = first.Game.SceneContainer!.Resolve<IEntityFactory>();
            var restaurant = Named(game, "Restaurant");

            StartBuildTree(game, "Restaurant");
            Frames(first, 3);
            Pay(first, game, Zone(game, "Restaurant Build Zone"));
            Frames(first, 5);
            // Paying starts a timer but does not build: the restaurant has one of 60 and is still
            // not built.
            var timer = game.BuildTimerOfStructure(restaurant.Id);
            Assert.NotNull(timer);
            Assert.Equal(60f, timer!.Duration);
            Assert.False(restaurant.isBuilt);

            // Skipping replaces the wait of 60; the claim that follows is a separate request, and
            // the structures are checked only after it.
            requests.Request().AddSkipBuildTimerRequest(restaurant.Id);
            Frames(first, 3);
            requests.Request().AddClaimBuildRequest(restaurant.Id);
            Frames(first, 30);
            // One claim raises the restaurant together with its walls, first table and grill,
            // while Table 2 waits for its own zone.
            foreach (var name in new[] { "Restaurant", "Restaurant Walls", "Table 1", "Grill" })
                Assert.True(Named(game, name).isBuilt, name);
            Assert.True(Zone(game, "Grill Input Storage").isZoneAvailable);
            Assert.True(Zone(game, "Grill Output Storage").isZoneAvailable);
            Assert.False(Named(game, "Table 2").isBuilt);
            Assert.True(Named(game, "Table 1").View.Transform.Find("Table Top")!.SceneObject.activeSelf);

            // The tables need neither skip nor claim: after payment both stand and no timer exists
            // for Table 2.
            StartBuildTree(game, "Table 2");
            Frames(first, 3);
            Pay(first, game, Zone(game, "Tables 2-3 Build Zone"));
            Frames(first, 10);
            Assert.True(Named(game, "Table 2").isBuilt);
            Assert.True(Named(game, "Table 3").isBuilt);
            Assert.Null(game.BuildTimerOfStructure(Named(game, "Table 2").Id));
        }

        using var second = new GameSession(data.Path);
        var again = Scene(second);
        // Built structures must come back as state and not as new builds, so no built event may be
        // present once the tree has run again.
        var events = 0;
        foreach (var name in new[] { "Restaurant", "Restaurant Walls", "Table 1", "Grill", "Table 2", "Table 3" })
        {
            var built = Named(again, name);
            Assert.True(built.isBuilt, name);
            Assert.NotEmpty(Shown(built));
        }
        // The tree run anew finds the restaurant built and asks for nothing.
        StartBuildTree(again, "Restaurant");
        Frames(second, 5);
        events += again.GetGroup(GameMatcher.StructureBuiltEvent).count;
        Assert.Equal(0, events);
        Assert.False(Zone(again, "Restaurant Build Zone").isZoneAvailable);
        Assert.False(Named(again, "Fireplace").isBuilt);
    }

    [Fact]
    public void AFireplaceFedAtItsFuelZoneBurns()
    {
        // Covers the whole path from paid build to burning fire, checking that the finished
        // fireplace is unlit until its fuel zone is paid.
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        Give(boot, (ItemTypeId.Wood, 10), (ItemTypeId.Stone, 8));
        var game = Scene(boot);
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        var fireplace = Named(game, "Fireplace");
        var animator = fireplace.View.SceneObject.GetComponent<FireplaceAnimator>()!;

        StartBuildTree(game, "Fireplace");
        Frames(boot, 3);
        Pay(boot, game, Zone(game, "Fireplace Build Zone"));
        Frames(boot, 5);
        requests.Request().AddSkipBuildTimerRequest(fireplace.Id);
        Frames(boot, 3);
        requests.Request().AddClaimBuildRequest(fireplace.Id);
        Frames(boot, 10);
        Assert.True(fireplace.isBuilt);
        Assert.False(animator.IsOnFire);
        Assert.False(fireplace.View.Transform.Find("Hearth/Fire")!.SceneObject.GetComponent<Marrowby.Platform.Particles.ParticleSystem>()!.IsPlaying);
        var fuel = Zone(game, "Fireplace Fuel Zone");
        Assert.True(fuel.isZoneAvailable);

        // The player leaves the build zone before Pay puts it on the fuel zone, so the two visits
        // stay apart.
        StepOff(game);
        Frames(boot, 5);
        Pay(boot, game, fuel);
        Frames(boot, 5);

        // Feeding takes the fuel from 0 on a new game to 5, and the fire follows from it.
        Assert.Equal(5, fireplace.FuelAmount);
        Assert.True(animator.IsOnFire);
        // The fire is its particle effect alone: it plays now, where before it stood still.
        var fire = fireplace.View.Transform.Find("Hearth/Fire")!.SceneObject.GetComponent<Marrowby.Platform.Particles.ParticleSystem>()!;
        Assert.True(fire.IsPlaying);
        Assert.True(fire.SceneObject.ActiveInHierarchy);
        Assert.False(fireplace.View.Transform.Find("Hearth/Snow In Hearth")!.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBuiltGrillCooksMeatFromItsInputStoreWhileThePlayerStandsInItsZone()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        // With no items this still sets the player and empties its inventory, so nothing carried
        // can reach the grill's store.
        Give(boot);
        var game = Scene(boot);
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        var grill = Named(game, "Grill");
        // The grill's zone opens once the first guest has been served.
        foreach (var quest in boot.Resolve<Contexts>().quest.GetEntitiesWithGuid(ForbidGrillZoneAvailabilityByQuestSystem.ReceiveFirstCustomerQuestGuid).ToArray())
            quest.isCompleted = true;
        // A build request raises the structure directly, without zone, timer or claim, which keeps
        // this test to the cooking.
        requests.Request().AddBuildStructureRequest(grill.Id);
        var input = Zone(game, "Grill Input Storage");
        var output = Zone(game, "Grill Output Storage");
        // Fixes the input at 2 whatever a new game puts there; the output is measured from its
        // present amount instead, so the goal is before + 2.
        input.ReplaceStorageZoneAmount(2);
        var before = output.StorageZoneAmount;
        Frames(boot, 5);
        var zone = Zone(game, "Grill Zone");

        PayZoneScenarioTests.StepOnto(game, zone);
        // Stops as soon as both pieces are done, or after 600 frames, when the assertions below
        // report the failure.
        for (var frame = 0; frame < 600 && output.StorageZoneAmount < before + 2; frame++)
            Frames(boot, 1);

        Assert.Equal(before + 2, output.StorageZoneAmount);
        Assert.Equal(0, input.StorageZoneAmount);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Bed 1", "Bed 1 Cleaning Zone")]
    [InlineData("Chest 2", "Chest 2 Cleaning Zone")]
    [InlineData("Room Table 1", "Room Table 1 Cleaning Zone")]
    public void ADirtiedBedroomPieceShowsItsCleaningZoneAndStandingInItCleansIt(string structure, string cleaningZone)
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        Give(boot);
        var game = Scene(boot);
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        var piece = Named(game, structure);
        // The piece is built first, and its cleaning zone must stay closed while it is clean.
        requests.Request().AddBuildStructureRequest(piece.Id);
        Frames(boot, 2);
        var zone = Zone(game, cleaningZone);
        Assert.False(zone.isZoneAvailable);

        requests.Request().AddMakeDirtyRequest(piece.Id);
        Frames(boot, 5);
        Assert.True(piece.isDirty);
        Assert.True(zone.isZoneAvailable);

        PayZoneScenarioTests.StepOnto(game, zone);
        for (var frame = 0; frame < 600 && piece.isDirty; frame++)
            Frames(boot, 1);
        // The loop ends in the frame the dirt goes; these extra frames give the zone time to
        // close.
        Frames(boot, 5);

        Assert.False(piece.isDirty);
        Assert.False(zone.isZoneAvailable);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts the player on the zone and waits in two stages, first for the payment and then for the
    /// cooldown. It does not step off, so the player is still in the zone on return.
    /// </summary>
    private static void Pay(GameSession session, GameContext game, GameEntity zone)
    {
        PayZoneScenarioTests.StepOnto(game, zone);
        for (var frame = 0; frame < 3000 && !zone.isZoneProgressCompleted; frame++)
            Frames(session, 1);
        // On a timeout the message lists what is still owed, which tells a player short of
        // resources from a zone that took nothing.
        Assert.True(zone.isZoneProgressCompleted, $"{zone.Name}: left {string.Join(",", zone.RequiredResourcesLeft.Select(e => $"{e.ItemTypeId} {e.Amount}"))}");
        // The paid zone's panel shows its checks and shrinks away before the zone is reset and its build goes on.
        for (var frame = 0; frame < 300 && zone.isOnCooldown; frame++)
            Frames(session, 1);
        Assert.False(zone.isOnCooldown, $"{zone.Name} is still waiting for its panel");
    }

    private static List<MeshRenderer> Shown(GameEntity structure)
    {
        // Passing false leaves out inactive children, so an empty list means the structure shows
        // no mesh.
        var shown = new List<MeshRenderer>();
        structure.View.SceneObject.GetComponentsInChildren(false, shown);
        return shown;
    }

    private static void StepOff(GameContext game) => PayZoneScenarioTests.StepOff(game);

    // What the quest feature does for a quest-linked tree once its quest is active: the tree waits, linked, until it
    // is enabled and marked started.
    private static void StartBuildTree(GameContext game, string structure)
    {
        // The tree is an entity of its own, linked to the child object "Build Tree" under the
        // structure's view. A structure without that child fails here.
        var tree = (GameEntity)EntityLink.GetEntity(Named(game, structure).View.Transform.Find("Build Tree")!.SceneObject)!;
        Assert.True(tree.hasLinkedQuestGuid && tree.hasBehaviourTree, $"{structure}'s build tree is not quest-linked");
        // A tree already started is left as it is, so calling this twice does not enable it again.
        if (tree.isBehaviourTreeStarted)
            return;
        tree.BehaviourTree.EnableBehavior();
        tree.isBehaviourTreeStarted = true;
    }

    /// <summary>
    /// Only entities with all three components count, so a structure lacking a name or scene guid
    /// is not seen by these tests.
    /// </summary>
    private static GameEntity[] Structures(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.SceneEntityGuid, GameMatcher.Name)).GetEntities();

    /// <summary>
    /// Single throws when the name is missing or used twice, so a renamed or doubled structure
    /// fails at the lookup.
    /// </summary>
    private static GameEntity Named(GameContext game, string name) => Structures(game).Single(s => s.Name == name);

    private static GameEntity Zone(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);

    /// <summary>
    /// Only subscribes; the change is made when loading finishes. It replaces the whole inventory:
    /// wood 35 and cash 50 become items 100 and 101, both owned by the player.
    /// </summary>
    private static void Give(GameSession session, params (ItemTypeId Item, int Amount)[] items) =>
        session.SaveLoad.OnLoadFinished += () =>
        {
            var save = session.General;
            save.Player = new PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            var id = 100;
            foreach (var (item, amount) in items)
                save.InventoryItems.Add(new InventoryItemSnapshot(id++, PlayerId, item, amount));
        };

    /// <summary>
    /// Converts frames to seconds, the unit the session runs in, so waits follow the fixture's
    /// frame length.
    /// </summary>
    private static void Frames(GameSession session, int count) => session.Seconds(count * BootFixture.FrameSeconds);

    /// <summary>
    /// Runs until the gameplay state is reached, then ten frames more so the placed entities can
    /// settle before a test reads them.
    /// </summary>
    private static GameContext Scene(GameSession session)
    {
        session.RunUntil<GameplayState>();
        Frames(session, 10);
        return session.Resolve<Contexts>().game;
    }
}
