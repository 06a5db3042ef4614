/*
 * Hangs the sound and particle views on timed zones and checks what they do when progress starts
 * and stops. `Attach` builds one object with both views for a zone; `FakeAudio` writes each call
 * down as a line of text, and the sparks are counted directly. Players and workers enter and leave
 * through the fixture, and frames of 0.25 s move the zones on. The call list is cleared between
 * steps, so each assert sees the calls of its own step.
 */
using System.Reflection;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Behaviours;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Game.Tests.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Particles;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The feedback views of a worked zone: its particles emit and its 3D sounds play from the frame the zone starts
/// progressing to the frame it stops, edge by edge, for their own zone only.
/// </summary>
public sealed class ZoneInteractionFeedbackTests
{
    private sealed record Views(GameEntity Zone, ZoneInteractionSounds Sounds, ZoneInteractionEffects Effects, ParticleSystem Sparks);

    /// <summary>
    /// The entity is attached and the private lists are filled before each `Construct`, so a view
    /// already knows its zone and its effects when it is handed the query.
    /// </summary>
    private static Views Attach(ZonesFixture f, FakeAudio audio, GameEntity zone, string name, params SoundEffect[] sounds)
    {
        var root = new SceneObject(name);
        var sparks = new SceneObject(name + " sparks").AddComponent<ParticleSystem>();
        // The sparks are kept from starting by themselves and cleared, so any particle counted
        // later was set off by the view under test.
        sparks.PlayOnEnable = false;
        sparks.Stop(clear: true);
        sparks.StartLifetime = 0.3f;
        sparks.Transform.SetParent(root.Transform);
        var view = root.AddComponent<EntityView>();
        view.AttachEntity(zone);
        var soundsView = root.AddComponent<ZoneInteractionSounds>();
        Set(soundsView, "sounds", sounds.Cast<SoundEffect?>().ToList());
        soundsView.Construct(f.Query, audio);
        var effectsView = root.AddComponent<ZoneInteractionEffects>();
        Set(effectsView, "particles", new List<ParticleSystem?> { sparks });
        effectsView.Construct(f.Query);
        return new Views(zone, soundsView, effectsView, sparks);
    }

    /// <summary>
    /// Fills a private field by its exact name, as scene data would. If the field is renamed,
    /// `GetField` returns null and every test that uses `Attach` breaks here.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    private static GameEntity Timed(ZonesFixture f, float seconds = 1f) =>
        f.Zone((factory, s) => factory.CreateTimedZone(s, ZoneFilterFlags.Player, seconds));

    [Fact]
    public void AWorkedTimedZonePlaysFromItsFirstProgressingFrameAndFadesOutWhenItCompletes()
    {
        var f = new ZonesFixture();
        var audio = new FakeAudio();
        var player = f.Player();
        var loop = new SoundEffect { name = "work loop" };
        var chime = new SoundEffect { name = "chime" };
        var views = Attach(f, audio, Timed(f), "Grill Zone", loop, chime);
        // With nobody on the zone there is no progress, so no sound and no particle.
        f.Frame(0.25f);
        Assert.Empty(audio.Calls);
        Assert.Equal(0, views.Sparks.ParticleCount);

        f.Enter(views.Zone, player);
        f.Frame(0.25f);
        Assert.True(views.Zone.isZoneProgressing);
        // Every effect once, in list order, in 3D on the zone's own object.
        Assert.Equal(["play work loop 3d=True target=Grill Zone owner= volume=1", "play chime 3d=True target=Grill Zone owner= volume=1"], audio.Calls);
        Assert.True(views.Sparks.ParticleCount > 0);
        audio.Calls.Clear();
        // Still progressing, but no new edge: the effects must not be started again every frame.
        f.Frame(0.25f);
        Assert.Empty(audio.Calls);

        // Six frames of 0.25 s since the player entered make 1.5 s, past the zone's 1 s. It
        // completes with the player still on it, and that stop is reported once per effect.
        f.Frames(4, 0.25f);
        Assert.False(views.Zone.isZoneProgressing);
        Assert.Equal([$"fade out work loop over={ZoneInteractionSounds.FadeOutSeconds}", $"fade out chime over={ZoneInteractionSounds.FadeOutSeconds}"], audio.Calls);
        // Emission stopped: what flew runs out and nothing new comes.
        views.Sparks.Simulate(1f);
        views.Sparks.Simulate(1f);
        Assert.Equal(0, views.Sparks.ParticleCount);
        Assert.False(views.Sparks.IsAlive());
    }

