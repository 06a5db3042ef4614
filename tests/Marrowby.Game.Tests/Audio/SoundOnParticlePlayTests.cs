/*
 * Drives a looping particle system by hand through the audio fixture's clock and reads the active
 * voices after each step to see which effect its start, loop wrap and stop have set off.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Behaviours;

namespace Marrowby.Game.Tests.Audio;

/// <summary>Sounds that follow a particle system edge by edge: its start, its stop and each new loop.</summary>
public sealed class SoundOnParticlePlayTests
{
    [Fact]
    public void TheStartSoundPlaysUntilTheSystemStopsThenTheStopSoundAndALoopingSystemSoundsEachNewLoop()
    {
        using var audio = new AudioCoreFixture();
        var host = new SceneObject("Embers");
        // The host stays inactive until the system and its sounds are set up, so the components
        // are enabled with their fields filled in.
        host.SetActive(false);
        var particles = host.AddComponent<Marrowby.Platform.Particles.ParticleSystem>();
        particles.PlayOnEnable = false;
        particles.Looping = true;
        particles.Duration = 0.5f;
        var sounds = host.AddComponent<SoundOnParticlePlay>();
        sounds.particleSystem = particles;
        sounds.is3D = false;
        sounds.onPlaySound = AudioCoreFixture.Effect("burn", 48000 * 4);
        sounds.onStopSound = AudioCoreFixture.Effect("out");
        sounds.onEachLoopStartSound = AudioCoreFixture.Effect("pop", 4800);
        host.SetActive(true);
        // A voice that is fading out does not count as playing, while Voices below counts it too.
        bool Playing(string name) => audio.Playback.EnumerateActiveVoices().Any(v => v.Effect?.name == name && !v.IsFading);
        int Voices(string name) => audio.Playback.EnumerateActiveVoices().Count(v => v.Effect?.name == name);

        audio.Seconds(0.1);
        Assert.False(Playing("burn"));
        particles.Play();
        audio.Seconds(0.1);
        Assert.True(Playing("burn"));
        // Only 0.1 s of the 0.5 s loop has run here; the next step brings it to 0.6 s, which is
        // one wrap and so one pop.
        Assert.Equal(0, Voices("pop"));
        // The first wrap of the system's time is its first new loop.
        audio.Seconds(0.5);
        Assert.Equal(1, Voices("pop"));

        particles.Stop();
        audio.Seconds(0.1);
        Assert.False(Playing("burn"));
        Assert.True(Playing("out"));
    }
}
