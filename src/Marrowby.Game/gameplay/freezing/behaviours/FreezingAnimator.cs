using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Freezing.Behaviours;

/// <summary>A character's frost look: raised while a freezing status is in force, lowered when it ends.</summary>
public class FreezingAnimator : EntityComponentProvider
{
    public override void RegisterComponents() => Entity?.AddFreezingAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasFreezingAnimator: true } entity)
            entity.RemoveFreezingAnimator();
    }

    public virtual void PlayFreezing()
    {
    }

    public virtual void PlayWarming()
    {
    }
}
