using Marrowby.Platform.BehaviourTrees;

namespace Code.Infrastructure.BehaviourTree;

/// <summary>How every injectable task finds its services: the injector on its tree's object, if there is one.</summary>
internal static class TaskInjection
{
    public static void InjectFromOwner(BehaviourTask task)
    {
        if (task.TreeObject() is { } host && host.GetComponent<BehaviourTreeInjector>() is { } injector)
            injector.Inject(task);
    }
}

/// <summary>An action task that receives its services from the container at awake.</summary>
public abstract class InjectableAction : ActionTask
{
    public override void OnAwake() => TaskInjection.InjectFromOwner(this);
}

/// <summary>A composite task that receives its services from the container at awake.</summary>
public abstract class InjectableComposite : CompositeTask
{
    public override void OnAwake() => TaskInjection.InjectFromOwner(this);
}

/// <summary>A conditional task that receives its services from the container at awake.</summary>
public abstract class InjectableConditional : ConditionalTask
{
    public override void OnAwake() => TaskInjection.InjectFromOwner(this);
}

/// <summary>A decorator task that receives its services from the container at awake.</summary>
public abstract class InjectableDecorator : DecoratorTask
{
    public override void OnAwake() => TaskInjection.InjectFromOwner(this);
}
