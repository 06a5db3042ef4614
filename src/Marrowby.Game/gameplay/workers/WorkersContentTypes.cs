using Code.Gameplay.Workers.Behaviours;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Workers;

/// <summary>The worker components that templates may name.</summary>
public static class WorkersContentTypes
{
    public static void Register(ContentTypeRegistry registry) => registry.RegisterComponent<WaitressAnimator>("WaitressAnimator");
}
