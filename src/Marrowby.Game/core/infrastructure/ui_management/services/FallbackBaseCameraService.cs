/*
 * Passes enable and disable calls on to the FallbackBaseCamera that registered last, so callers
 * need no reference to it; until one has registered, both calls do nothing.
 */
namespace Code.Infrastructure.UiManagement.Services;

public interface IFallbackBaseCameraService
{
    void Register(FallbackBaseCamera fallbackBaseCamera);

    void EnableCamera();

    void DisableCamera();
}

public sealed class FallbackBaseCameraService : IFallbackBaseCameraService
{
    private FallbackBaseCamera? _fallbackBaseCamera;

    public void Register(FallbackBaseCamera fallbackBaseCamera) => _fallbackBaseCamera = fallbackBaseCamera;

    public void EnableCamera() => _fallbackBaseCamera?.EnableCamera();

    public void DisableCamera() => _fallbackBaseCamera?.DisableCamera();
}
