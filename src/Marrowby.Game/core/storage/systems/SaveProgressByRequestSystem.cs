using Marrowby.Platform.Ecs;

namespace Code.Storage.Systems;

public sealed class SaveProgressByRequestSystem : IExecuteSystem
{
    public void Execute()
    {
    }
}
