/*
 * Plays wolf fights in the full game session, stepping frames and reading entity state and open
 * widgets. One test arms the player, steps until the wolf dies, and gathers what it saw on the
 * way: hits on both sides, the damage numbers, the screen flash. It then checks these and the
 * loot. The other leaves the player unarmed and follows one wolf from wandering to biting to its
 * return home. The private helpers move the player and compare each damage number with the health
 * bar of the same unit.
 */
using System.Numerics;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.ScreenEffect;
using Code.UI.Widgets;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Services;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.Combat;

/// <summary>
/// The shipped game, headless: the player, sword in hand, waits near the north den; its wolf notices the player,
/// runs up and bites, the player swings back, the wolf falls, and its meat and fur fly to the player.
/// </summary>
public sealed class WolfFightScenarioTests
{
    /// <summary>
    /// Each frame rate with a few seeds: the wander, the loot's scatter and the numbers' spots differ by seed. On seed
    /// 185 the wolf, carried off its path through a turn, stood facing a blocked cell with its next corner straight
    /// beyond it, and never came.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    [InlineData(10, 3)]
    [InlineData(60, 1)]
    [InlineData(60, 2)]
    [InlineData(60, 3)]
    [InlineData(60, 185)]
    public void AWolfComesAtThePlayerNearItsDenAndLosesTheFight(int framesPerSecond, int seed)
    {
        // Declared before the session, so it is disposed after it: the folder outlives the game
        // that uses it.
        using var data = new DataFolder();
        using var session = new GameSession(data.Path, seed: seed);
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        var scene = session.Game.SceneContainer!;
        var game = session.Resolve<Contexts>().game;
        var inventory = scene.Resolve<IInventoryQuery>();
        var player = Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities());
        var wolves = game.GetGroup(GameMatcher.Enemy).GetEntities();
        Assert.Equal(2, wolves.Length);
        Assert.All(wolves, w => Assert.Equal(24f, w.CurrentHP));
        // The wolf nearest this point is the one followed; the group's own order is not relied on.
        var wolf = wolves.OrderBy(w => Vector3.Distance(w.WorldPosition, new Vector3(-28, 0, 6))).First();

        scene.Resolve<IInventoryFactory>().CreateChangeItemRequest(ItemTypeId.Sword, 1, player.Id);
        var nearDen = new Vector3(-24f, 0f, 6f);
        player.ReplaceWorldPosition(nearDen);
        // Entity position and view transform are set together, so that neither is left at the old
        // place for systems that read the other.
        player.View.transform.position = nearDen;

        var dt = 1.0 / framesPerSecond;
        var screenEffects = scene.Resolve<IUiService>().GetWindow<ScreenEffectWindow>()!;
        var numbers = 0;
        var flash = 0f;
        var playerHit = false;
        var wolfHit = false;
        var numbersOverBars = new List<string>();
        var barsWithNumbers = 0;
        // Gives the fight 40 game seconds at either rate: 400 frames at 10 per second, 2400 at 60.
        // It ends early once the wolf is dead, and the asserts below tell a timeout from a win.
        for (var frame = 0; frame < framesPerSecond * 40 && !wolf.isDead; frame++)
        {
            session.Loop.Step(dt);
            // The flags only ever turn on, so a hit seen in one frame still counts if health is
            // later restored.
            playerHit |= player.CurrentHP < player.MaxHP;
            wolfHit |= wolf.CurrentHP < wolf.MaxHP;
            // Keeps the highest count open in any single frame, not a total, because numbers open
            // and close during the fight.
            numbers = Math.Max(numbers, session.Loop.Scenes.FindObjectsByType<DamageNumbersWidget>().Count(w => w.IsOpen));
            // Sampled every frame, since an overlap may last only a moment while the number or the
            // bar moves.
            numbersOverBars.AddRange(NumbersOverTheirBars(session));
            barsWithNumbers += OwnBarsShownWithNumbers(session);
            flash = Math.Max(flash, screenEffects.Alpha(ScreenEffectTypeId.Damage));
        }

