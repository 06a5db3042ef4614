/*
 * Runs the audio modules on a core built by AudioCoreFixture. The constructor attaches the music,
 * preset, ambience and propagation modules before the core starts and gets them back through
 * audio.Extra. A test then issues requests or moves scene objects, steps time with audio.Seconds,
 * and reads volumes, presets, clips or voices, since a change shows only once enough time has been
 * stepped. The last tests, on API levels, vibration and stored maps, check small pieces that don't
 * use the core.
 */
using System.Numerics;
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Gameplay.Haptics.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using Packages.Vibration;
using QuorrinKit.Audio.Behaviours;
using QuorrinKit.Audio.Dynamic;
using QuorrinKit.Audio.Dynamic.Behaviours;
using QuorrinKit.Audio.Dynamic.Scriptables;
using QuorrinKit.Audio.Modules.AcousticPropagation;
using QuorrinKit.Audio.Modules.AmbientPresetPlayer;
using QuorrinKit.Audio.Modules.AmbientSourcePlayer;
using QuorrinKit.Audio.Modules.MusicPlayer;
using QuorrinKit.Audio.Modules.MusicPlayer.Scriptables;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using VibrationManagement;

namespace Marrowby.Game.Tests.Audio;

/// <summary>Music states, ambience areas, propagation through walls, footsteps and the small feedback pieces on a live core.</summary>
public sealed class GameAudioTests : IDisposable
{
    /// <summary>
    /// Areas, rooms and surfaces sit on layers of their own, and each module gets a mask with a
    /// single bit, such as 1 &lt;&lt; 14 for rooms, so a query for one kind doesn't meet the
    /// colliders of another.
    /// </summary>
    private const int AreaLayer = 15, RoomLayer = 14, SurfaceLayer = 13;
    private readonly AudioCoreFixture audio;
    private readonly MusicPlayer music;
    private readonly AmbientPresetPlayer presets;
    private readonly AmbienceSourcePlayer beds;
    private readonly AcousticPropagationProcessor propagation;

