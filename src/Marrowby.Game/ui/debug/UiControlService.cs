using Marrowby.Platform.Engine;

namespace Code.UI.Debug.Services;

/// <summary>The debug panel's per-frame control service.</summary>
public sealed class UiControlService : ITickable
{
    public void Tick()
    {
    }
}
