using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.ResourceRequirementZones.Behaviours;
using Code.Gameplay.Zones.Views;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Game.Tests.UI;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The zone views on the shipped widget templates, bound to scripted zones: what each shows for an empty, partial or
/// full zone or a zone that is gone; one widget however many events arrive while it opens; open and close on
/// availability or the player's presence; and the faults that would leave a zone without its widget for good (a failed
/// opening) or leave a widget behind (a close or the view's end while the widget still opens).
/// </summary>
public sealed partial class ZoneViewTests : IDisposable
{
    private const int ZoneId = 42;
    private const int OtherZone = 43;
    private const string TimedGuid = "c1d2e3f4-a5b6-4c7d-8e9f-0a1b2c3d4e5f";
    private const string BubbleGuid = "e3f4a5b6-c7d8-4e9f-8a0b-2c3d4e5f6a71";
    private const string GrillGuid = "d2e3f4a5-b6c7-4d8e-9f0a-1b2c3d4e5f60";
    private const string InfoGuid = "f4a5b6c7-d8e9-4f0a-9b1c-3d4e5f6a7b82";
    private const string PanelGuid = "5b7e2c1a-9d43-4f6e-8a21-c3f0d9e4b715";
    private const string MissingGuid = "00000000-0000-4000-8000-00000000dead";

    private readonly GameplayUiFixture f = new();
    private readonly WorldOverlayWindow _overlay;

    public ZoneViewTests() => _overlay = f.Open<WorldOverlayWindow>();

    public void Dispose() => f.Dispose();

    private static RequiredResourceEntry E(ItemTypeId type, int amount) => new(type, amount);

    private void Zone(float progress, List<RequiredResourceEntry> initial, List<RequiredResourceEntry> left) =>
        f.Zones.Zones[ZoneId] = (progress, initial, left);

    /// <summary>A zone object with its view, attached to a zone entity the way the scene does it.</summary>
    private (T View, GameEntity Entity) Place<T>(Action<T> configure, bool active = true) where T : EntityDependant
    {
        var zone = new SceneObject("Zone " + typeof(T).Name);
        var entityView = zone.AddComponent<EntityView>();
        var view = zone.AddComponent<T>();
        view.SetEntityView(entityView);
        configure(view);
        f.Ui.Container.Inject(view);
        foreach (var old in f.Contexts.game.GetEntities().Where(e => e.hasId && e.Id == ZoneId))
            old.Destroy();
        var entity = f.Contexts.game.CreateEntity();
        entity.AddId(ZoneId);
        entityView.AttachEntity(entity);
        // As in the scene: every zone object wakes and is attached, then those of unavailable zones are hidden.
        zone.SetActive(active);
        return (view, entity);
    }

    private static WidgetConfig Config(string guid) => WidgetConfig.CreateForTest(guid);

    private List<T> Open<T>() where T : WidgetBase =>
        _overlay.Transform.GetComponentsInChildren<T>(includeInactive: true).Where(w => w.IsOpen).ToList();

    /// <summary>Closed and given back once: of two new openings of the guid, exactly one reuses it.</summary>
    private void AssertPooledOnce<T>(string guid, T closed) where T : WidgetBase
    {
        Assert.False(closed.IsOpen);
        var first = f.OpenWidget<T>(guid);
        var second = f.OpenWidget<T>(guid);
        Assert.NotSame(first, second);
        Assert.True(ReferenceEquals(first, closed) || ReferenceEquals(second, closed), "the closed widget was not reused from the pool");
    }
}
