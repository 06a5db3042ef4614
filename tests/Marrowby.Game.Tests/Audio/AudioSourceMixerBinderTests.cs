using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Utils;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// The scene components that route their object's audio source to a group of the canonical mixer by path: binding at
/// once when the mixer is there, waiting for it when it is not, binding again on request, and what a path that names
/// no group does.
/// </summary>
public sealed class AudioSourceMixerBinderTests : IDisposable
{
    private readonly AudioCoreFixture audio = new();
    private readonly List<string> lines = [];

    public AudioSourceMixerBinderTests() => DebugAudio.Listener = lines.Add;

    public void Dispose()
    {
        DebugAudio.Listener = null;
        audio.Dispose();
    }

    [Fact]
    public void ABinderEnabledBeforeTheMixerLoadsBindsInTheFirstFrameAfterAndAgainWhenEnabledAgain()
    {
        MixerGuard.SetCanonical(null);
        var (binder, source) = Binder("Radio", "SFX");
        audio.Frame();
        audio.Frame();
        Assert.Null(source.outputAudioMixerGroup);

        MixerGuard.SetCanonical(audio.Mixer);
        Assert.Null(source.outputAudioMixerGroup);
        audio.Frame();
        Assert.Same(audio.Sfx, source.outputAudioMixerGroup);
        Assert.Equal(["AudioSourceMixerBinder on 'Radio': bound to group 'SFX'."], lines.Where(l => l.StartsWith("AudioSourceMixerBinder")));

        // Enabled again it binds again (the path is looked up anew), unless told to keep its first binding.
        source.outputAudioMixerGroup = null;
        binder.enabled = false;
        binder.enabled = true;
        Assert.Same(audio.Sfx, source.outputAudioMixerGroup);
        binder.rebindOnEnable = false;
        source.outputAudioMixerGroup = null;
        binder.enabled = false;
        binder.enabled = true;
        Assert.Null(source.outputAudioMixerGroup);
    }

    [Fact]
    public void ABinderDisabledWhileItWaitsNeverBindsUntilEnabled()
    {
        MixerGuard.SetCanonical(null);
        var (binder, source) = Binder("Radio", "SFX");
        binder.enabled = false;
        MixerGuard.SetCanonical(audio.Mixer);
        audio.Frame();
        Assert.Null(source.outputAudioMixerGroup);
        binder.enabled = true;
        Assert.Same(audio.Sfx, source.outputAudioMixerGroup);
    }

    [Fact]
    public void ABinderBindsAtOnceWhenTheMixerIsLoadedAndRebindsToANewPath()
    {
        var (binder, source) = Binder("Radio", "Master/SFX");
        Assert.Same(audio.Sfx, source.outputAudioMixerGroup);

        binder.SetGroupPath("Music");
        Assert.Equal("Music", source.outputAudioMixerGroup?.name);
        Assert.Equal("Music", binder.groupPath);

        // Rebind looks the path up again and routes the source back where it belongs.
        source.outputAudioMixerGroup = audio.Sfx;
        binder.Rebind();
        Assert.Equal("Music", source.outputAudioMixerGroup?.name);

        // Before the mixer is loaded a rebind waits for it.
        MixerGuard.SetCanonical(null);
        binder.SetGroupPath("SFX");
        Assert.Equal("Music", source.outputAudioMixerGroup?.name);
        MixerGuard.SetCanonical(audio.Mixer);
        audio.Frame();
        Assert.Same(audio.Sfx, source.outputAudioMixerGroup);
    }

    [Fact]
    public void APathThatNamesNoGroupKeepsTheBindersSourceAsItWasAndFallsBackToItsGroup()
    {
        var other = new AudioMixer("GameMixer copy");
        var otherSfx = other.AddGroup("SFX", other.AddGroup("Master"));
        var (binder, source) = Binder("Radio", "Master/Nowhere", whenCreated: s => s.outputAudioMixerGroup = otherSfx);

        Assert.Same(otherSfx, source.outputAudioMixerGroup);
        Assert.Contains("MixerRoutingResolver: No group found for path 'Master/Nowhere'.", lines);
        Assert.Contains("AudioSourceMixerBinder on 'Radio': could not resolve group for path 'Master/Nowhere'. AudioSource will use its existing output.", lines);

        // A fallback group of another copy of the mixer is taken on the canonical mixer by its name.
        binder.groupFallback = otherSfx;
        binder.Rebind();
        Assert.Same(audio.Sfx, source.outputAudioMixerGroup);
    }

    [Theory]
    // path, canonical mixer loaded when enabled, group after the first frame with the mixer
    [InlineData("SFX", true, "SFX")]
    [InlineData("SFX", false, "SFX")]
    [InlineData("Master/Nowhere", true, null)]
    public void ALooseResolverRoutesItsSourceByPathOnceTheMixerIsThere(string path, bool loaded, string? group)
    {
        if (!loaded)
            MixerGuard.SetCanonical(null);
        var so = new SceneObject("Loose");
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = audio.Mixer.FindMatchingGroups("Music")[0];
        var resolver = so.AddComponent<LooseAudioSourceMixerPathResolver>();
        resolver.outputPath = path;
        so.SetActive(true);
        Assert.Same(source, resolver.source);
        if (!loaded)
        {
            Assert.Null(source.outputAudioMixerGroup); // no mixer yet: the source plays straight to the listener
            Assert.Contains("MixerRoutingResolver: Canonical mixer is not set yet.", lines);
            audio.Frame();
            Assert.Null(source.outputAudioMixerGroup);
            MixerGuard.SetCanonical(audio.Mixer);
        }
        audio.Frame();
        Assert.Equal(group, source.outputAudioMixerGroup?.name);
        if (group is null)
            Assert.Contains($"MixerRoutingResolver: No group found for path '{path}'.", lines);
    }

    private (AudioSourceMixerBinder Binder, AudioSource Source) Binder(string name, string path, Action<AudioSource>? whenCreated = null)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        whenCreated?.Invoke(source);
        var binder = so.AddComponent<AudioSourceMixerBinder>();
        binder.groupPath = path;
        so.SetActive(true);
        return (binder, source);
    }
}
