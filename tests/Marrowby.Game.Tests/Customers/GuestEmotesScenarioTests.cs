using Code.Gameplay.Customers;
using Code.Gameplay.Emote;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;

namespace Marrowby.Game.Tests.Customers;

/// <summary>
/// The guests' bubbles over a visit in the finished lodge, with the keeper serving at the reception: a diner next in
/// line shows the reception's Food wish, a tired guest its own Bed wish instead; the wish closes as the guest steps up
/// to the desk; a guest getting up from its meal or its bed shows Happy; a tired guest who finds no bed leaves
/// Tired.
/// </summary>
public sealed class GuestEmotesScenarioTests
{
    private sealed class Watch
    {
        public readonly HashSet<(CustomerTypeId Type, EmoteTypeId Emote)> Seen = new();
        public readonly List<string> WishAfterServing = new();

        public void Look(GameEntity[] guests)
        {
            foreach (var guest in guests)
            {
                if (!guest.hasEmoteBubbleAnimator || guest.EmoteBubbleAnimator.Widget is not { } bubble || !guest.hasCustomerTypeId)
                    continue;
                Seen.Add((guest.CustomerTypeId, bubble.EmoteType));
                // A wish still open while the guest sits at its table or lies in its bed was never closed.
                if ((guest.isEatingState || guest.isSleepingState) && bubble.EmoteType is EmoteTypeId.Food or EmoteTypeId.Bed && bubble.IsOpen)
                    WishAfterServing.Add($"{guest.CustomerTypeId} {bubble.EmoteType}");
            }
        }

        public bool Has(CustomerTypeId type, EmoteTypeId emote) => Seen.Contains((type, emote));

        public override string ToString() => string.Join(", ", Seen.Select(s => $"{s.Type}:{s.Emote}"));
    }

    [Fact]
    public void GuestsShowTheirWishesThenHappyWhenServedAndTiredWhenNoBedIsFree()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var contexts = FinishedLodgeScenarioTests.OpenTheFinishedLodge(game);
        FinishedLodgeScenarioTests.WalkToTheReception(game, contexts);

        var guests = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.View));
        var watch = new Watch();
        void Step()
        {
            game.CloseWhatHoldsTheGame();
            game.Loop.Step(BootFixture.FrameSeconds);
            watch.Look(guests.GetEntities());
        }
        bool Diners() => watch.Has(CustomerTypeId.Survivor, EmoteTypeId.Food) || watch.Has(CustomerTypeId.Warrior, EmoteTypeId.Food);
        bool Happy() => watch.Seen.Any(s => s.Emote == EmoteTypeId.Happy);
        for (var i = 0; i < 300 * 60 && !(Diners() && Happy() && watch.Has(CustomerTypeId.Tired, EmoteTypeId.Bed)
                 && watch.Has(CustomerTypeId.Tired, EmoteTypeId.Happy)); i++)
            Step();
        Assert.True(Diners(), "no diner showed the Food wish: " + watch);
        Assert.True(watch.Has(CustomerTypeId.Tired, EmoteTypeId.Bed), "no tired guest asked for a bed: " + watch);
        Assert.True(watch.Has(CustomerTypeId.Tired, EmoteTypeId.Happy), "no tired guest got up happy: " + watch);
        Assert.True(Happy(), "no guest left happy: " + watch);
        Assert.Empty(watch.WishAfterServing);
        Assert.False(watch.Has(CustomerTypeId.Tired, EmoteTypeId.Tired), "a tired guest left tired while beds were free: " + watch);

        // Every bed taken: the next tired guest finds none and leaves tired.
        var beds = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Bed, GameMatcher.Built)).GetEntities();
        Assert.NotEmpty(beds);
        for (var i = 0; i < 240 * 60 && !watch.Has(CustomerTypeId.Tired, EmoteTypeId.Tired); i++)
        {
            foreach (var bed in beds)
                bed.isBedOccupied = true;
            Step();
        }
        Assert.True(watch.Has(CustomerTypeId.Tired, EmoteTypeId.Tired), "the tired guest with no bed did not leave tired: " + watch);
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }
}
