using Code.Gameplay.Structure.Queries;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Particles;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>
/// A cleanable structure's view (bed, chest, room table): its dirt objects show while it is dirty, and a short sparkle
/// plays when it is cleaned.
/// </summary>
public class CleanAnimator : StructureQueryListener
{
    [Serialized] private List<SceneObject?> dirtyObjects = new();
    [Serialized] private ParticleSystem? cleanVfx = null;

    public void Construct(IStructureQuery structureQuery) => SetStructureQuery(structureQuery);

    public bool IsShownDirty { get; private set; }

    protected override void Subscribe(IStructureQuery query) => query.OnDirtyChanged += HandleDirtyChanged;

    protected override void Unsubscribe(IStructureQuery query) => query.OnDirtyChanged -= HandleDirtyChanged;

    private void HandleDirtyChanged(int structureId, bool isDirty)
    {
        if (structureId != OwnId)
            return;
        IsShownDirty = isDirty;
        SetActive(dirtyObjects, isDirty);
        if (!isDirty && !IsNullOrDestroyed(cleanVfx))
            cleanVfx!.Play();
    }
}
