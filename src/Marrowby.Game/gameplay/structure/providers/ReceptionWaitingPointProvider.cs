using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Providers;

/// <summary>On the reception's view: where the guest being served stands, given to the reception while its view is attached.</summary>
public sealed class ReceptionWaitingPointProvider : EntityComponentProvider
{
    public Transform? receptionWaitingPoint;

    public override void RegisterComponents()
    {
        if (Entity is not { } reception)
            return;
        if (IsNullOrDestroyed(receptionWaitingPoint))
        {
            EngineLog.LogError($"[Structures] {SceneObject.Name}: its reception waiting point is not set.");
            return;
        }
        reception.ReplaceReceptionWaitingPoint(receptionWaitingPoint!);
    }

    public override void UnregisterComponents()
    {
        if (Entity is { isEnabled: true, hasReceptionWaitingPoint: true } reception)
            reception.RemoveReceptionWaitingPoint();
    }
}
