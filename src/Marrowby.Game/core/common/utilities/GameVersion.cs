using System.Globalization;
using CorvantisSpace;
using Marrowby.Platform.Engine;

namespace Code.Common.Utilities;

public static class GameVersion
{
    public const int iOS_BuildNumber_int = 4;
    public const int Android_BuildNumber_int = 4;
}

/// <summary>The version label the settings window shows: the publishing layer's version and the platform's build number.</summary>
public static class GameVersionUtility
{
    public static string GetGameVersion() =>
        string.Format(CultureInfo.InvariantCulture, "v{0} ({1})", CorvantisManager.appVersion, BuildNumber());

    private static int BuildNumber() =>
        OperatingSystem.IsIOS() ? GameVersion.iOS_BuildNumber_int : GameVersion.Android_BuildNumber_int;
}

/// <summary>Editor aid; does nothing in the running game.</summary>
public sealed class SwitchToEntrySceneInEditor : Behaviour
{
}
