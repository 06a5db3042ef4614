/*
 * Boots the whole game headlessly for each test and checks what its audio does, from catalogue
 * entries to voices, buses and the listener. A test makes its own data folder, starts a session on
 * it, usually runs until the gameplay state, and then reads results through services resolved from
 * the session. Sounds are caused from outside, by a settings toggle, a button click or an event
 * entity, and are looked for by effect name among the active voices. Game time passes when the
 * session is stepped, so the waits between cause and check are part of each test.
 */
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Audio;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.AmbientSourcePlayer;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace Marrowby.Game.Tests.Audio;

/// <summary>The real audio content and the booted game's audio: every sound builds, the core is whole, settings and clicks reach the mixer.</summary>
public sealed class AudioContentTests
{
    [Fact]
    public void EverySoundEffectInTheCatalogueLoadsWithSynthesisedClips()
    {
        // Using declarations are disposed in reverse order, so the session closes before the data
        // folder it works in. Keep the folder declared first.
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        var assets = session.Resolve<AssetSystem>();
        var effects = assets.LoadResourceLocations("sound_effects", null);
        // An empty catalogue would let the loop below pass without checking anything.
        Assert.NotEmpty(effects);
        foreach (var entry in effects)
        {
            var effect = Assert.IsType<SoundEffect>(assets.LoadAssetAsync(entry.Key, typeof(SoundEffect)).WaitForCompletion());
            Assert.NotEmpty(effect.Clips);
            // A clip must hold samples and already be at the output rate. The entry key is passed
            // as the message, so a failure names the sound.
            Assert.All(effect.Clips, clip => Assert.True(clip is { samples: > 0, frequency: AudioEngine.OutputSampleRate }, entry.Key));
            // The route is a path held as text, which the compiler cannot check against the
            // mixer's groups, so every effect's path is resolved here.
            Assert.NotNull(MixerRoutingResolver.ResolveByPath(effect.MixerGroupPath));
        }
    }

