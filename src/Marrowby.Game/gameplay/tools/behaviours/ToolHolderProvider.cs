using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Tools.Behaviours;

/// <summary>On a character's hand: where the tool it swings hangs.</summary>
public sealed class ToolHolderProvider : EntityComponentProvider
{
    public override void RegisterComponents() => Entity?.ReplaceToolHolder(Transform);

    public override void UnregisterComponents() => Entity?.SafeRemoveToolHolder();
}