    /// <summary>
    /// The callback's tuple comes back as an untyped Extra, so the cast below must name the same
    /// types in the same order as the return, or it fails at run time in each test.
    /// </summary>
    public GameAudioTests()
    {
        audio = new AudioCoreFixture(poolSize: 8, beforeStart: (root, core) =>
        {
            var m = root.AddComponent<MusicPlayer>();
            m.finalMusicVol = 1f;
            // These are the only known states; any other name, such as "nope", stands for an
            // unknown one.
            m.musicStates = [State("calm"), State("danger")];
            var p = root.AddComponent<AmbientPresetPlayer>();
            var b = root.AddComponent<AmbienceSourcePlayer>();
            b.finalAmbientVol = 1f;
            // Each clip bears the name of its key, which lets a test tell from the active source's
            // clip which bed is playing.
            b.clipMap["wind"] = AudioCoreFixture.Ramp(48000, "wind");
            b.clipMap["hum"] = AudioCoreFixture.Ramp(48000, "hum");
            var a = root.AddComponent<AcousticPropagationProcessor>();
            a.roomLayerMask = 1 << RoomLayer;
            a.overlapRadius = 0.25f;
            // With no attack or release time the occlusion volume isn't smoothed, so tests can
            // compare it with exact targets such as 0.25 after a short wait.
            a.attackMs = 0f;
            a.releaseMs = 0f;
            core.musicPlayerModule = m;
            core.ambientPresetPlayerModule = p;
            core.ambienceSourcePlayerModule = b;
            core.acousticPropagationModule = a;
            return (m, p, b, a);
        });
        (music, presets, beds, propagation) = ((MusicPlayer, AmbientPresetPlayer, AmbienceSourcePlayer, AcousticPropagationProcessor))audio.Extra!;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so no test
    /// inherits the core or modules of another.
    /// </summary>
    public void Dispose() => audio.Dispose();

    /// <summary>
    /// The clip is named after the state because Audible recognises a state's music by its clip
    /// name alone.
    /// </summary>
    private static MusicState State(string name) => new()
    {
        name = name,
        StateName = name,
        SubStates = [new MusicSubState { SubStateName = "main", Clip = AudioCoreFixture.Ramp(96000, name) }],
    };

    /// <summary>
    /// Sums over both banks, since a state's track may be in either one while music changes over.
    /// The result is 0 both when no track of the state plays and when one plays at zero volume.
    /// </summary>
    private float Audible(string state) =>
        music.ActiveBank.Concat(music.InactiveBank).Where(t => t.Source.isPlaying && t.Source.clip?.name == state).Sum(t => t.Source.volume);

    [Fact]
    public void OverlappingStateRequestsEndOnTheLastAndAnUnknownStateIsCurrentWithoutChangingWhatPlays()
    {
        music.ApplyMusic("calm", 1f, 1f, 0.1f, true);
        audio.Seconds(1.5);
        Assert.Equal(1f, Audible("calm"), 2);

        music.ApplyMusic("danger", 1f, 1f, 0.1f, true);
        // Half a second leaves the change to "danger" unfinished, so the next request for "calm"
        // has to turn around a change still in progress.
        audio.Seconds(0.5);
        music.ApplyMusic("calm", 1f, 1f, 0.1f, true);
        audio.Seconds(2);
        Assert.Equal("calm", music.CurrentState);
        Assert.Equal(1f, Audible("calm"), 2);
        // Compared without tolerance: the abandoned track must be stopped or at exactly zero, not
        // merely faint.
        Assert.Equal(0f, Audible("danger"));

        // An unknown name becomes the current state and leaves layered mode; what plays plays on, and the known state
        // asked for again is no longer "the same" and is applied afresh.
        music.ApplyMusicLayered("calm", [1f], 1f, 1f, 0f, false);
        // Confirms layered mode first; otherwise the later check that the unknown name left it
        // would prove nothing.
        Assert.True(music.IsLayeredMode);
        audio.Seconds(1.5);
        music.ApplyMusic("nope", 1f, 1f, 0f, true);
        Assert.Equal("nope", music.CurrentState);
        Assert.False(music.IsLayeredMode);
        audio.Seconds(1.5);
        Assert.Equal(1f, Audible("calm"), 2);
        music.ApplyMusic("calm", 1f, 1f, 0f, true);
        Assert.Equal("calm", music.CurrentState);
        audio.Seconds(1.5);
        Assert.Equal(1f, Audible("calm"), 2);
    }

    /// <summary>
    /// The stop fades for 2 s and "danger" arrives 0.5 s into it, so the fade would end 1.5 s
    /// later. Waiting 3 s goes well past that moment: a stop that still silenced everything at its
    /// end would leave "danger" at 0 here.
    /// </summary>
    [Fact]
    public void AFadedStopDoesNotCutMusicAppliedDuringItsFade()
    {
        music.ApplyMusic("calm", 0.5f, 0.5f, 0f, true);
        audio.Seconds(1);
        music.StopMusic(2f);
        audio.Seconds(0.5);
        music.ApplyMusic("danger", 0.5f, 0.5f, 0f, true);
        audio.Seconds(3);
        Assert.Equal("danger", music.CurrentState);
        Assert.Equal(1f, Audible("danger"), 2);
    }

    [Fact]
    public void TheMusicKeepsChangingWhileTheGameIsPaused()
    {
        // A zero time scale halts scaled time, so the music reaches full volume only if its
        // changes run on unscaled time.
        Time.timeScale = 0f;
        music.ApplyMusic("danger", 1f, 1f, 0.1f, true);
        audio.Seconds(1.5);
        Assert.Equal(1f, Audible("danger"), 2);
    }

    /// <summary>
    /// Builds a box the ambience processor can find through AreaLayer. The size is the full extent:
    /// 10 wide at x = 20 covers x from 15 to 25, which leaves the origin outside both areas of the
    /// walking test.
    /// </summary>
    private SceneObject Area(string name, Vector3 position, Vector3 size, AmbientTriggerType type)
    {
        var so = new SceneObject(name) { Layer = AreaLayer };
        so.Transform.position = position;
        so.AddComponent<BoxCollider>().Size = size;
        so.AddComponent<AmbientAreaId>().AmbientAreaType = type;
        return so;
    }

    [Fact]
    public void TheScenePresetFollowsTheActiveSceneNotAnAddedOne()
    {
        var cellar = new AmbientSoundPreset { name = "cellar" };
        var yard = new AmbientSoundPreset { name = "yard" };
        // The letter case differs on purpose from the scenes made below ("Cellar" against
        // "cellar", "yard" against "Yard"), so the test also requires names to match regardless of
        // case.
        presets.scenePresetMappings.Add(new AmbientPresetPlayer.ScenePresetMapping { SceneName = "Cellar", Preset = cellar });
        presets.scenePresetMappings.Add(new AmbientPresetPlayer.ScenePresetMapping { SceneName = "yard", Preset = yard });
        var scenes = audio.Loop.Scenes;
        var before = presets.CurrentPreset;

        var added = scenes.CreateScene("cellar");
        // Creating a scene only adds it; the preset must wait until the scene becomes the active
        // one.
        Assert.Same(before, presets.CurrentPreset);
        scenes.SetActiveScene(added);
        Assert.Same(cellar, presets.CurrentPreset);
        // The baseline moves together with the current preset, so leaving an area later returns to
        // the preset of the new scene.
        Assert.Same(cellar, presets.InitialScenePreset);
        scenes.LoadSceneSingle("Yard");
        Assert.Same(yard, presets.CurrentPreset);
    }

    [Fact]
    public void WalkingIntoAnAreaAndOutSwitchesMusicAndBedAndBackToTheBaseline()
    {
        var outdoors = new AmbientSoundPreset { name = "outdoors", SwitchMusic = true, MusicKey = "calm", SwitchAmbientSource = true, AmbientKey = "wind" };
        var woodsPreset = new AmbientSoundPreset { name = "woods", SwitchMusic = true, MusicKey = "danger", SwitchAmbientSource = true, AmbientKey = "hum", ApplyReverb = true };
        var woods = new AmbientTriggerType { id = "woods" };
        // This is the baseline the processor falls back to when the walker is in no area, or in
        // one without a preset.
        presets.InitialScenePreset = outdoors;
        Area("Woods", new Vector3(20, 0, 0), new Vector3(10, 4, 10), woods);
        var emptyType = new AmbientTriggerType { id = "empty" };
        Area("Clearing", new Vector3(-20, 0, 0), new Vector3(10, 4, 10), emptyType);
        var walker = new SceneObject("Walker");
        var processor = walker.AddComponent<DynamicAmbienceProcessor>();
        processor.areaLayerMask = 1 << AreaLayer;
        // Only the woods get an entry. The type "empty" is left out so that the Clearing is an
        // area without a preset.
        processor.ambientAreaSoundData = new AmbientAreaSoundData { AmbientSounds = [new() { AreaType = woods, SoundPreset = woodsPreset }] };
        audio.Seconds(0.1);
        Assert.Same(outdoors, processor.CurrentPreset);

        walker.Transform.position = new Vector3(20, 0, 0);
        // The processor gets 0.6 s to notice the new area, and the bed gets a further 1.2 s below
        // before its clip is checked, as its change takes longer to show than the preset's.
        audio.Seconds(0.6);
        Assert.Same(woodsPreset, processor.CurrentPreset);
        Assert.Same(woodsPreset, presets.CurrentPreset);
        Assert.Equal("danger", music.CurrentState);
        Assert.True(processor.ReverbZone!.enabled);
        audio.Seconds(1.2);
        Assert.Equal("hum", beds.ActiveSource!.clip!.name);

        walker.Transform.position = Vector3.Zero;
        audio.Seconds(0.6);
        Assert.Same(outdoors, processor.CurrentPreset);
        Assert.Null(processor.CurrentAreaType);
        Assert.Equal("calm", music.CurrentState);
        // The outdoors preset doesn't ask for reverb, so going back to it has to switch off the
        // zone that the woods switched on.
        Assert.False(processor.ReverbZone!.enabled);
        audio.Seconds(1.2);
        Assert.Equal("wind", beds.ActiveSource!.clip!.name);

        // An area type without a preset stands for the baseline once; staying in it changes nothing more.
        walker.Transform.position = new Vector3(-20, 0, 0);
        audio.Seconds(0.6);
        // Taken after the first revert has happened. The same source at a later sample position
        // shows that the bed simply played on; a restart would have set the position back.
        var source = beds.ActiveSource;
        var position = source!.timeSamples;
        audio.Seconds(1.5);
        Assert.Same(source, beds.ActiveSource);
        Assert.True(source.timeSamples > position, "the bed was restarted by a repeated revert");
        // The area type still tells the Clearing from open ground, where it is null, though both
        // use the baseline preset.
        Assert.Same(emptyType, processor.CurrentAreaType);
    }

    /// <summary>
    /// Places a looping sound at the centre of a room 6 wide and deep, so it can't end by itself
    /// during the test. The multiplier of 0.25 makes the two outcomes easy to tell apart: 0.25 when
    /// occluded, 1 when not.
    /// </summary>
    private (SceneObject Room, AudioSource Source) FireInARoom(Vector3 at)
    {
        var room = new SceneObject("Room") { Layer = RoomLayer };
        room.Transform.position = at;
        room.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 6);
        room.AddComponent<RoomOcclusionId>().RoomKey = "Lodge";
        var fire = AudioCoreFixture.Effect("fire", setup: e =>
        {
            e.Loop = true;
            e.SoundSettings3D = new SoundSettings3D { MaxDistance = 30f, UseRoomOcclusion = true, RoomOcclusionVolumeMultiplier = 0.25f };
        });
        var source = audio.Playback.Play(SoundPlayRequest.Create3D(fire, at))!;
        return (room, source);
    }

