using Code.Common.Extensions;
using Code.UI.Windows;
using Marrowby.Platform.Ecs;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Quests.Systems;

/// <summary>Opens the quest window once the quests exist; it shows the active quest's card from then on.</summary>
public sealed class OpenQuestsWindowSystem : IInitializeSystem
{
    private readonly IUiService _uiService;

    public OpenQuestsWindowSystem(IUiService uiService) => _uiService = uiService;

    public void Initialize() => _uiService.OpenWindow<QuestWindow>(null, true, CancellationToken.None).ForgetNonFatal();
}