        // The message prints the wolf's state for diagnosis. Interpolation happens even when the
        // assert passes, so components that may be absent are read only after their has-check.
        Assert.True(playerHit, $"the wolf never bit the player: wolf at {wolf.WorldPosition} dead={wolf.isDead} view={wolf.hasView} sight=[{(wolf.hasTargetsInSight ? string.Join(",", wolf.TargetsInSight) : "-")}] seek={(wolf.hasSeekerTargetId ? wolf.SeekerTargetId : -1)} attackT={(wolf.hasAttackTargetId ? wolf.AttackTargetId : -1)} player {player.Id} at {player.WorldPosition} hp {player.CurrentHP}; wander={wolf.isWandering} home={wolf.isInHomeArea} seeking={wolf.isSeeking} dest={(wolf.hasSeekerDestination ? wolf.SeekerDestination.ToString() : "-")} problems: {string.Join(" | ", session.Problems.Take(5))}");
        Assert.True(wolfHit, $"the player never hit the wolf: sword={inventory.GetItemCount(ItemTypeId.Sword, player.Id)} sight=[{string.Join(",", player.TargetsInSight)}] attackable=[{string.Join(",", player.AttackableTargets)}] wolf {wolf.Id} at {wolf.WorldPosition} player at {player.WorldPosition} dur={(player.hasAttackDuration ? player.AttackDuration : -1)} can={player.isCanAttack} problems: {string.Join(" | ", session.Problems.Take(5))}");
        Assert.True(wolf.isDead, $"the wolf still has {wolf.CurrentHP} HP");
        Assert.True(player.isAlive);
        // Each hit showed its number over the one hurt, and the player's bites flashed the screen red.
        Assert.True(numbers >= 2, $"{numbers} damage numbers at most were open at once");
        // This is the peak alpha over the fight: below 0.3 the flash was too faint or missing,
        // above 0.6 too strong.
        Assert.InRange(flash, 0.3f, 0.6f);
        // A number never covers the health bar of the unit it stands over.
        Assert.True(barsWithNumbers > 0, "no damage number was ever up beside its unit's health bar");
        Assert.True(numbersOverBars.Count == 0, $"damage numbers covered their unit's health bar: {string.Join("; ", numbersOverBars.Take(5))}");
        // Every bite took the same share: health fell by whole bites.
        Assert.Equal(0f, (player.MaxHP - player.CurrentHP) % 12f);

