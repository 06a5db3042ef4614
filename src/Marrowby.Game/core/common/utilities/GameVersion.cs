using Marrowby.Platform.Engine;

namespace Code.Common.Utilities;

public static class GameVersion
{
    public const int iOS_BuildNumber_int = 4;
    public const int Android_BuildNumber_int = 4;
}

/// <summary>Editor aid; does nothing in the running game.</summary>
public sealed class SwitchToEntrySceneInEditor : Behaviour
{
}
