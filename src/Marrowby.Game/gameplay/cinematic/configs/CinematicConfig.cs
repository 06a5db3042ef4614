/*
 * Pairs a cinematic type with the asset reference that CinematicFactory gives the new entity as
 * its view; CinematicConfigsService keys its dictionary by the type, so a second loaded config of
 * one type makes its Add throw.
 */
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Cinematic.Configs;

/// <summary>One cinematic: its type and the template that holds its timeline.</summary>
public sealed class CinematicConfig
{
    [Serialized] private CinematicTypeId cinematicTypeId;
    [Serialized] private AssetReference cinematicAsset = new();

    public CinematicConfig()
    {
    }

    public CinematicConfig(CinematicTypeId cinematicTypeId, AssetReference cinematicAsset)
    {
        this.cinematicTypeId = cinematicTypeId;
        this.cinematicAsset = cinematicAsset;
    }

    public CinematicTypeId CinematicTypeId => cinematicTypeId;

    public AssetReference CinematicAsset => cinematicAsset;
}
