using Code.Gameplay.Quests.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Quests;

/// <summary>Builds the quests once the scene's handlers exist: restored or fresh quests, then their targets, a saved progress made sane, then the quest window.</summary>
public sealed class QuestsInitializeFeature : Feature
{
    public QuestsInitializeFeature(ISystemFactory systems)
    {
        Add(systems.Create<InitializeQuestsSystem>());
        Add(systems.Create<SetQuestTargetProgressSystem>());
        Add(systems.Create<RepairSavedQuestProgressSystem>());
        Add(systems.Create<RestoreQuestRoadFromLodgeSystem>());
        Add(systems.Create<OpenQuestsWindowSystem>());
    }
}