    [Fact]
    public void ASoundBehindAWallIsMuffledComesBackWhenTheListenerJoinsItAndWhenTheWallGoes()
    {
        // Lets a listener who is in no room count as cut off from a source inside one, which the
        // first check relies on.
        propagation.occludeWhenListenerOutsideRooms = true;
        var (room, source) = FireInARoom(new Vector3(10, 0, 0));
        // The room spans x from 7 to 13, so the origin lies outside it.
        audio.ListenerObject.Transform.position = Vector3.Zero;
        audio.Seconds(0.1);
        Assert.Equal(0.25f, source.volume, 3);

        // One unit off the centre is still within the room's 3 units to each side, so listener and
        // source now share a room.
        audio.ListenerObject.Transform.position = new Vector3(10, 0, 1);
        audio.Seconds(0.6);
        Assert.Equal(1f, source.volume, 3);

        // The listener in another room: muffled again.
        var cellar = new SceneObject("Cellar") { Layer = RoomLayer };
        // This room spans x from -13 to -7 and has a different key from "Lodge", so being in some
        // room isn't enough; it has to be the source's.
        cellar.Transform.position = new Vector3(-10, 0, 0);
        cellar.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 6);
        cellar.AddComponent<RoomOcclusionId>().RoomKey = "Cellar";
        audio.ListenerObject.Transform.position = new Vector3(-10, 0, 0);
        audio.Seconds(0.6);
        Assert.Equal(0.25f, source.volume, 3);

