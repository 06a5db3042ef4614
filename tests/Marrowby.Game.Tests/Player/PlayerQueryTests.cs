/*
 * Checks PlayerQuery against bare Contexts, with entities built by hand and no game loop running.
 * The constructor hooks a list to the query's event, and xUnit creates a new instance for each
 * case, so neither entities nor recorded notifications carry over.
 */
using System.Numerics;
using Code.Gameplay.Player.Queries;
using Xunit;

namespace Marrowby.Game.Tests.Player;

public sealed class PlayerQueryTests
{
    private readonly Contexts _contexts = new();
    private readonly PlayerQuery _query;
    private readonly List<bool> _notified = new();

    public PlayerQueryTests()
    {
        _query = new PlayerQuery(_contexts.game);
        _query.OnPlayerIndoorsChanged += _notified.Add;
    }

    [Fact]
    public void WithoutAPlayerTheQueryAnswersZeroOriginAndOutdoors()
    {
        // Has an id and a position but no player flag, so a query that took just any entity would
        // answer 3 here.
        _contexts.game.CreateEntity().AddId(3).AddWorldPosition(new Vector3(1, 2, 3));

        Assert.Equal(0, _query.GetPlayerId());
        Assert.Equal(Vector3.Zero, _query.GetPlayerPosition());
        Assert.False(_query.IsPlayerIndoors());
    }

    [Fact]
    public void ThePlayerIsFoundByIdPositionAndIndoorsState()
    {
        var player = _contexts.game.CreateEntity().AddId(57).AddWorldPosition(new Vector3(4, 0, -2));
        player.isPlayer = true;
        player.isPlayerIndoors = true;

        Assert.Equal(57, _query.GetPlayerId());
        Assert.Equal(new Vector3(4, 0, -2), _query.GetPlayerPosition());
        Assert.True(_query.IsPlayerIndoors());
    }

    [Theory]
    [InlineData(new[] { true }, new[] { true })]
    [InlineData(new[] { true, false }, new[] { false })]
    [InlineData(new[] { true, false, true }, new[] { true })]
    [InlineData(new bool[0], new bool[0])]
    public void IndoorsChangesOfOneFrameGiveOneNotificationWithTheFinalState(bool[] changes, bool[] expected)
    {
        var player = _contexts.game.CreateEntity().AddId(1);
        player.isPlayer = true;
        foreach (var indoors in changes)
            player.isPlayerIndoors = indoors;

        // Until this call the changes are only collected. For { true, false } the flag ends where
        // it began, yet one false is still expected; with no change at all, nothing is.
        _query.ReactToChanges();

        Assert.Equal(expected, _notified);
    }
}
