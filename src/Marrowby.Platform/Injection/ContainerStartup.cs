using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

/// <summary>
/// Starts the two kinds of container from the installers placed on scene objects: the project-wide one and the one of
/// a loaded scene, which is a child of the project-wide one and is torn down when its scene unloads.
/// </summary>
public static class ContainerStartup
{
    /// <summary>
    /// Builds a root container from every <see cref="SceneInstaller"/> under <paramref name="root"/> (depth-first,
    /// components in order), starts it with the objects under <paramref name="root"/> injected, and hooks its ticks into
    /// the loop. Dispose it at application exit.
    /// </summary>
    public static InjectionContainer StartProject(SceneObject root, EngineLoop? loop = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var container = new InjectionContainer();
        Run(container, [root], loop ?? EngineLoop.Current);
        return container;
    }

    /// <summary>
    /// Builds a child of <paramref name="parent"/> from every <see cref="SceneInstaller"/> of the scene, starts it with
    /// every object of the scene injected, hooks its ticks into the loop, and disposes it when the scene unloads.
    /// </summary>
    public static InjectionContainer StartScene(InjectionContainer parent, Scene scene, EngineLoop? loop = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(scene);
        var engine = loop ?? EngineLoop.Current;
        var container = parent.CreateChild();

        void OnUnloaded(Scene unloaded)
        {
            if (!ReferenceEquals(unloaded, scene)) return;
            engine.Scenes.sceneUnloaded -= OnUnloaded;
            container.Dispose();
        }

        engine.Scenes.sceneUnloaded += OnUnloaded;
        container.Disposed += () => engine.Scenes.sceneUnloaded -= OnUnloaded;
        Run(container, scene.GetRootObjects(), engine);
        return container;
    }

    private static void Run(InjectionContainer container, SceneObject[] roots, EngineLoop loop)
    {
        foreach (var root in roots)
        {
            foreach (var installer in root.GetComponentsInChildren<SceneInstaller>(includeInactive: true))
            {
                installer.Container = container;
                container.Install(installer);
            }
        }

        container.Start(loop, roots);
    }
}
