using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Behaviours;

/// <summary>The sword a warrior customer carries; published as the entity's SwordAttachment while its view is attached.</summary>
public class SwordAttachment : EntityComponentProvider
{
    public SceneObject? sword;

    public override void RegisterComponents() => Entity?.AddSwordAttachment(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveSwordAttachment();

    public void ShowSword() => sword?.SetActive(true);

    public void HideSword() => sword?.SetActive(false);
}
