/*
 * Keeps the enabled snow cutouts in two lists, one for spheres and one for boxes. Cutout
 * behaviours add themselves when enabled or injected and remove themselves when disabled; readers
 * get the live lists, so they must not register or unregister while looping over them.
 */
using Code.Gameplay.Environment.SnowSystem.Behaviours;

namespace Code.Gameplay.Environment.SnowSystem.Services;

/// <summary>The cutouts that cut the snow this frame, in the order they were enabled.</summary>
public interface IDynamicSnowCutoutsRepository
{
    List<DynamicSnowCutout> Cutouts { get; }

    List<DynamicSnowCutoutBox> BoxCutouts { get; }

    void Register(DynamicSnowCutout cutout);

    void Unregister(DynamicSnowCutout cutout);

    void RegisterBox(DynamicSnowCutoutBox cutout);

    void UnregisterBox(DynamicSnowCutoutBox cutout);
}

public sealed class DynamicSnowCutoutsRepository : IDynamicSnowCutoutsRepository
{
    public List<DynamicSnowCutout> Cutouts { get; } = new();

    public List<DynamicSnowCutoutBox> BoxCutouts { get; } = new();

    public void Register(DynamicSnowCutout cutout)
    {
        // Keeps one entry per cutout however often it joins; Unregister removes a single entry, so
        // a duplicate would outlive it.
        if (!Cutouts.Contains(cutout))
            Cutouts.Add(cutout);
    }

    public void Unregister(DynamicSnowCutout cutout) => Cutouts.Remove(cutout);

    public void RegisterBox(DynamicSnowCutoutBox cutout)
    {
        if (!BoxCutouts.Contains(cutout))
            BoxCutouts.Add(cutout);
    }

    public void UnregisterBox(DynamicSnowCutoutBox cutout) => BoxCutouts.Remove(cutout);
}
