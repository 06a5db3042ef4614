using Code.Gameplay.Structure.Queries;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Particles;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>
/// A cleanable structure's view (bed, chest, room table): when it gets dirty its clip player plays
/// <see cref="dirtyClip"/>, when it is cleaned <see cref="cleanClip"/> and the <see cref="cleanVfx"/> sparkle. What
/// a clip shows is the clip's own data (the shipped ones switch the dirt's pieces on and off).
/// </summary>
public class CleanAnimator : StructureQueryListener
{
    [Serialized] private AnimationPlayer? clipPlayer = null;
    [Serialized] private ClipTransition? cleanClip = null;
    [Serialized] private ClipTransition? dirtyClip = null;
    [Serialized] private ParticleSystem? cleanVfx = null;

    public void Construct(IStructureQuery structureQuery) => SetStructureQuery(structureQuery);

    public AnimationPlayer? ClipPlayer => clipPlayer;

    protected override void Subscribe(IStructureQuery query) => query.OnDirtyChanged += HandleDirtyChanged;

    protected override void Unsubscribe(IStructureQuery query) => query.OnDirtyChanged -= HandleDirtyChanged;

    private void HandleDirtyChanged(int structureId, bool isDirty)
    {
        if (structureId != OwnId)
            return;
        var clip = isDirty ? dirtyClip : cleanClip;
        if (!IsNullOrDestroyed(clipPlayer) && clip is { IsValid: true })
            clipPlayer!.Play(clip);
        if (!isDirty && !IsNullOrDestroyed(cleanVfx))
            cleanVfx!.Play();
    }
}
