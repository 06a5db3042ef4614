/*
 * Steps PickupCeremonyFeature through frames of a CharacterWorld to check how loot-collected
 * events become a ceremony on the player. CeremonyRig binds the two fake config services, adds the
 * feature and builds a player and a camera. A test fills the fakes through Marked, raises events
 * through Collected, steps frames and then reads components and groups. Items have to be marked
 * before the frames that handle their events, because the fakes answer from the lists that Marked
 * fills. Disposing the rig disposes its world.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.PickupCeremony;
using Code.Gameplay.Tools;
using Code.Gameplay.Tools.Configs;
using Code.Gameplay.Tools.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Characters;

public sealed class PickupCeremonyTests
{
    private sealed class Items : IItemConfigsService
    {
        public readonly List<ItemConfig> Configs = new();

        public IReadOnlyList<ItemConfig> GetAllConfigs() => Configs;

        /// <summary>
        /// Takes the first match in insertion order, so a second config for the same item would be
        /// ignored. An item that was never marked, such as Wood in the first test, finds nothing.
        /// </summary>
        public ItemConfig? GetItemConfig(ItemTypeId itemTypeId) => Configs.FirstOrDefault(c => c.LootType == itemTypeId);

        public void LoadConfigs()
        {
        }
    }

    private sealed class Tools : IToolsConfigsService
    {
        public readonly List<ToolConfig> Configs = new();

        public ToolConfig? GetToolConfig(ToolTypeId toolTypeId) => Configs.FirstOrDefault(c => c.toolTypeId == toolTypeId);

        public ToolConfig? GetToolConfigByItemType(ItemTypeId itemTypeId) => Configs.FirstOrDefault(c => c.itemTypeId == itemTypeId);

        public void LoadConfigs()
        {
        }
    }

    private sealed class CeremonyRig : IDisposable
    {
        public readonly CharacterWorld World = new();
        public readonly Items ItemConfigs = new();
        public readonly Tools ToolConfigs = new();
        public readonly GameEntity Player;
        public readonly SceneObject Hand = new("Hand");

        public CeremonyRig()
        {
            // The fakes are bound before the feature is added, so its systems find them whenever
            // they are resolved. The rig keeps the same instances, which lets a test add configs
            // after construction.
            World.Container.Bind<IItemConfigsService>().FromInstance(ItemConfigs);
            World.Container.Bind<IToolsConfigsService>().FromInstance(ToolConfigs);
            World.WithPlayerSystem<PickupCeremonyFeature>();
            (Player, _) = World.RigidbodyUnit(50, Vector3.Zero, speed: 5f);
            Player.isPlayer = true;
            Player.AddWorldRotation(Quaternion.Identity).AddLookDirection(Vector3.UnitZ).AddRotationSpeed(20f).AddToolHolder(Hand.Transform);
            // The camera looks along +z from behind, so facing it means turning round.
            World.Unit(51, new Vector3(0f, 9f, -9f)).AddTargetId(50).AddWorldRotation(EngineMath.Euler(45f, 0f, 0f))
                .AddCamera(new SceneObject("Camera").AddComponent<Marrowby.Platform.Engine.Camera>());
        }

        /// <summary>
        /// Names the clip and the model after the item, which is what the tests compare: Axe gives
        /// "Axe_Pickup" and "Axe_model". Without a tool the item still has a clip, but a lookup by
        /// item type finds no tool config.
        /// </summary>
        public void Marked(ItemTypeId item, float clipSeconds, bool withTool)
        {
            ItemConfigs.Configs.Add(ItemConfig.Create(item, takesInventorySlot: false, category: ItemCategory.Tool,
                pickupCeremonyClip: new AnimationClip { Name = item + "_Pickup", Length = clipSeconds }));
            if (withTool)
                ToolConfigs.Configs.Add(new ToolConfig { itemTypeId = item, toolAsset = new AssetReference(item + "_model") });
        }

        /// <summary>
        /// The default collector, 50, is the id the rig gave its player; another id stands for
        /// somebody else's pickup.
        /// </summary>
        public void Collected(ItemTypeId item, int collector = 50) =>
            World.Container.Resolve<IEntityFactory>().Event().AddLootCollectedEvent(collector, 1, item, "", Vector3.Zero);

        public GameEntity[] Weapons() => World.Game.GetGroup(GameMatcher.PickupCeremonyWeapon).GetEntities();

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TwoPickupsPlayOneAfterTheOtherWhileThePlayerStandsFacingTheCameraUnhurt()
    {
        using var rig = new CeremonyRig();
        rig.Marked(ItemTypeId.Axe, 0.4f, withTool: true);
        rig.Marked(ItemTypeId.Pickaxe, 0.4f, withTool: true);
        // The player is already walking when the loot arrives, so the zero direction asserted
        // later has to come from the ceremony.
        rig.Player.ReplaceMovementDirection(Vector3.UnitX);
        rig.World.Frames(2);
        rig.Collected(ItemTypeId.Axe);
        rig.Collected(ItemTypeId.Pickaxe);
        // Wood has no config here, so it must not queue: with the axe playing, the pickaxe is the
        // one pending entry.
        rig.Collected(ItemTypeId.Wood);

        rig.World.Frames(2);
        var player = rig.Player;
        Assert.True(player.isPlayingPickupCeremony && player.isInvulnerable);
        Assert.Equal("Axe_Pickup", player.PickupAnimationClip.Name);
        Assert.Equal(Vector3.Zero, player.MovementDirection);
        var weapon = Assert.Single(rig.Weapons());
        Assert.Equal("Axe_model", weapon.ViewAssetReference.AssetGUID);
        Assert.Same(rig.Hand.Transform, weapon.Parent);
        Assert.Single(rig.World.Game.GetGroup(GameMatcher.PendingPickupCeremony).GetEntities());

        // The position is taken once the ceremony is running; eight more frames without a change
        // show that the player stands still, while the same frames give it time to turn from +z to
        // -z.
        var at = player.WorldPosition;
        rig.World.Frames(8);
        Assert.Equal(at, player.WorldPosition);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, player.WorldRotation)) < 0.1f);
        Assert.True(player.isPlayingPickupAnimation);

        var frames = 0;
        // Stops at the end of the first ceremony. The cap of 50 frames keeps a ceremony that never
        // ends from hanging the run; the asserts after the loop then fail instead.
        while (player.isPlayingPickupCeremony && frames++ < 50)
            rig.World.Frames(1);
        Assert.False(player.isInvulnerable);
        Assert.True(weapon.isDestructed);
        // The second ceremony starts one frame after the first ends, and taking it empties the
        // queue.
        rig.World.Frames(1);
        Assert.True(player.isPlayingPickupCeremony);
        Assert.Equal("Pickaxe_Pickup", player.PickupAnimationClip.Name);
        Assert.Empty(rig.World.Game.GetGroup(GameMatcher.PendingPickupCeremony).GetEntities());
    }

    [Fact]
    public void AnItemWithoutAToolModelIsPresentedEmptyHanded()
    {
        using var rig = new CeremonyRig();
        rig.Marked(ItemTypeId.Sword, 0.2f, withTool: false);
        rig.Collected(ItemTypeId.Sword);
        rig.Collected(ItemTypeId.Sword, collector: 77); // not the player's pickup

        rig.World.Frames(2);
        Assert.True(rig.Player.isPlayingPickupCeremony);
        Assert.Empty(rig.Weapons());
        // A missing model is reported as a warning and the ceremony goes on without a weapon
        // entity; the last assert rules out errors and exceptions.
        Assert.Contains(rig.World.Log, l => l.Type == LogType.Warning && l.Text.Contains("Sword has no tool model"));

        rig.World.Frames(40);
        Assert.False(rig.Player.isPlayingPickupCeremony);
        Assert.Empty(rig.World.Game.GetGroup(GameMatcher.PendingPickupCeremony).GetEntities());
        Assert.DoesNotContain(rig.World.Log, l => l.Type is LogType.Error or LogType.Exception);
    }
}
