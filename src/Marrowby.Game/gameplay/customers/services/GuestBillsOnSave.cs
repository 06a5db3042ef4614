using Code.Gameplay.Customers.Systems;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Gameplay.Customers.Services;

/// <summary>
/// Guests are not saved, so a quit in the middle of a visit would take with it what the guest owes: at every save the
/// bills of the guests in the lodge, and the payments asked for but not yet on the pile, are saved as cash still to
/// come out of the pile they would be paid onto.
/// </summary>
public sealed class GuestBillsOnSave : SaveCompletion
{
    private readonly GameContext _game;
    private readonly CustomerPayment _payment;
    private readonly IGroup<GameEntity> _billed;
    private readonly IGroup<GameEntity> _deposits;

    public GuestBillsOnSave(ISaveLoadService saveLoadService, ISavingWindow savingWindow, GameContext game, IEntityFactory entityFactory)
        : base(saveLoadService, savingWindow)
    {
        _game = game;
        _payment = new CustomerPayment(game, entityFactory);
        _billed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.Bill));
        _deposits = game.GetGroup(GameMatcher.AddLootToPileRequest);
    }

    protected override void Complete(GeneralSaveFile progress)
    {
        var piles = progress.LootPiles;
        foreach (var deposit in _deposits)
        {
            var request = deposit.addLootToPileRequest;
            if (request.Amount > 0 && _game.GetEntityWithId(request.PileId) is { } pile)
                AddPending(piles, pile, request.Amount);
        }
        foreach (var guest in _billed)
        {
            if (guest.Bill <= 0 || _payment.PileFor(guest) is not { } pile)
                continue;
            var perItem = pile.hasPileItemAmount ? Math.Max(1, pile.PileItemAmount) : 1;
            var items = guest.Bill / perItem;
            if (items > 0)
                AddPending(piles, pile, items);
        }
    }

    private static void AddPending(List<LootPile.Snapshots.LootPileSnapshot> piles, GameEntity pile, int items)
    {
        if (!pile.hasSceneEntityGuid)
            return;
        foreach (var snapshot in piles)
        {
            if (snapshot is not null && string.Equals(snapshot.SceneEntityGuid, pile.SceneEntityGuid, StringComparison.Ordinal))
            {
                snapshot.PendingSpawns += items;
                return;
            }
        }
    }
}
