/*
 * Fills a registry that ties the type names written in content documents to C# types.
 * CreateRegistry starts from a registry that holds the engine's types and passes it to Register,
 * which adds a chain of its own, calls RegisterUi for the interface, and then hands the same
 * registry to the registration classes of the separate features. No state is kept here: everything
 * ends up in the registry that the caller supplies or receives. The names are part of the content
 * format, so changing one here means changing the documents that use it.
 */
using Code.Common.Providers;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.UI.Animations;
using Code.UI.Common;
using Code.UI.Joystick;
using Code.UI.Windows;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.Infrastructure.Content;

/// <summary>
/// The types the game's content documents may name. Every scene component placed by a document and every data asset
/// type is listed here under its short name; add new ones beside the others.
/// </summary>
public static class GameContentTypes
{
    /// <summary>
    /// Builds the full registry in one call: engine types first, then all that Register adds. The
    /// result is not cached, so each call runs every registration again; a caller that needs the
    /// registry in several places should hold on to the one it got.
    /// </summary>
    public static ContentTypeRegistry CreateRegistry()
    {
        var registry = ContentTypeRegistry.CreateWithEngineTypes();
        Register(registry);
        return registry;
    }

    /// <summary>
    /// Adds the game's types to a registry made elsewhere and changes that registry in place, which
    /// is why nothing is returned. It does not add the engine's types; a caller that needs those
    /// starts from CreateRegistry or brings a registry that already has them.
    /// </summary>
    public static void Register(ContentTypeRegistry registry)
    {
        // The type argument gives the class, and the string gives the name a document uses for it.
        // The strings are literals, so renaming a class in C# leaves its document name as it was,
        // while editing the string cuts off documents that still use the old one. The namespace is
        // not part of the name: Code.Gameplay.Camera.Behaviours.CameraView is entered as plain
        // CameraView, so a new type needs a short name that no other registration has taken.
        // Components that sit on scene objects go through RegisterComponent, and data assets such
        // as PlayerConfig through RegisterAsset.
        registry
            .RegisterComponent<EntityView>("EntityView")
            .RegisterComponent<DefaultSceneGameEntityView>("DefaultSceneGameEntityView")
            .RegisterComponent<MeshRendererProvider>("MeshRendererProvider")
            .RegisterComponent<MeshFilterProvider>("MeshFilterProvider")
            .RegisterComponent<RigidbodyProvider>("RigidbodyProvider")
            .RegisterComponent<MeshFilter>("MeshFilter")
            .RegisterComponent<Rigidbody>("Rigidbody")
            .RegisterComponent<BoxCollider>("BoxCollider")
            .RegisterComponent<SphereCollider>("SphereCollider")
            .RegisterComponent<CapsuleCollider>("CapsuleCollider")
            .RegisterComponent<TransformProvider>("TransformProvider")
            .RegisterComponent<Code.Gameplay.Collisions.CollisionBehaviour>("CollisionBehaviour")
            .RegisterComponent<Code.Gameplay.Player.Scene.PlayerSpawnerSceneEntity>("PlayerSpawnerSceneEntity")
            .RegisterComponent<Code.Gameplay.Camera.Behaviours.CameraView>("CameraView")
            .RegisterComponent<Code.Gameplay.Camera.Behaviours.FaceToCamera>("FaceToCamera")
            .RegisterComponent<Code.Gameplay.Camera.Behaviours.FadeInCameraWay>("FadeInCameraWay")
            .RegisterComponent<Code.Gameplay.Vfx.Behaviours.VfxAnimator>("VfxAnimator")
            .RegisterComponent<Code.Gameplay.Lifetime.Behaviours.DamageSoundReactor>("DamageSoundReactor")
            .RegisterComponent<Code.Gameplay.Lifetime.Healthbar.Behaviours.HealthbarAnimator>("HealthbarAnimator")
            .RegisterComponent<Code.Gameplay.Cinematic.Behaviours.CinematicDirector>("CinematicDirector")
            .RegisterComponent<Marrowby.Platform.Animation.TimelinePlayer>("TimelinePlayer")
            .RegisterAsset<Code.Gameplay.Player.Configs.PlayerConfig>("PlayerConfig")
            .RegisterAsset<Code.Gameplay.Customers.Configs.CustomerOrderRosterConfig>("CustomerOrderRosterConfig")
            .RegisterAsset<Code.Gameplay.Camera.Configs.CameraConfig>("CameraConfig")
            .RegisterAsset<Code.Gameplay.Movement.PanConfig>("PanConfig")
            .RegisterAsset<Code.Gameplay.Vfx.Configs.AssetConfig>("AssetConfig")
            .RegisterAsset<Code.Gameplay.Cinematic.Configs.CinematicConfig>("CinematicConfig");
        // The interface types are added as part of this method, so a caller of Register does not
        // call RegisterUi as well; doing so would enter the same names a second time.
        RegisterUi(registry);
        // From here each feature adds its own types to the same registry. A new registration class
        // takes effect only once it has a line in this list. The namespace is written out in full
        // because, inside Code.Infrastructure, a bare BehaviourTree would mean
        // Code.Infrastructure.BehaviourTree and not the gameplay namespace.
        Code.Gameplay.BehaviourTree.BehaviourTreeContentTypes.Register(registry);
        Code.Gameplay.Zones.ZonesContentTypes.Register(registry);
        Code.Gameplay.Structure.StructureContentTypes.Register(registry);
        Code.Gameplay.Pathfinding.PathfindingContentTypes.Register(registry);
        Code.Gameplay.Environment.SnowSystem.SnowContentTypes.Register(registry);
        Code.Gameplay.Items.ItemsContentTypes.Register(registry);
        // Customer types are entered in two places: CustomerOrderRosterConfig is in the chain
        // above, and this call adds what the feature registers itself. Look in both before adding
        // another customer type.
        Code.Gameplay.Customers.CustomersContentTypes.Register(registry);
        Code.Gameplay.Workers.WorkersContentTypes.Register(registry);
        Code.Gameplay.Enemy.CombatContentTypes.Register(registry);
        // The widgets that show quests, such as QuestWidget and QuestTimerWidget, are entered by
        // RegisterUi and not in the chain above.
        Code.Gameplay.Quests.QuestsContentTypes.Register(registry);
        // The audio types come from the QuorrinKit namespace and not from a Code.Gameplay feature,
        // but they go into the same registry, so their names must not clash with the game's own.
        QuorrinKit.Audio.AudioContentTypes.Register(registry);
    }

