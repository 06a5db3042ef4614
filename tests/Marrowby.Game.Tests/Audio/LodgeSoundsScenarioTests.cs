/*
 * Plays the real game through a GameSession and checks which sounds start, and where. Most tests
 * run to GameplayState, bring about an event by input, by moving an entity or by calling a
 * component, and pass the following seconds to Heard, which lists each newly started effect with
 * its position. Lasting effects are checked by state instead: the snore by its playing voice, the
 * loading mute and the defeat muffle by the mixer. Tests often listen before the event too, so
 * that a sound already going on can't pass for its result.
 */
using System.Numerics;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Code.Common.Animation;
using Code.UI.Windows;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.UI.UiManagement.Services;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// The sounds the lodge makes in the running game: structures being built, swings, guests eating and sleeping, the hearth
/// catching fire, the sword falling; the loading screen's mute and the defeat window's muffle.
/// </summary>
public sealed class LodgeSoundsScenarioTests
{
    /// <summary>
    /// Fails when there is no player with a view or more than one, so it must be called after the
    /// game has reached play.
    /// </summary>
    private static GameEntity Player(GameSession game) =>
        Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities());

    /// <summary>The names and positions of the effects that start playing during <paramref name="seconds"/>.</summary>
    private static List<(string Effect, Vector3 Position)> Heard(GameSession game, double seconds, Func<bool>? until = null, Action? first = null)
    {
        // Compares the active voices of each frame with those of the frame before, for at most
        // seconds * 60 passes; 1.5 s gives 90. The condition is tested before each pass, so sounds
        // of the frame that fulfils it are already in the list.
        var playback = game.Resolve<IAudioPlayback>();
        var heard = new List<(string, Vector3)>();
        // Voices are pooled: a voice is a new play when it was not playing in the frame before.
        var before = new HashSet<object>(playback.EnumerateActiveVoices(), ReferenceEqualityComparer.Instance);
        var now = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // Runs after the first snapshot; otherwise the voices it starts would count as already
        // playing and be missed.
        first?.Invoke();
        for (var i = 0; i < seconds * 60 && until?.Invoke() != true; i++)
        {
            // The first pass looks without stepping, which catches sounds that the action started
            // at once.
            if (i > 0)
                game.Loop.Step(BootFixture.FrameSeconds);
            now.Clear();
            foreach (var voice in playback.EnumerateActiveVoices())
            {
                now.Add(voice);
                // The position is that of the followed transform at this moment, or the one given
                // in the request when the sound follows nothing.
                if (!before.Contains(voice) && voice.Effect is { } effect)
                    heard.Add((effect.name, voice.OriginalRequest.TargetTransform?.position ?? voice.OriginalRequest.Position));
            }
            (before, now) = (now, before);
        }
        return heard;
    }

    [Fact]
    public void ThePlayerRunningOnTheSnowStepsOnItAndStandingStillMakesNoStep()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        // Standing still comes first and must be silent, so the steps heard later can only come
        // from the running.
        Assert.DoesNotContain(Heard(game, 1), h => h.Effect.StartsWith("sfx_footstep", StringComparison.Ordinal));

        game.Input.SetAxis("Vertical", 1f);
        var steps = Heard(game, 1.5).Where(h => h.Effect.StartsWith("sfx_footstep", StringComparison.Ordinal)).ToList();
        game.Input.ClearAxis("Vertical");
        Assert.True(steps.Count >= 2, $"{steps.Count} footsteps in 1.5 s of running");
        Assert.All(steps, s => Assert.Equal("sfx_footstep_snow", s.Effect));
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void PayingTheReceptionsBuildZoneSoundsTheBuildWhereTheReceptionStandsAndItsWallsClickIntoPlace()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark("03 Reception build zone open");
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var structures = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name, GameMatcher.WorldPosition));
        var reception = structures.GetEntities().Single(s => s.isReception);
        Assert.False(reception.isBuilt);
        // The reception isn't built yet, and neither sound may occur before the keeper pays.
        Assert.DoesNotContain(Heard(game, 0.5), h => h.Effect is "sfx_build_complete" or "sfx_zone_pay_in_tick");

        // The keeper steps onto the build zone with the bookmark's 10 wood; the reception builds at once.
        Player(game).Rigidbody.position = new Vector3(-4f, 0f, 5f);
        // Ends as soon as the reception is built, with 20 s as the limit. The next half second is
        // added because sounds set off by the building may start just after it.
        var heard = Heard(game, 20, () => reception.isBuilt);
        heard.AddRange(Heard(game, 0.5));

        Assert.True(reception.isBuilt, "the reception was never built: " + string.Join(" | ", game.Problems));
        var build = Assert.Single(heard, h => h.Effect == "sfx_build_complete");
        Assert.Equal(reception.WorldPosition, build.Position);
        // Collected after the build, since only walls that stand by then can have clicked into
        // place.
        var walls = structures.GetEntities().Where(s => s.isBuilt && s.StructureTypeId == Code.Gameplay.Structure.StructureTypeId.Wall).ToList();
        Assert.NotEmpty(walls);
        // Positions are compared exactly: the tick has to come from a wall itself, not from
        // somewhere near the zone.
        Assert.Contains(heard, h => h.Effect == "sfx_zone_pay_in_tick" && walls.Any(w => w.WorldPosition == h.Position));
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void TheKeepersSwingAtAPineWhooshesFromItsAttackClip()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var player = Player(game);
        var inventory = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();
        // The intro, then the axe flies in and its ceremony plays.
        for (var i = 0; i < 40 * 60 && (inventory.GetPlayerItemAmount(Code.Gameplay.Loot.ItemTypeId.Axe) == 0 || player.isPlayingPickupCeremony); i++)
            game.Loop.Step(BootFixture.FrameSeconds);
        game.Seconds(0.5);
        // With the pickup ceremony over and no tree in reach there must be no swing, which ties
        // the later ones to the pine.
        Assert.DoesNotContain(Heard(game, 0.5), h => h.Effect == "sfx_swing");

        // A step from the east grove's first pine the keeper swings its axe by itself.
        player.Rigidbody.position = new Vector3(9f, 0f, -9.2f);
        var heard = Heard(game, 4);

        var swings = heard.Where(h => h.Effect == "sfx_swing").ToList();
        Assert.True(swings.Count > 0, $"no swing; heard {string.Join(", ", heard.Select(h => h.Effect))}");
        Assert.Contains(heard, h => h.Effect == "sfx_axe_chop");
        // The keeper may move while swinging, and its position is read only at the end, so a
        // distance under 1.5 is accepted instead of equality.
        Assert.All(swings, s => Assert.True(Vector3.Distance(s.Position, player.WorldPosition) < 1.5f, $"a swing sounded at {s.Position}"));
        // Problems that begin with this tag are tolerated; any other one fails the test.
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }

    [Fact]
    public void AGuestMunchesAsItEatsAndSnoresAsItSleepsUntilItGetsUp()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(3);
        var guest = Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.ActionAnimator)).GetEntities());
        var animator = guest.ActionAnimator;
        var playback = game.Resolve<IAudioPlayback>();
        // Looks at the source as well as the voice list, so a voice that is still listed but no
        // longer playing doesn't count.
        bool Playing(string effect) => playback.EnumerateActiveVoices().Any(v => v.Effect?.name == effect && v.Source is { isPlaying: true });

        animator.Play(AnimationTypeId.Eating);
        var heard = Heard(game, 1.7);
        // At least two munches within 1.7 s show that the sound repeats as the guest goes on
        // eating, not just at its start.
        Assert.True(heard.Count(h => h.Effect == "sfx_munch") >= 2, string.Join(", ", heard.Select(h => h.Effect)));

        animator.Play(AnimationTypeId.Sleeping);
        game.Seconds(0.8);
        Assert.True(Playing("sfx_snore"), "the guest does not snore");
        // Getting up changes the clip, and the snore stops with it.
        animator.Play(AnimationTypeId.GettingUp);
        game.Seconds(0.6);
        Assert.False(Playing("sfx_snore"), "the snore goes on after the guest got up");
        Assert.Empty(game.Problems);
    }

    /// <summary>
    /// Returns the raw value of a mixer parameter, which for the filters read here is a frequency
    /// in Hz. A missing parameter gives NaN, which is neither above nor within any limit, so the
    /// checks fail instead of passing by accident.
    /// </summary>
    private static float Db(string parameter) => MixerGuard.CanonicalMixer!.GetFloat(parameter, out var value) ? value : float.NaN;

    [Fact]
    public void TheLoadingScreenMutesTheGameUntilPlayBeginsAndTheDefeatWindowMufflesItWhileItIsOpen()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var mixer = game.Resolve<IAudioCore>().MixerControl!;
        var loading = false;
        // The mute is over once play has settled, so it is looked for at every frame and
        // remembered; 3600 steps bound the wait should play never begin.
        for (var i = 0; i < 3600 && game.Current is not GameplayState; i++)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            loading |= mixer.MixerInLoadingState;
        }
        Assert.True(loading, "the loading window never muted the game");
        game.Seconds(3);
        Assert.False(mixer.MixerInLoadingState);
        // A cutoff above 20000 Hz lets the whole audible range through, which means no muffling.
        Assert.True(Db("GameSoundsFilter") > 20000f);

        game.Game.SceneContainer!.Resolve<Code.UI.Debug.IDebugDamageService>().KillEntity(Player(game).Id);
        game.Seconds(2.5);
        var ui = game.Resolve<IUiService>();
        var window = ui.GetWindow<DefeatWindow>() ?? throw new Xunit.Sdk.XunitException("no defeat window: " + string.Join(" | ", game.Problems));
        // A cutoff near 1 kHz takes away the higher sounds. Effects and music have separate
        // filters, so both are checked.
        Assert.InRange(Db("GameSoundsFilter"), 1000f, 1400f);
        Assert.InRange(Db("GameMusicFilter"), 1000f, 1400f);

        // The window shows either the reclaim choice or a plain revive; the test presses the
        // button that belongs to the one on show, as either way must close the window and lift the
        // muffle.
        var online = window.reclaimButton!.SceneObject.activeSelf;
        (online ? window.cancelReclaimButton! : window.reviveButton!).TriggerClick();
        game.Seconds(2.5);
        Assert.False(ui.IsWindowOpen<DefeatWindow>());
        Assert.True(Db("GameSoundsFilter") > 20000f, $"still muffled at {Db("GameSoundsFilter")} Hz");
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHearthWhooshesAsItCatchesFireAndHissesOutAndTheSwordClangsWhereItFalls()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        // Includes inactive objects, because the sword and the parents of the fire may still be
        // switched off.
        var scene = Marrowby.Platform.Engine.SceneManager.FindObjectsByType<Marrowby.Platform.Engine.Transform>(true).Select(t => t.SceneObject).ToList();
        // The name alone may not be unique, so the fire is also picked by the component that ties
        // sounds to its particles.
        var fire = scene.Single(o => o.Name == "Fire" && o.GetComponent<QuorrinKit.Audio.Behaviours.SoundOnParticlePlay>() is not null);
        var flames = fire.GetComponent<Marrowby.Platform.Particles.ParticleSystem>()!;
        var sword = scene.Single(o => o.Name == "Sword Loot");
        Assert.False(flames.IsPlaying);
        Assert.False(sword.activeSelf);

        // What the fireplace does once it stands and burns, and the sword's reveal once the warrior has gone.
        for (var up = fire.Transform.Parent; up is not null; up = up.Parent)
            up.SceneObject.SetActive(true);
        // The result is dropped on purpose: it lets any sounds caused by switching on the parents
        // start before the flames are lit.
        Heard(game, 0.2);
        var lit = Heard(game, 0.3, first: () => flames.Play());
        Assert.Contains(lit, h => h.Effect == "sfx_fire_ignite");
        // Out of fuel, the flames stop and the fire hisses out.
        Assert.Contains(Heard(game, 0.3, first: () => flames.Stop()), h => h.Effect == "sfx_fire_out");
        // The sword is activated inside Heard, so a clang that starts at once is caught; Single
        // also rules out a second one.
        var fell = Heard(game, 0.3, first: () => sword.SetActive(true));
        var clang = Assert.Single(fell, h => h.Effect == "sfx_sword_clang");
        Assert.Equal(sword.Transform.position, clang.Position);
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }
}
