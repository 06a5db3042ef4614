using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// Where the desktop looks for somewhere to play sound before it opens the device: a card, or a sound server found
/// where the audio library's client looks and taking a connection there.
/// </summary>
public sealed class SoundDeviceProbeTests
{
    private const string MachineId = "0f1e2d3c";

    [Theory]
    [InlineData(true, "", "", "a sound card")]
    [InlineData(false, "PULSE_SERVER=tcp:10.0.0.2:4713", "tcp:10.0.0.2:4713", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native", "unix:/tmp/p/native", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER=/tmp/p/native", "unix:/tmp/p/native", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER={0f1e2d3c}unix:/tmp/dead tcp6:[::1]", "tcp:::1:4713", "PULSE_SERVER")]
    [InlineData(false, "PULSE_SERVER=media.local:4800", "tcp:media.local:4800", "PULSE_SERVER")]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1000/pulse/native", "/run/user/1000/pulse/native")]
    [InlineData(false, "PULSE_RUNTIME_PATH=/tmp/pulse-x", "unix:/tmp/pulse-x/native", "/tmp/pulse-x/native")]
    [InlineData(false, "HOME=/home/keeper", "unix:/home/keeper/.config/pulse/0f1e2d3c-runtime/native", "0f1e2d3c-runtime")]
    [InlineData(false, "", "unix:/run/pulse/native", "/run/pulse/native")]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/var/run/pulse/native", "/var/run/pulse/native")]
    // A server named by PULSE_SERVER whose socket is left behind dead: the client tries nothing else.
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native;XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1000/pulse/native", null)]
    [InlineData(false, "PULSE_SERVER=unix:/tmp/p/native", "", null)]
    // A server under /run/user/<uid> while XDG_RUNTIME_DIR is unset: the client looks elsewhere.
    [InlineData(false, "HOME=/root", "unix:/run/user/0/pulse/native", null)]
    // PipeWire without its pulse server: nothing the client speaks to.
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1000/pipewire-0", null)]
    [InlineData(false, "PULSE_SERVER= ", "", null)]
    [InlineData(false, "PULSE_SERVER=tcp:", "", null)]
    [InlineData(false, "XDG_RUNTIME_DIR=/run/user/1000", "unix:/run/user/1001/pulse/native", null)]
    [InlineData(false, "", "", null)]
    public void TheDeviceIsTriedWithACardOrASoundServerThatTakesAConnectionOnly(bool card, string environment, string liveServer, string? found)
    {
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(pair => pair[..pair.IndexOf('=')], pair => pair[(pair.IndexOf('=') + 1)..]);
        var tried = new List<string>();
        var result = SoundDeviceProbe.Find(name => variables.GetValueOrDefault(name), server =>
        {
            tried.Add(server);
            return server == liveServer;
        }, () => card, MachineId);
        if (found is null)
            Assert.Null(result);
        else
            Assert.Contains(found, result);
        Assert.DoesNotContain(tried, server => server.Contains("pipewire-0", StringComparison.Ordinal));
    }
}