    /// <summary>The interface's nodes, graphics, controls, windows and widgets, and the window and widget configs.</summary>
    public static void RegisterUi(ContentTypeRegistry registry)
    {
        // The icon picture is registered differently from the rest: its name comes from
        // IconPictureDocument itself, and it brings a reader. The lambda is only handed over here;
        // when called, it gives the source's text and path to IconPictureDocument.Read. The other
        // entries follow the same naming as in Register, and several short names lie close
        // together: ItemWidget belongs to the defeat window's namespace, while
        // InventoryItemWidget, RequiredItemWidget and RequiredResourceItemWidget are separate
        // classes for the HUD, quests and world overlay. Check the whole chain before choosing a
        // name for a new widget.
        registry
            .RegisterDocumentAsset(Code.UI.Common.IconPictureDocument.DocumentType, source => Code.UI.Common.IconPictureDocument.Read(source.Text, source.Path))
            .RegisterComponent<RectTransform>("RectTransform")
            .RegisterComponent<Canvas>("Canvas")
            .RegisterComponent<CanvasGroup>("CanvasGroup")
            .RegisterComponent<RectMask>("RectMask")
            .RegisterComponent<Image>("Image")
            .RegisterComponent<Text>("Text")
            .RegisterComponent<ScrollView>("ScrollView")
            .RegisterComponent<UiParticleEmitter>("UiParticleEmitter")
            .RegisterComponent<Button>("Button")
            .RegisterComponent<ButtonScaleAnimation>("ButtonScaleAnimation")
            .RegisterComponent<Code.UI.Common.ButtonVibration>("ButtonVibration")
            .RegisterComponent<WindowFadeAnimations>("WindowFadeAnimations")
            .RegisterComponent<ProgressBar>("ProgressBar")
            .RegisterComponent<UiHolder>("UiHolder")
            .RegisterComponent<LoadingWindow>("LoadingWindow")
            .RegisterComponent<FadeWindow>("FadeWindow")
            .RegisterComponent<ErrorWindow>("ErrorWindow")
            .RegisterComponent<RateUsWindow>("RateUsWindow")
            .RegisterComponent<MovedProgressWindow>("MovedProgressWindow")
            .RegisterComponent<CorvantisSpace.Desktop.ConsentWindow>("ConsentWindow")
            .RegisterComponent<CorvantisSpace.Desktop.AdOverlayWindow>("AdOverlayWindow")
            .RegisterComponent<CorvantisSpace.CorvantisLocalizationText>("CorvantisLocalizationText")
            .RegisterComponent<CorvantisSpace.Desktop.AmazonMaxDemo>("AmazonMaxDemo")
            .RegisterComponent<JoystickWindow>("JoystickWindow")
            .RegisterComponent<JoystickWidget>("JoystickWidget")
            .RegisterComponent<HorizontalLayout>("HorizontalLayout")
            .RegisterComponent<HudWindow>("HudWindow")
            .RegisterComponent<Code.UI.Hud.InventoryItemWidget>("InventoryItemWidget")
            .RegisterComponent<Code.UI.Hud.InventoryRootWidget>("InventoryRootWidget")
            .RegisterComponent<Code.UI.Hud.InventoryCurrencyWidget>("InventoryCurrencyWidget")
            .RegisterComponent<Code.UI.Hud.InventoryResourcesWidget>("InventoryResourcesWidget")
            .RegisterComponent<Code.UI.Hud.InventoryCapacityWidget>("InventoryCapacityWidget")
            .RegisterComponent<SettingsWindow>("SettingsWindow")
            .RegisterComponent<Code.UI.Settings.SettingWidget>("SettingWidget")
            .RegisterComponent<Code.UI.Settings.UsageDataSettingWidget>("UsageDataSettingWidget")
            .RegisterComponent<Code.UI.Settings.FramerateSettingsWidget>("FramerateSettingsWidget")
            .RegisterComponent<DefeatWindow>("DefeatWindow")
            .RegisterComponent<Code.UI.Defeat.DefeatLostLootWidget>("DefeatLostLootWidget")
            .RegisterComponent<Code.UI.Defeat.ItemWidget>("ItemWidget")
            .RegisterComponent<QuestWindow>("QuestWindow")
            .RegisterComponent<Code.UI.Quests.QuestWidget>("QuestWidget")
            .RegisterComponent<Code.UI.Quests.QuestRequirementsLayoutWidget>("QuestRequirementsLayoutWidget")
            .RegisterComponent<Code.UI.Quests.QuestItemsRequirementWidget>("QuestItemsRequirementWidget")
            .RegisterComponent<Code.UI.Quests.RequiredItemWidget>("RequiredItemWidget")
            .RegisterComponent<Code.UI.Quests.QuestTimerWidget>("QuestTimerWidget")
            .RegisterComponent<Code.UI.Ads.InterstitialBarWidget>("InterstitialBarWidget")
            .RegisterComponent<WorldOverlayWindow>("WorldOverlayWindow")
            .RegisterComponent<Code.UI.World.FollowRoot>("FollowRoot")
            .RegisterComponent<Code.UI.World.WorldWidgetObstacle>("WorldWidgetObstacle")
            .RegisterComponent<Code.UI.World.PivotFollower>("PivotFollower")
            .RegisterComponent<Code.UI.World.WidgetAnimations>("WidgetAnimations")
            .RegisterComponent<Code.UI.World.HealthbarWidget>("HealthbarWidget")
            .RegisterComponent<Code.UI.World.HealthbarAnimation>("HealthbarAnimation")
            .RegisterComponent<Code.UI.World.TimedZoneWidget>("TimedZoneWidget")
            .RegisterComponent<Code.UI.World.GrillTimedZoneWidget>("GrillTimedZoneWidget")
            .RegisterComponent<Code.UI.World.BubbleZoneWidget>("BubbleZoneWidget")
            .RegisterComponent<Code.UI.World.RequiredResourceItemWidget>("RequiredResourceItemWidget")
            .RegisterComponent<Code.UI.World.InfoZoneWidget>("InfoZoneWidget")
            .RegisterComponent<Code.UI.World.StructureProgressTimerWidget>("StructureProgressTimerWidget")
            .RegisterComponent<Code.UI.World.ResourcePileWidget>("ResourcePileWidget")
            .RegisterComponent<Code.UI.World.RewardButtonWidget>("RewardButtonWidget")
            .RegisterComponent<Code.UI.World.NoConnectionBubbleWidget>("NoConnectionBubbleWidget")
            .RegisterComponent<Code.UI.World.LootNumbersWidget>("LootNumbersWidget")
            .RegisterComponent<Code.UI.World.LootNumbersWidgetAnimations>("LootNumbersWidgetAnimations")
            .RegisterComponent<Toggle>("Toggle")
            .RegisterComponent<Slider>("Slider")
            .RegisterComponent<InputField>("InputField")
            .RegisterComponent<GridLayout>("GridLayout")
            .RegisterComponent<Code.UI.Debug.DebugWindow>("DebugWindow")
            .RegisterComponent<Code.UI.Debug.DebugCategoryButton>("DebugCategoryButton")
            .RegisterComponent<Code.UI.Debug.DebugWidget>("DebugWidget")
            .RegisterComponent<Code.UI.Debug.DebugFramerateWidget>("DebugFramerateWidget")
            .RegisterComponent<Code.UI.Debug.DebugButton>("DebugButton")
            .RegisterComponent<Code.UI.Debug.DebugToggle>("DebugToggle")
            .RegisterComponent<Code.UI.Debug.DebugSlider>("DebugSlider")
            .RegisterComponent<Code.UI.Debug.GeneralDebugContentWidget>("GeneralDebugContentWidget")
            .RegisterComponent<Code.UI.Debug.ItemsDebugContentWidget>("ItemsDebugContentWidget")
            .RegisterComponent<Code.UI.Debug.DebugItemWidget>("DebugItemWidget")
            .RegisterComponent<Code.UI.Debug.DebugItemSelectionWidget>("DebugItemSelectionWidget")
            .RegisterComponent<Code.UI.Debug.BookmarksDebugContentWidget>("BookmarksDebugContentWidget")
            .RegisterComponent<Code.UI.Debug.CreateDebugBookmarkWindow>("CreateDebugBookmarkWindow")
            .RegisterAsset<WindowConfig>("WindowConfig")
            .RegisterAsset<WidgetConfig>("WidgetConfig");
    }
}
