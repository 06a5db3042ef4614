using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Structure.Services;

public interface IStructureConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class StructureConfigsService : LabelledConfigsService, IStructureConfigsService
{
    public const string StructureConfigsLabel = "structure_configs";

    public StructureConfigsService(IAssetsService assets) : base(assets, StructureConfigsLabel)
    {
    }
}