        // The wall taken away: the source is in no room, which doesn't occlude here, so it is heard at its own volume.
        EngineObject.DestroyImmediate(room);
        // The listener is still inside the Cellar here, so full volume depends on the source's
        // side alone.
        audio.Seconds(0.6);
        Assert.Equal(1f, source.volume, 3);
    }

    [Fact]
    public void FootstepsPickTheSurfaceUnderTheCharacter()
    {
        var snow = new FootstepTriggerType { id = "snow" };
        var wood = new FootstepTriggerType { id = "wood" };
        var snowStep = AudioCoreFixture.Effect("snow step");
        var woodStep = AudioCoreFixture.Effect("wood step");
        var floor = new SceneObject("Floor") { Layer = SurfaceLayer };
        floor.Transform.position = new Vector3(10, 0, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.4f, 4);
        floor.AddComponent<FootstepsSurfaceId>().TriggerType = wood;
        var character = new SceneObject("Character");
        var steps = character.AddComponent<DynamicFootstepsProcessor>();
        steps.surfaceLayerMask = 1 << SurfaceLayer;
        steps.overlapRadius = 0.3f;
        // Snow is the default, used where no surface is found: the floor covers only x from 8 to
        // 12, so the character at the origin, and later at x = -10, steps on snow.
        steps.footstepSoundsData = new FootstepSoundsData
        {
            DefaultType = snow,
            FootstepSounds = [new() { TriggerType = snow, FootstepSoundEffect = snowStep }, new() { TriggerType = wood, FootstepSoundEffect = woodStep }],
        };
        audio.Seconds(0.2);
        Assert.Same(snowStep, steps.CurrentFootstep);
        steps.PlayCurrentFootstep();
        // Counting voices by effect shows that the step played was the one of the current surface.
        Assert.Single(audio.Voices.GetVoicesForEffect(snowStep));

        character.Transform.position = new Vector3(10, 0, 0);
        audio.Seconds(0.2);
        Assert.Same(woodStep, steps.CurrentFootstep);
        steps.PlayCurrentFootstep();
        var voice = Assert.Single(audio.Voices.GetVoicesForEffect(woodStep));
        // The voice follows the character instead of staying where the step began.
        Assert.Same(character.Transform, voice.PositionTarget);

        // Well above the floor the overlap misses; the short ray down still finds it.
        character.Transform.position = new Vector3(10, 1.0f, 0);
        // The floor's top is at y = 0.2, half of its 0.4 height, while a sphere of radius 0.3
        // around y = 1 reaches down only to 0.7.
        audio.Seconds(0.2);
        Assert.Same(woodStep, steps.CurrentFootstep);
        character.Transform.position = new Vector3(-10, 0, 0);
        audio.Seconds(0.2);
        Assert.Same(snowStep, steps.CurrentFootstep);
    }

    [Fact]
    public void AnAudioSourceHelperComesBackUnderTheGlobalPauseAfterItsObjectIsReactivated()
    {
        var so = new SceneObject("Radio");
        // Inactive while it is being built, so the helper is first enabled after its audioSource
        // has been set.
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        source.clip = AudioCoreFixture.Ramp(48000);
        so.AddComponent<AudioSourceHelper>().audioSource = source;
        // The count is compared with this starting value because the fixture may have registered
        // sources of its own.
        var before = audio.Pause.RegisteredCount;
        so.SetActive(true);
        Assert.Equal(before + 1, audio.Pause.RegisteredCount);
        so.SetActive(false);
        Assert.Equal(before, audio.Pause.RegisteredCount);
        so.SetActive(true);
        // Exactly one more than before: reactivation must register the source again, but not
        // twice.
        Assert.Equal(before + 1, audio.Pause.RegisteredCount);
        source.Play();
        audio.Pause.PauseAllAudio();
        Assert.False(source.isPlaying);
        audio.Pause.ResumeAllAudio();
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// Both receivers play the same effect, so the stop on disable has to choose voices by owner;
    /// stopping by effect would silence the other wolf too.
    /// </summary>
    [Fact]
    public void AnAnimationReceiversForcedStopReachesOnlyItsOwnSounds()
    {
        // Long enough to be still playing after the half second below, so a missing voice means it
        // was stopped, not that it ran out.
        var growl = AudioCoreFixture.Effect("growl", frames: 96000);
        var mine = new SceneObject("Wolf A").AddComponent<AnimationSoundReceiver>();
        var other = new SceneObject("Wolf B").AddComponent<AnimationSoundReceiver>();
        mine.PlaySfx3DStopOnDisable(growl);
        other.PlaySfx3DStopOnDisable(growl);
        mine.SceneObject.SetActive(false);
        audio.Seconds(0.5);
        var left = Assert.Single(audio.Voices.GetVoicesForEffect(growl));
        Assert.Same(other.Transform, left.OwnerTransform);
    }

    /// <summary>
    /// The second Play comes 0.5 s into a cooldown of 1 s and must be ignored, which leaves one
    /// voice. The sound loops, so it can only be gone at the end because disabling the emitter
    /// stopped it.
    /// </summary>
    [Fact]
    public void ASoundEmitterKeepsItsCooldownAndStopsItsOwnSoundOnDisable()
    {
        var fire = AudioCoreFixture.Effect("fire", setup: e => e.Loop = true);
        var emitter = new SceneObject("Hearth").AddComponent<SoundEmitter>();
        emitter.sound = fire;
        emitter.cooldown = 1f;
        emitter.Play();
        audio.Seconds(0.5);
        emitter.Play();
        Assert.Single(audio.Voices.GetVoicesForEffect(fire));
        emitter.SceneObject.SetActive(false);
        audio.Seconds(0.2);
        Assert.Empty(audio.Voices.GetVoicesForEffect(fire));
        Assert.False(emitter.IsPlaying);
    }

    /// <summary>
    /// The digits right after the first dash count, up to the first other character: "Android OS 13
    /// / API-33 (TQ1A)" gives 33, not 13. A text without a dash, the empty one included, gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TQ1A)", 33)]
    [InlineData("Android OS 7.1 / API-25 (N)", 25)]
    [InlineData("Linux 6.8.0 Ubuntu", null)]
    [InlineData("", null)]
    public void TheApiLevelIsReadAfterTheFirstDashAndADesktopDescriptionHasNone(string description, int? level) =>
        Assert.Equal(level, Vibration.ParseApiLevel(description));

    [Fact]
    public void VibrationIsDroppedWhenTheSettingIsOffAndTheDesktopHasNoDevice()
    {
        var backend = new DesktopVibrationService();
        // Vibration.Service is static, and haptic requests reach the backend through it, so the
        // backend has to be in place before the first Play.
        Vibration.Service = backend;
        var settings = new FakeSettings();
        var haptics = new HapticsService(settings);
        haptics.Play(Vibration.Type.Light);
        // Switched after the service was built, so the setting must be read at each Play. Of the
        // three calls only Light is counted; Medium and None come while the setting is off.
        settings.Vibration = false;
        haptics.Play(Vibration.Type.Medium);
        haptics.Play(Vibration.Type.None);
        Assert.Equal(1, backend.Requests);
    }

    [Fact]
    public void AStoredMapLoadsItsLastValueForARepeatedKeyAndIgnoresArraysOfDifferentLengths()
    {
        // Later entries overwrite earlier ones: "a" is 1, then 3, while "b" is 2, which leaves two
        // entries out of three pairs.
        var map = new AudioSerializableDictionary<string, int> { keys = ["a", "b", "a"], values = [1, 2, 3] };
        Assert.Equal(2, map.Count);
        Assert.Equal((3, 2), (map["a"], map["b"]));
        // The arrays are released once read; OnBeforeSerialize builds them anew from the entries,
        // now without the repeated key.
        Assert.Null(map.keys);
        map.OnBeforeSerialize();
        Assert.Equal(2, map.keys!.Length);
        var copy = new AudioSerializableDictionary<string, int> { keys = map.keys, values = map.values };
        // Sorted by key, so the comparison doesn't depend on the order of enumeration.
        Assert.Equal(map.OrderBy(p => p.Key), copy.OrderBy(p => p.Key));
        // Two keys and one value can't be paired, so the whole map stays empty instead of keeping
        // "a".
        var broken = new AudioSerializableDictionary<string, int> { keys = ["a", "b"], values = [1] };
        Assert.Empty(broken);
    }

    /// <summary>
    /// Settings in which only vibration can be turned off; any other type reads as enabled. Setting
    /// the field raises no event, since the event's accessors discard their subscribers.
    /// </summary>
    private sealed class FakeSettings : ISettingsService
    {
        public bool Vibration = true;
        public FramerateTypeId Framerate => default;
        public bool IsEnabled(SettingTypeId typeId) => typeId != SettingTypeId.Vibration || Vibration;
        public void Toggle(SettingTypeId typeId, bool value) { }
        public void SetTargetFramerate(FramerateTypeId framerateTypeId) { }
        public void LoadProgress() { }
        public int GetFramerateValue(FramerateTypeId framerateTypeId) => 60;
        public event Action<SettingTypeId>? OnSettingChanged { add { } remove { } }
    }
}
