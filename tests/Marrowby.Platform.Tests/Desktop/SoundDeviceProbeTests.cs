using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>Where the desktop looks for somewhere to play sound before it opens the device.</summary>
public sealed class SoundDeviceProbeTests
{
    [Theory]
    [InlineData(true, "", "", 1000, "a sound card")]
    [InlineData(false, "PULSE_SERVER=tcp:10.0.0.2:4713", "", 1000, "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native", "", 1000, "PULSE_SERVER")]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pulse/native", 1000, "/run/user/1000/pulse/native")]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pipewire-0", 1000, "/run/user/1000/pipewire-0")]
    [InlineData(false, "PULSE_RUNTIME_PATH=/tmp/pulse-x", "/tmp/pulse-x/native", 0, "/tmp/pulse-x/native")]
    [InlineData(false, "", "/run/user/0/pulse/native", 0, "/run/user/0/pulse/native")]
    [InlineData(false, "", "/run/pulse/native", -1, "/run/pulse/native")]
    [InlineData(false, "", "/var/run/pulse/native", 1000, "/var/run/pulse/native")]
    [InlineData(false, "PULSE_SERVER= ", "", 1000, null)]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1001/pulse/native", 1000, null)]
    [InlineData(false, "", "", -1, null)]
    public void TheDeviceIsTriedWithACardOrAReachableSoundServerOnly(bool card, string environment, string socket, int userId, string? found)
    {
        var variables = environment.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [environment[..environment.IndexOf('=')]] = environment[(environment.IndexOf('=') + 1)..] };
        var result = SoundDeviceProbe.Find(name => variables.GetValueOrDefault(name), path => path == socket, () => card, userId);
        if (found is null)
            Assert.Null(result);
        else
            Assert.Contains(found, result);
    }
}