        // The loot scatters around the body; the player walks over to where the wolf fell to gather what lies beyond reach.
        for (var frame = 0; frame < framesPerSecond * 2; frame++)
            session.Loop.Step(dt);
        // Read after two seconds of frames, so the loot has had time to scatter before the player
        // is moved to the body.
        var fallen = wolf.WorldPosition;
        player.ReplaceWorldPosition(fallen);
        player.View.transform.position = fallen;
        for (var frame = 0; frame < framesPerSecond * 4; frame++)
            session.Loop.Step(dt);
        // Exact counts, so an item gathered twice fails as surely as one left on the ground.
        Assert.Equal(2, inventory.GetItemCount(ItemTypeId.Meat, player.Id));
        Assert.Equal(1, inventory.GetItemCount(ItemTypeId.Fur, player.Id));
        // Other reported problems are tolerated; only exceptions and entities that outlived their
        // frame fail the test.
        Assert.DoesNotContain(session.Problems, p => p.Contains("Exception", StringComparison.Ordinal) || p.Contains("survived a full frame", StringComparison.Ordinal));
    }

    [Fact]
    public void AWolfWandersSeeksAttacksAndGoesHomeWhenItsTargetGetsAway()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        var game = session.Resolve<Contexts>().game;
        var player = Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities());
        var den = new Vector3(-28, 0, -4);
        var wolf = game.GetGroup(GameMatcher.Enemy).GetEntities().OrderBy(w => Vector3.Distance(w.WorldPosition, den)).First();
        // Kept as the place to escape to, taken before the player is moved to the den.
        var start = player.WorldPosition;

        var wandered = false;
        for (var i = 0; i < 60 * 10 && !wandered; i++)
        {
            session.Loop.Step(1.0 / 60);
            // Both must hold in the same frame: the wandering flag alone could be set on a wolf
            // that has not yet left its den.
            wandered = wolf.isWandering && Vector3.Distance(wolf.WorldPosition, den) > 0.3f;
        }
        Assert.True(wandered, "the wolf never wandered");
        Assert.True(wolf.isInHomeArea);

        // Without a sword the player cannot hurt the wolf, so it bites until the player walks away.
        Teleport(player, new Vector3(-24f, 0f, -4f));
        var bit = false;
        for (var i = 0; i < 60 * 15 && !bit; i++)
        {
            session.Loop.Step(1.0 / 60);
            bit = player.CurrentHP < player.MaxHP;
        }
        Assert.True(bit, "the wolf never came at the player");
        Assert.Equal(player.Id, wolf.SeekerTargetId);

        Teleport(player, start);
        // Twelve game seconds for the wolf to drop its target and walk back; the asserts below
        // look only at the state at the end.
        session.Seconds(12);
        Assert.False(wolf.hasSeekerTargetId);
        Assert.False(wolf.hasAttackTargetId);
        Assert.False(wolf.isAttacking);
        Assert.False(wolf.isSeeking);
        Assert.True(wolf.isInHomeArea, $"the wolf stands {Vector3.Distance(wolf.WorldPosition, den)} m from its den");
        // Still at the full 24 HP, which confirms that the unarmed player did no damage.
        Assert.Equal(24f, wolf.CurrentHP);
    }

    /// <summary>
    /// Moves the entity and its view together. Setting only one would leave the two disagreeing
    /// about where the player is.
    /// </summary>
    private static void Teleport(GameEntity player, Vector3 position)
    {
        player.ReplaceWorldPosition(position);
        player.View.transform.position = position;
    }

    /// <summary>
    /// Pairs each visible number with each visible bar whose pivot hangs under the same parent
    /// object, which is how the two are known to belong to one unit.
    /// </summary>
    private static IEnumerable<(DamageNumbersWidget Number, HealthbarWidget Bar)> NumbersBesideTheirBars(GameSession session)
    {
        // A bar without a canvas group counts as visible; one with a group needs an alpha of at
        // least 0.5. The list is built once because it is walked again for every number.
        var bars = session.Loop.Scenes.FindObjectsByType<HealthbarWidget>()
            .Where(b => b.IsOpen && b.RectTransform?.GetComponent<CanvasGroup>() is not { alpha: < 0.5f } && b.pivotFollower?.Pivot is not null).ToList();
        foreach (var number in session.Loop.Scenes.FindObjectsByType<DamageNumbersWidget>())
        {
            // Stricter than for bars: a number without a canvas group is skipped, as is one faded
            // to 0.3 or below.
            if (!number.IsOpen || number.Pivot is null || number.animations?.canvasGroup is not { alpha: > 0.3f })
                continue;
            foreach (var bar in bars)
            {
                if (ReferenceEquals(bar.pivotFollower!.Pivot!.Parent, number.Pivot.Parent))
                    yield return (number, bar);
            }
        }
    }

    /// <summary>
    /// Shows that the overlap check had something to compare. Without a pair in any frame, an empty
    /// list of overlaps would prove nothing.
    /// </summary>
    private static int OwnBarsShownWithNumbers(GameSession session) => NumbersBesideTheirBars(session).Count();

    private static IEnumerable<string> NumbersOverTheirBars(GameSession session)
    {
        foreach (var (number, bar) in NumbersBesideTheirBars(session))
        {
            var n = ScreenBox(number.valueText!.GetComponent<RectTransform>()!);
            var b = ScreenBox(bar.RectTransform!);
            // Boxes overlap only if they do so on both axes. The comparisons are strict, so
            // touching edges pass: a number spanning x 0 to 10 does not cover a bar that starts at
            // 10.
            if (n.X < b.X + b.Width && b.X < n.X + n.Width && n.Y < b.Y + b.Height && b.Y < n.Y + n.Height)
                yield return $"{number.valueText.text} at {n} over the bar at {b}";
        }
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the four corners, so their order does not
    /// matter. Corners (2,1), (2,5), (8,5), (8,1) give a box at (2,1), 6 wide and 4 high. A rotated
    /// rect gets the upright box around it.
    /// </summary>
    private static UiRect ScreenBox(RectTransform rect)
    {
        var c = rect.GetScreenCorners();
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
