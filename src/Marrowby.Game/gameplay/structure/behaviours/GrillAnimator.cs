using Code.Gameplay.Loot;
using Code.Gameplay.Structure.Queries;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Particles;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>The grill's view: a puff of smoke rises from the grid each time a piece comes off it grilled.</summary>
public class GrillAnimator : StructureQueryListener
{
    [Serialized] private ParticleSystem? grilledVfx = null;

    public void Construct(IStructureQuery structureQuery) => SetStructureQuery(structureQuery);

    public int GrilledCount { get; private set; }

    protected override void Subscribe(IStructureQuery query) => query.OnGrillItemProcessed += HandleGrillItemProcessed;

    protected override void Unsubscribe(IStructureQuery query) => query.OnGrillItemProcessed -= HandleGrillItemProcessed;

    private void HandleGrillItemProcessed(int grillId, ItemTypeId itemTypeId)
    {
        if (grillId != OwnId)
            return;
        GrilledCount++;
        if (!IsNullOrDestroyed(grilledVfx))
            grilledVfx!.Play();
    }
}
