/*
 * Checks what RevealSwordLootOnOrderFinishedSystem does with stand-up requests while sword loot is
 * hidden and once it is marked revealed. Helpers build guests with an attached sword object, a
 * hidden loot entity and the requests in a context private to the test. The system then executes a
 * single time, and the results are read from the loot's flag and from the active state of the
 * scene objects.
 */
using Code.Gameplay.Customers.Behaviours;
using Code.Gameplay.Customers.Systems;
using Code.Gameplay.Loot.Providers;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Customers;

/// <summary>The sword-carrying guests that stand up from their meal while the sword loot is still hidden.</summary>
public sealed class SwordLeftBehindTests : IDisposable
{
    private readonly EngineLoop _loop = new(new TestClock());
    private readonly Contexts _contexts = new();
    /// <summary>
    /// Guests and loot draw from one counter, so the id in a stand-up request matches a single
    /// entity.
    /// </summary>
    private int _nextId = 1;

    private GameContext Game => _contexts.game;

    /// <summary>
    /// xUnit builds a new instance for each test, so the loop ended here served one test.
    /// </summary>
    public void Dispose() => _loop.Shutdown();

    /// <summary>
    /// The sword object is left active as created, which is what makes a later inactive state
    /// evidence that the system hid it.
    /// </summary>
    private (GameEntity Guest, SceneObject Sword) SwordGuest()
    {
        var view = new SceneObject("Guest");
        var sword = new SceneObject("Sword");
        var attachment = view.AddComponent<SwordAttachment>();
        attachment.sword = sword;
        var guest = Game.CreateEntity().AddId(_nextId++).AddSwordAttachment(attachment);
        guest.isCustomer = true;
        return (guest, sword);
    }

    private GameEntity HiddenSwordLoot()
    {
        var view = new SceneObject("Sword loot");
        view.SetActive(false);
        var loot = Game.CreateEntity().AddId(_nextId++).AddView(view.AddComponent<EntityView>()).AddSwordLootAnimator(view.AddComponent<SwordLootAnimator>());
        loot.isSwordLoot = true;
        loot.isLoot = true;
        return loot;
    }

    private void StandUp(GameEntity guest) => Game.CreateEntity().AddStandUpRequest(guest.Id).isRequest = true;

    [Fact]
    public void EverySwordGuestStandingUpInOneFrameLosesItsSwordAndTheLootShowsOnce()
    {
        using var clock = new Marrowby.Platform.Tasks.TestFrameClock();
        var system = new RevealSwordLootOnOrderFinishedSystem(Game);
        var loot = HiddenSwordLoot();
        var (first, firstSword) = SwordGuest();
        // This customer has no sword attachment and its request sits between the two sword guests'
        // requests, so handling it must not stop the second sword from being hidden.
        var plain = Game.CreateEntity().AddId(_nextId++);
        plain.isCustomer = true;
        var (second, secondSword) = SwordGuest();
        // Carries a sword but gets no request, so its sword has to stay visible.
        var (seated, seatedSword) = SwordGuest();
        StandUp(first);
        StandUp(plain);
        StandUp(second);

        system.Execute();

        Assert.True(loot.isRevealed);
        Assert.True(loot.View.gameObject.activeSelf);
        Assert.False(firstSword.activeSelf);
        Assert.False(secondSword.activeSelf);
        Assert.True(seatedSword.activeSelf);
    }

    [Fact]
    public void OnceTheSwordLootShowsGuestsKeepTheirSwords()
    {
        using var clock = new Marrowby.Platform.Tasks.TestFrameClock();
        var system = new RevealSwordLootOnOrderFinishedSystem(Game);
        var loot = HiddenSwordLoot();
        // The loot's view stays inactive here, so the expected result hangs on the revealed flag
        // and not on what is visible.
        loot.isRevealed = true;
        var (guest, sword) = SwordGuest();
        StandUp(guest);

        system.Execute();

        Assert.True(sword.activeSelf);
    }
}
