/*
 * Boots the whole game on a fresh data folder, runs it into gameplay and finds lodge pieces and
 * zones by their scene names. Each test builds its pieces by request, posts the requests that
 * change them, lets a few frames pass and then looks at the view: which child objects are active,
 * how many pieces are stacked, whether particles live. `Scene` has to come first, since the
 * entities and the scene's container are taken from the running scene.
 */
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Structure.Behaviours;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Particles;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// What the lodge's furniture shows on the real scene: the food on a table's plate piece by piece, the dirt of a
/// used table, bed, chest or room table until it is cleaned (the last three by their views' dirty and clean clips), and the grill's smoke when a piece comes off it.
/// </summary>
public sealed class StructureViewsSceneTests
{
    /// <summary>
    /// Paths are relative to the piece's view. A null `cleanLook` or `sparkles` means the piece has
    /// none, and the matching checks then pass or are skipped.
    /// </summary>
    [Theory]
    [InlineData("Table 1", "Dirty Table", "Plate", null)]
    [InlineData("Table 3", "Dirty Table", "Plate", null)]
    [InlineData("Bed 2", "Dirt/Stain", null, "Clean Sparkles")]
    [InlineData("Chest 1", "Dirt/Muddy Boot", null, "Clean Sparkles")]
    [InlineData("Room Table 2", "Dirt/Spill", null, "Clean Sparkles")]
    public void ADirtyPieceShowsItsDirtUntilItIsCleaned(string structure, string dirt, string? cleanLook, string? sparkles)
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var game = Scene(boot);
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        var piece = Named(game, structure);
        // An object under an inactive parent does not count as active, so the piece is built
        // first; otherwise dirt out of sight could pass for clean.
        requests.Request().AddBuildStructureRequest(piece.Id);
        Frames(boot, 30);
        var dirtObject = piece.View.Transform.Find(dirt)!.SceneObject;
        var clean = cleanLook is null ? null : piece.View.Transform.Find(cleanLook)!.SceneObject;
        Assert.False(dirtObject.ActiveInHierarchy);
        Assert.True(clean?.ActiveInHierarchy ?? true);

        requests.Request().AddMakeDirtyRequest(piece.Id);
        Frames(boot, 3);
        Assert.True(dirtObject.ActiveInHierarchy, $"{structure} does not look dirty");
        Assert.False(clean?.ActiveInHierarchy ?? false, $"{structure} still shows its clean look");

        requests.Request().AddCleanRequest(piece.Id);
        Frames(boot, 3);
        Assert.False(dirtObject.ActiveInHierarchy, $"{structure} still looks dirty");
        Assert.True(clean?.ActiveInHierarchy ?? true);
        if (sparkles is not null)
            Assert.True(piece.View.Transform.Find(sparkles)!.SceneObject.GetComponent<ParticleSystem>()!.IsAlive(), "no sparkle when cleaned");
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlateShowsEachPieceServedAndLosesThePieceEatenAndTheGrillSmokesWhenAPieceIsGrilled()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var game = Scene(boot);
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        var table = Named(game, "Table 1");
        var grill = Named(game, "Grill");
        requests.Request().AddBuildStructureRequest(table.Id);
        requests.Request().AddBuildStructureRequest(grill.Id);
        Frames(boot, 30);
        var stack = table.View.SceneObject.GetComponentInChildren<ItemsStackVisual>()!;
        // A guest made by hand and tied to the table by id. The bill starts at 0, so at the end it
        // equals what the eaten pieces brought in.
        var guest = game.CreateEntity().AddId(9001).AddBill(0).AddLinkedTableId(table.Id);
        guest.isCustomer = true;

        // Served pieces land one by one; raw meat has no plate look and is not stacked.
        var served = new[] { ItemTypeId.GrilledMeat, ItemTypeId.GrilledMeat, ItemTypeId.GrilledMeat, ItemTypeId.Meat };
        (int Eaten, int Shown)[] afterEating = [(0, 3), (1, 3), (2, 2), (3, 1), (4, 0), (5, 0)];
        foreach (var item in served)
            requests.Request().AddAddFoodToPlateRequest(table.Id, item);
        // Four pieces are on the plate but three are shown. The first bite leaves 3 shown, as the
        // raw meat served last goes first; the next three give 2, 1 and 0, and a fifth on the
        // empty plate changes nothing.
        foreach (var (eaten, shown) in afterEating)
        {
            if (eaten > 0)
                requests.Request().AddEatFromPlateRequest(guest.Id);
            Frames(boot, 4);
            Assert.True(shown == stack.Count, $"after {eaten} eaten the plate shows {stack.Count}, not {shown}");
            Assert.All(stack.Items, v => Assert.Equal("Grilled meat Plate Item", v.SceneObject.Name.Replace("(Clone)", "").Trim()));
        }
        // Five bites were asked for and 3 is owed: one for each grilled piece, nothing for the raw
        // meat or the empty plate.
        Assert.Equal(3, guest.Bill);
        // The raw meat is meant to be reported, so this test cannot demand an empty problem list
        // as the one above does.
        Assert.Contains(boot.Problems, p => p.Contains("Meat has no plate view", StringComparison.Ordinal));

        var smoke = grill.View.Transform.Find("Grill Smoke")!.SceneObject.GetComponent<ParticleSystem>()!;
        Assert.False(smoke.IsAlive());
        var input = Zone(game, "Grill Input Storage");
        // Grilling needs a piece in the input store; an empty store is raised to 1 and a fuller
        // one keeps its amount.
        input.ReplaceStorageZoneAmount(Math.Max(1, input.StorageZoneAmount));
        requests.Request().AddProcessGrillItemRequest(grill.Id);
        Frames(boot, 2);
        Assert.True(smoke.IsAlive(), "the grill gave no smoke");
    }

    /// <summary>
    /// `Single` throws when the name is missing or borne by two structures, so a renamed piece
    /// fails here and not in a later assert.
    /// </summary>
    private static GameEntity Named(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.SceneEntityGuid, GameMatcher.Name)).GetEntities().Single(s => s.Name == name);

    private static GameEntity Zone(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);

    private static void Frames(GameSession session, int count) => session.Seconds(count * BootFixture.FrameSeconds);

    /// <summary>
    /// Runs ten frames past the state change before handing out the context, so that the scene's
    /// entities and views have had time to settle.
    /// </summary>
    private static GameContext Scene(GameSession session)
    {
        session.RunUntil<GameplayState>();
        Frames(session, 10);
        return session.Resolve<Contexts>().game;
    }
}
