/*
 * Packs box colliders into two fixed vector arrays and sends them with a count as global shader
 * values, while a separate initializer sets one further global. Update calls Publish with the
 * engine's graphics queue, and Publish refills the same two arrays from the list on each call.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Code.Gameplay.Environment.Behaviours;

/// <summary>Feeds the frost shaders up to five box-shaped frost sources every frame: their centres and signed half extents.</summary>
public sealed class FrostShaderControllerDraft : Behaviour
{
    public const int MaxBoxes = 5;
    public const string BoxCenters = "_BoxCenters";
    public const string BoxSizes = "_BoxSizes";
    public const string ActiveBoxCount = "_ActiveBoxCount";

    public List<BoxCollider?> frostSources = new();

    private readonly Vector4[] _centers = new Vector4[MaxBoxes];
    private readonly Vector4[] _sizes = new Vector4[MaxBoxes];

    protected override void Update() => Publish(EngineLoop.Current.Graphics);

    public void Publish(GraphicsQueue graphics)
    {
        Array.Clear(_centers);
        Array.Clear(_sizes);
        // Sources past the fifth are ignored: seven in the list give a count of 5.
        var count = Math.Min(frostSources.Count, MaxBoxes);
        for (var i = 0; i < count; i++)
        {
            // A skipped source keeps its slot, left zero by the clear above, and is still counted,
            // so slot i stands for source i.
            if (frostSources[i] is not { } box || IsNullOrDestroyed(box))
                continue;
            var center = Vector3.Transform(box.Center, box.Transform.localToWorldMatrix);
            var scale = box.Transform.lossyScale;
            _centers[i] = new Vector4(center, 0f);
            // The scale keeps its sign: scale -2 and size 3 give -3.
            _sizes[i] = new Vector4(scale.X * box.Size.X * 0.5f, scale.Y * box.Size.Y * 0.5f, scale.Z * box.Size.Z * 0.5f, 0f);
        }
        graphics.SetGlobalVectorArray(BoxCenters, _centers);
        graphics.SetGlobalVectorArray(BoxSizes, _sizes);
        graphics.SetGlobalFloat(ActiveBoxCount, count);
    }
}

/// <summary>Turns the frost tint of the shaders fully on; run once at start-up.</summary>
public static class GlobalFrostTintInitializer
{
    public const string FrostGlobalInfluence = "_FrostGlobalInfluence";

    public static void Initialize(GraphicsQueue graphics) => graphics.SetGlobalFloat(FrostGlobalInfluence, 1f);
}
