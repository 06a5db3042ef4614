/*
 * Registers the pathfinding component types under fixed names through one chained call.
 */
using Code.Gameplay.Pathfinding.Behaviours;
using Code.Gameplay.Pathfinding.Providers;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Pathfinding;

namespace Code.Gameplay.Pathfinding;

/// <summary>The pathfinding scene components that scenes and templates may place.</summary>
public static class PathfindingContentTypes
{
    /// <summary>
    /// The names are string literals, so renaming a class leaves them as they are, while editing
    /// one breaks content that still uses the old name.
    /// </summary>
    public static void Register(ContentTypeRegistry registry) => registry
        .RegisterComponent<GraphSet>("GraphSet")
        .RegisterComponent<Seeker>("Seeker")
        .RegisterComponent<AIPath>("AIPath")
        .RegisterComponent<SeekerProvider>("SeekerProvider")
        .RegisterComponent<AIPathProvider>("AIPathProvider")
        .RegisterComponent<RescanOnEnable>("RescanOnEnable");
}
