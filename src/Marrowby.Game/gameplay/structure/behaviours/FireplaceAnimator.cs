/*
 * Switches a fireplace between its cold and burning looks and hands itself to the entity as a
 * component, through which other code can reach it. SetOnFire and StopFire act on a change of
 * state, while ShowFire and HideFire apply a look unconditionally. IsOnFire is the state they
 * share.
 */
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Particles;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>The fireplace's view: snow lies in it while it is cold, the fire's particles play while it burns.</summary>
public class FireplaceAnimator : EntityComponentProvider
{
    [Serialized] private ParticleSystem? fireParticle = null;
    [Serialized] private SceneObject? snowModel = null;

    public bool IsOnFire { get; private set; }

    public override void RegisterComponents()
    {
        if (Entity is { } entity)
            entity.ReplaceFireplaceAnimator(this);
    }

    public override void UnregisterComponents()
    {
        // A disabled entity or one already without the component is left alone, so a repeated call
        // does no harm.
        if (Entity is { isEnabled: true, hasFireplaceAnimator: true } entity)
            entity.RemoveFireplaceAnimator();
    }

    public void SetOnFire()
    {
        // Repeated calls while burning do not restart the particles.
        if (!IsOnFire)
            ShowFire();
    }

    public void StopFire()
    {
        // IsOnFire begins as false, so a StopFire before any fire changes nothing; HideFire sets
        // the cold look even then.
        if (IsOnFire)
            HideFire();
    }

    public void ShowFire()
    {
        IsOnFire = true;
        if (!IsNullOrDestroyed(snowModel))
            snowModel!.SetActive(false);
        if (!IsNullOrDestroyed(fireParticle))
            fireParticle!.Play();
    }

    public void HideFire()
    {
        IsOnFire = false;
        if (!IsNullOrDestroyed(snowModel))
            snowModel!.SetActive(true);
        if (!IsNullOrDestroyed(fireParticle))
            fireParticle!.Stop();
    }
}
