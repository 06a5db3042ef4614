using Code.Gameplay.Environment.SnowSystem.Behaviours;
using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Environment.SnowSystem;

/// <summary>The snow cover's scene components and its material, as content documents name them.</summary>
public static class SnowContentTypes
{
    public static void Register(ContentTypeRegistry registry) => registry
        .RegisterComponent<SnowService>("SnowService")
        .RegisterComponent<DynamicSnowCutout>("DynamicSnowCutout")
        .RegisterComponent<DynamicSnowCutoutBox>("DynamicSnowCutoutBox")
        .RegisterComponent<SnowCutout>("SnowCutout")
        .RegisterAsset<SnowMaterial>("SnowMaterial");
}