    [Fact]
    public void TheBootedGameHasItsAudioCoreAndTheSettingsToggleTheBuses()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var core = session.Resolve<IAudioCore>();
        Assert.NotNull(core.Playback);
        Assert.NotNull(core.PauseManager);
        Assert.NotNull(core.Listener);
        Assert.NotNull(core.MixerControl);
        Assert.NotNull(core.Resources);
        Assert.NotNull(core.StingerPlayer);
        var mixer = MixerGuard.CanonicalMixer!;
        Assert.Equal("GameMixer", mixer.name);
        // The ambience beds play through the ambience bus, so the effects setting and the loading mute reach them.
        var beds = Assert.IsType<AmbienceSourcePlayer>(core.AmbienceSourcePlayer);
        // Both ambience sources are checked, since a wrong group on one of them would leave that
        // bed outside the bus.
        foreach (var source in new[] { beds.SourceA, beds.SourceB })
        {
            Assert.Same(mixer, source!.outputAudioMixerGroup!.audioMixer);
            Assert.Equal("Master/SFX/Ambience", source.outputAudioMixerGroup.Path);
        }

        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, false);
        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Music, false);
        // The mixer control moves a bus over half a second, so 0.6 s lets the change finish before
        // the level is read.
        session.Seconds(0.6);
        // Silence is -80 dB, and the limit of -79.9 leaves room for rounding. GetFloat must also
        // succeed, so a parameter that is not exposed fails the test instead of reading as a
        // level.
        Assert.True(mixer.GetFloat("SfxBusVol", out var sfx) && sfx <= -79.9f);
        Assert.True(mixer.GetFloat("MusicBusVol", out var music) && music <= -79.9f);
        session.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, true);
        session.Seconds(0.6);
        // Full volume is 0 dB. Effects alone were switched back on, so this shows the bus
        // recovering and not merely falling.
        Assert.True(mixer.GetFloat("SfxBusVol", out sfx) && sfx >= -0.01f);
        Assert.True(!session.Problems.Any(), string.Join("\n", session.Problems));
    }

    [Fact]
    public void AButtonClickPlaysTheInterfaceClick()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        // A bare button on a new object is enough, so the click sound must come from the button
        // component itself and not from a particular screen.
        var button = new Marrowby.Platform.Engine.SceneObject("Test Button").AddComponent<Button>();
        button.TriggerClick();
        // No frame is run after the click, so the voice has to be active and its source playing by
        // the time TriggerClick returns.
        var playback = session.Resolve<IAudioPlayback>();
        Assert.Contains(playback.EnumerateActiveVoices(), v => v.Effect?.name == "sfx_ui_click" && v.Source is { isPlaying: true });
    }

    [Fact]
    public void TheClearingHasWindAndTheHearthAndTheCalmMusicOnceGameplayRuns()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        // Gives the music time to start and rise above the 0.1 volume asked for below.
        session.Seconds(2);
        var core = session.Resolve<IAudioCore>();
        var music = Assert.IsType<QuorrinKit.Audio.Modules.MusicPlayer.MusicPlayer>(core.MusicPlayer);
        Assert.Equal("calm_day", music.CurrentState);
        // One audible track in the active bank is enough; the other tracks may be silent or
        // stopped.
        Assert.Contains(music.ActiveBank, t => t.Source.isPlaying && t.Source.volume > 0.1f);
        var voices = session.Resolve<IAudioPlayback>().EnumerateActiveVoices();
        Assert.Contains(voices, v => v.Effect?.name == "sfx_amb_wind_west");
        Assert.Contains(voices, v => v.Effect?.name == "sfx_amb_wind_east");
        Assert.Contains(voices, v => v.Effect?.name == "sfx_amb_fire");
        Assert.True(!session.Problems.Any(), string.Join("\n", session.Problems));
    }

    [Fact]
    public void TheMusicAndEffectsTogglesMuteTheBusesAcrossARestart()
    {
        using var data = new DataFolder();
        // The block disposes the first session before the second opens the same folder. The mute
        // can then reach the second session through what was stored, not through live objects.
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Resolve<ISettingsService>().Toggle(SettingTypeId.Music, false);
            first.Resolve<ISettingsService>().Toggle(SettingTypeId.Effects, false);
            first.Seconds(1);
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        // The second session never calls Toggle, so a muted bus here comes from settings it
        // loaded. The wait again covers the half-second volume change.
        second.Seconds(0.6);
        var mixer = MixerGuard.CanonicalMixer!;
        Assert.True(mixer.GetFloat("MusicBusVol", out var music) && music <= -79.9f, $"music bus {music} dB");
        Assert.True(mixer.GetFloat("SfxBusVol", out var sfx) && sfx <= -79.9f, $"effects bus {sfx} dB");
    }

    [Fact]
    public void TheListenerRidesWithThePlayer()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        // Position is compared on the listener's proxy, the object that is moved to the player,
        // with a tolerance of 0.01 units.
        var listener = Assert.IsType<QuorrinKit.Audio.Modules.DynamicListener.DynamicListener>(session.Resolve<IAudioCore>().Listener);
        var player = Marrowby.Platform.Engine.SceneManager.FindFirstObjectByType<QuorrinKit.Audio.Modules.DynamicListener.DynamicListenerHelper>();
        Assert.NotNull(player);
        Assert.True(System.Numerics.Vector3.Distance(player!.Transform.position, listener.Proxy!.Transform.position) < 0.01f);
    }

    [Fact]
    public void LandedAndCollectedItemsSoundTheirCollectSoundsAtTheirPositionsInTheNextFrame()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        // The factory comes from the scene container, which is why gameplay must be reached before
        // it is resolved.
        var factory = session.Game.SceneContainer!.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>();
        factory.Event().AddResourceTransferLandedEvent(1, Code.Gameplay.Loot.ItemTypeId.Wood, new System.Numerics.Vector3(2, 0, -3));
        factory.Event().AddLootCollectedEvent(1, 5, Code.Gameplay.Loot.ItemTypeId.Cash, "", new System.Numerics.Vector3(-1, 0, 1));
        // This sequence is read once before the step and twice after it, so the test needs it to
        // reflect the voices at each reading. Turning it into a list here would hide the new ones.
        var voices = session.Resolve<IAudioPlayback>().EnumerateActiveVoices();
        // Creating the event entities must not sound anything by itself; the single step below is
        // what handles them.
        Assert.DoesNotContain(voices, v => v.Effect?.name == "sfx_coin");
        session.Loop.Step(1.0 / 60);
        var pop = Assert.Single(voices, v => v.Effect?.name == "sfx_loot_pop");
        var coin = Assert.Single(voices, v => v.Effect?.name == "sfx_coin");
        // The two positions are read from different places: the pop's from its request, the coin's
        // from the source actually placed in the scene.
        Assert.Equal(new System.Numerics.Vector3(2, 0, -3), pop.OriginalRequest.Position);
        Assert.Equal(new System.Numerics.Vector3(-1, 0, 1), coin.Source!.Transform.position);
    }

    /// <summary>
    /// Each row names a harvestable, its hit sound and its felling sound. The last four use one
    /// sound for both, so the name alone cannot tell the two voices apart.
    /// </summary>
    [Theory]
    [InlineData("Choppable Pine 1", "sfx_axe_chop", "sfx_tree_fall")]
    [InlineData("Breakable Rock 1", "sfx_stone_hit", "sfx_rock_crumble")]
    [InlineData("Berry Bush 1", "sfx_foliage_rustle", "sfx_foliage_rustle")]
    [InlineData("Mushroom Patch 1", "sfx_foliage_rustle", "sfx_foliage_rustle")]
    [InlineData("Fibre Tuft 1", "sfx_foliage_rustle", "sfx_foliage_rustle")]
    [InlineData("Ice Hole 1", "sfx_ice_crack", "sfx_ice_crack")]
    public void AHarvestableSoundsEachHitOnItselfAndItsFellingWhereItStood(string target, string hitSound, string deathSound)
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        var game = session.Resolve<Contexts>().game;
        // Single throws when no harvestable, or more than one, has the name, so a renamed or
        // duplicated scene object fails here and not in a later check.
        var harvestable = game.GetGroup(GameMatcher.Harvestable).GetEntities().Single(h => h.Name == target);
        var factory = session.Game.SceneContainer!.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>();
        var voices = session.Resolve<IAudioPlayback>();

        factory.Event().AddDamageProcessedEvent(harvestable.Id, 4f, 0);
        session.Seconds(0.1);
        var hit = Assert.Single(voices.EnumerateActiveVoices(), v => v.Effect?.name == hitSound);
        // The hit voice must follow the harvestable's own transform, not merely start at the same
        // point.
        Assert.Same(harvestable.View.transform, hit.PositionTarget);

        // Felled, it hides in the same frame: its death sound plays where it stood, not on the hidden object.
        var stood = harvestable.View.transform.position;
        // The position was read before this event, while the object was still standing, to compare
        // with the death sound afterwards.
        factory.Event().AddDeathEvent(harvestable.Id);
        session.Seconds(0.1);
        // The hit voice may still be sounding under the same name, as with the berry bush. It has
        // a target transform and the death voice has none, so the null test picks out the right
        // one.
        var death = Assert.Single(voices.EnumerateActiveVoices(), v => v.Effect?.name == deathSound && v.OriginalRequest.TargetTransform is null);
        Assert.True(death.OriginalRequest.Is3D);
        Assert.Equal(stood, death.OriginalRequest.Position);
    }
}
