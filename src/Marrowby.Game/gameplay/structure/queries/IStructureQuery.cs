namespace Code.Gameplay.Structure.Queries;

/// <summary>Build-timer state of structures, by structure id (0 start time and duration without a running timer).</summary>
public interface IStructureQuery
{
    bool IsBuildReadyToClaim(int structureId);
    long GetBuildStartUnixTime(int structureId);
    float GetBuildDuration(int structureId);
    bool IsPlayerNearStructure(int structureId);
}
