namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// Lets the game give services to tasks the runtime created. <see cref="Inject"/> is called for every task of a
/// freshly built tree, in depth-first order, after its editor fields are set and before any <c>OnAwake</c>.
/// A failure is handed back to <see cref="ReportFailure"/>; the remaining tasks are still injected and the tree runs.
/// </summary>
public interface ITaskInjectionHook
{
    void Inject(BehaviourTask task);

    void ReportFailure(BehaviourTask task, Exception error);
}