    [Fact]
    public void EachZoneHearsOnlyItsOwnEdgesButStoppingOneFadesEveryVoiceOfItsEffects()
    {
        var f = new ZonesFixture();
        var audio = new FakeAudio();
        var player = f.Player();
        var shared = new SoundEffect { name = "shared" };
        // With 10 s each, neither zone can complete in the five short frames of this test, so a
        // stop can come only from someone leaving.
        var first = Attach(f, audio, Timed(f, 10f), "First", shared);
        var second = Attach(f, audio, Timed(f, 10f), "Second", shared);
        var worker = f.Worker(Code.Gameplay.Workers.WorkerTypeId.Cook);
        // `Timed` makes a zone for the player alone; the cook needs both the wider filter and the
        // right to progress zones to keep the second one going.
        second.Zone.ReplaceZoneFilter(ZoneFilterFlags.Player | ZoneFilterFlags.Cook);
        worker.CanProgressZone = true;

        f.Enter(first.Zone, player);
        f.Frame(0.25f);
        Assert.Equal(["play shared 3d=True target=First owner= volume=1"], audio.Calls);
        Assert.Equal(0, second.Sparks.ParticleCount);

        f.Enter(second.Zone, worker);
        f.Frame(0.25f);
        audio.Calls.Clear();
        // The player leaves the first zone while the cook works on in the second, so exactly one
        // zone has a stop edge.
        f.Exit(first.Zone, player);
        f.Frames(2, 0.25f);
        Assert.False(first.Zone.isZoneProgressing);
        Assert.True(second.Zone.isZoneProgressing);
        // The stop goes by effect: every voice of "shared" fades, the second zone's too, though it still progresses.
        Assert.Equal([$"fade out shared over={ZoneInteractionSounds.FadeOutSeconds}"], audio.Calls);
        Assert.DoesNotContain(audio.Calls, c => c.StartsWith("stop ", StringComparison.Ordinal));

        // Starting again plays again.
        audio.Calls.Clear();
        f.Enter(first.Zone, player);
        f.Frame(0.25f);
        Assert.Equal(["play shared 3d=True target=First owner= volume=1"], audio.Calls);
    }

    [Fact]
    public void AViewMadeWhileItsZoneProgressesWaitsForTheNextEdgeAndEmptyListsDoNothing()
    {
        var f = new ZonesFixture();
        var audio = new FakeAudio();
        var player = f.Player();
        var zone = Timed(f, 10f);
        f.Enter(zone, player);
        f.Frame(0.25f);
        Assert.True(zone.isZoneProgressing);

        // Attached after the start edge has passed: the view does not catch up, so no call and no
        // spark until progress changes again.
        var late = Attach(f, audio, zone, "Late", new SoundEffect { name = "late" });
        // Neither list is set on these views, so working their zone must run through without an
        // error or an audio call.
        var silentObject = new SceneObject("Silent");
        var silentZone = Timed(f, 10f);
        silentObject.AddComponent<EntityView>().AttachEntity(silentZone);
        silentObject.AddComponent<ZoneInteractionSounds>().Construct(f.Query, audio);
        silentObject.AddComponent<ZoneInteractionEffects>().Construct(f.Query);
        f.Enter(silentZone, f.Player());
        f.Frames(2, 0.25f);
        Assert.Empty(audio.Calls);
        Assert.Equal(0, late.Sparks.ParticleCount);

        // The stop edge is heard even though this view never played the start, so it fades a sound
        // it did not begin.
        f.Exit(zone, player);
        f.Frames(2, 0.25f);
        Assert.Equal([$"fade out late over={ZoneInteractionSounds.FadeOutSeconds}"], audio.Calls);

        // Destroyed, the view no longer listens.
        audio.Calls.Clear();
        // Destroying the object takes both views with it. The zone starts progressing again below,
        // and a listener left behind would show up as a play call.
        EngineObject.DestroyImmediate(late.Sounds.SceneObject);
        f.Enter(zone, player);
        f.Frames(2, 0.25f);
        Assert.Empty(audio.Calls);
    }
}
