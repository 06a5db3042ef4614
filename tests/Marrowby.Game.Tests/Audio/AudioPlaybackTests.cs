/*
 * Exercises the path of a play request through a live core: the limits that may refuse it, the
 * pool that lends it a source, the fades and pauses that act on its voice, and the samples that
 * reach the output. Play returns the source, or null when the request is refused, and many tests
 * assert on that alone. Others find the voice by effect and inspect its flags, source and release
 * holds. The shared fixture has two sources per pool, so two plays fill a pool. Timing is exact to
 * the frame, because time moves when the test steps the loop.
 */
using System.Numerics;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Marrowby.Game.Tests.Audio;

/// <summary>The play pipeline on a live core: stealing, virtual voices, limits, fades, the global pause and what reaches the output.</summary>
public sealed class AudioPlaybackTests : IDisposable
{
    private readonly AudioCoreFixture audio = new(poolSize: 2);

    public void Dispose() => audio.Dispose();

    /// <summary>
    /// One settings object is shared by many effects across tests, so a test must not change it.
    /// </summary>
    private static readonly SoundSettings3D TenMetres = new() { MaxDistance = 10f, MinDistance = 1f };

    /// <summary>
    /// The play must outrank the victim: in the third row Medium cannot take from Medium, so nobody
    /// loses. NeverSteal protects A in the fourth row although A is further away. In the fifth row
    /// priority and distance tie and the earlier voice, A, loses.
    /// </summary>
    public static TheoryData<StealPriority, float, StealPriority, float, StealPriority, bool, string> StealCases => new()
    {
        // A's priority and distance, B's, the incoming play's priority, whether the voices loop, the voice that loses its source.
        { StealPriority.Medium, 1f, StealPriority.Medium, 8f, StealPriority.High, false, "B" },
        { StealPriority.Low, 8f, StealPriority.Medium, 1f, StealPriority.Medium, false, "A" },
        { StealPriority.Medium, 8f, StealPriority.Medium, 1f, StealPriority.Medium, false, "none" },
        { StealPriority.NeverSteal, 9f, StealPriority.Low, 1f, StealPriority.NeverSteal, false, "B" },
        { StealPriority.High, 5f, StealPriority.High, 5f, StealPriority.NeverSteal, false, "A" },
        { StealPriority.Low, 2f, StealPriority.Low, 6f, StealPriority.High, true, "B" },
    };

    [Theory]
    [MemberData(nameof(StealCases))]
    public void AFullPoolGivesTheLeastAudibleStealableVoiceToAMoreImportantPlay(
        StealPriority a, float aDistance, StealPriority b, float bDistance, StealPriority incoming, bool loops, string victim)
    {
        // The looping flag applies to A and B alone; the incoming C is a plain one-shot.
        SoundEffect Make(string name, StealPriority p) => AudioCoreFixture.Effect(name, setup: e =>
        {
            e.StealPriority = p;
            e.SoundSettings3D = TenMetres;
            e.Loop = loops;
        });
        var effectA = Make("A", a);
        var effectB = Make("B", b);
        var playback = audio.Playback;
        Assert.NotNull(playback.Play(SoundPlayRequest.Create3D(effectA, new Vector3(aDistance, 0, 0))));
        Assert.NotNull(playback.Play(SoundPlayRequest.Create3D(effectB, new Vector3(bDistance, 0, 0))));
        // Ids are taken before the third play, since a voice that loses its source may no longer
        // be found under its effect.
        var idA = audio.Voices.GetVoicesForEffect(effectA)[0].Id;
        var idB = audio.Voices.GetVoicesForEffect(effectB)[0].Id;

        var played = playback.Play(SoundPlayRequest.Create3D(AudioCoreFixture.Effect("C", setup: e => e.StealPriority = incoming), new Vector3(1, 0, 0)));

        // When there is no victim the pool stays full, so the play itself must be refused.
        Assert.Equal(victim != "none", played is not null);
        // With no victim the id becomes 0, which is meant to match neither voice, so both are then
        // checked as still playing.
        var lostId = victim switch { "A" => idA, "B" => idB, _ => 0 };
        foreach (var id in new[] { idA, idB })
        {
            // Voice records are reused, so a voice is followed by its id, which is never handed out twice.
            var voice = audio.Voices.ResolveVoice(id);
            if (id == lostId)
            {
                // A looping 3D victim lives on as a virtual voice; any other victim is released.
                Assert.Equal(loops, voice is { IsVirtual: true, Source: null });
                if (!loops) Assert.Null(voice);
            }
            else
            {
                Assert.True(voice?.Source is { isPlaying: true });
            }
        }
    }

    [Fact]
    public void StealingForA3DPlayNeverTakesTheSourceOfA2DVoice()
    {
        // At a volume of 0.05 the 2D voices are quieter than the 3D ones and have the same low
        // priority. Judged on loudness alone they would be taken first, which is what makes this a
        // test of the pool boundary.
        var quiet2D = AudioCoreFixture.Effect("quiet", setup: e => { e.StealPriority = StealPriority.Low; e.Volume = 0.05f; });
        var loud3D = AudioCoreFixture.Effect("loud", setup: e => { e.StealPriority = StealPriority.Low; e.SoundSettings3D = TenMetres; });
        // Two plays of each kind fill both pools, leaving no free source.
        for (var i = 0; i < 2; i++)
        {
            audio.Playback.Play(SoundPlayRequest.Create2D(quiet2D));
            audio.Playback.Play(SoundPlayRequest.Create3D(loud3D, new Vector3(1, 0, 0)));
        }
        var important = AudioCoreFixture.Effect("important", setup: e => e.StealPriority = StealPriority.High);

        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create3D(important, new Vector3(1, 0, 0))));

        Assert.Equal(2, audio.Voices.GetVoicesForEffect(quiet2D).Count(v => v.Source is { isPlaying: true }));
        // One loud voice gave up its source. The 3D count below remains 2 because the new play
        // uses it.
        Assert.Single(audio.Voices.GetVoicesForEffect(loud3D));
        Assert.Equal(2, audio.Voices.Pool3D.InUseCount);
        Assert.Equal(2, audio.Voices.Pool2D.InUseCount);
    }

    /// <summary>
    /// The loop turns virtual beyond 10 m, but coming back to 9 m is not close enough; 8 m is. The
    /// gap stops a sound near the edge from switching back and forth.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(8f, true)]
    public void ALoopOutOfRangeTurnsVirtualAndComesBackOnlyInsideTheHysteresis(float returnDistance, bool promoted)
    {
        var loop = AudioCoreFixture.Effect("fire", setup: e =>
        {
            e.Loop = true;
            e.IgnoreDistanceCheck = false;
            e.VirtualizeMaxDistance = 10f;
            e.SoundSettings3D = TenMetres;
        });
        // The request holds the transform, not a fixed point, so moving this object moves the
        // voice.
        var fire = audio.At("Fire", new Vector3(5, 0, 0));
        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create3D(loop, fire)));
        var voice = audio.Voices.GetVoicesForEffect(loop)[0];

        fire.position = new Vector3(12, 0, 0);
        audio.Seconds(0.3);
        // The voice gives back its source but stays active, which is what allows it to return
        // later.
        Assert.True(voice is { IsActive: true, IsVirtual: true, Source: null });

        fire.position = new Vector3(returnDistance, 0, 0);
        audio.Seconds(0.1);
        Assert.Equal(promoted, !voice.IsVirtual);
        if (promoted)
        {
            // A promoted voice gets extra time to reach full volume before its level and mute flag
            // are checked.
            audio.Seconds(0.3);
            Assert.Equal(1f, voice.Source!.volume, 3);
            Assert.False(voice.Source.mute);
        }
    }

    /// <summary>
    /// The gap has to exceed the minimum: a play exactly 0.1 s after the last is refused.
    /// </summary>
    [Theory]
    [InlineData(0.05, false)]
    [InlineData(0.1, false)]
    [InlineData(0.12, true)]
    public void TheMinimumTimeBetweenCallsCountsFromTheLastAcceptedPlay(double gap, bool secondPlays)
    {
        var chop = AudioCoreFixture.Effect("chop", setup: e => e.MinimumTimeBetweenCalls = 0.1f);
        // Start-up counts like an earlier play, so 0.2 s must pass or the first play would be
        // refused too.
        audio.Seconds(0.2);
        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create2D(chop)));
        // One step of the whole gap is used, because Seconds would round 0.05 or 0.12 to whole
        // frames of 1/60 s.
        audio.Loop.Step(gap);
        Assert.Equal(secondPlays, audio.Playback.Play(SoundPlayRequest.Create2D(chop)) is not null);
    }

    /// <summary>A scope never played counts as played at time 0: the start-up itself holds a sound back for its minimum time.</summary>
    [Fact]
    public void ASoundNeverPlayedWaitsItsMinimumTimeFromStartUp()
    {
        var howl = AudioCoreFixture.Effect("howl", setup: e => e.MinimumTimeBetweenCalls = 1f);
        audio.Seconds(0.5);
        // A play refused for its delay is not recorded. If it were, the next attempt 0.6 s later
        // would still fall inside the one-second minimum.
        Assert.Null(audio.Playback.Play(SoundPlayRequest.Create2D(howl)));
        audio.Seconds(0.6);
        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create2D(howl)));
    }

    /// <summary>The delay is tested, and the play recorded, before the range check: a play refused for range still counts.</summary>
    [Fact]
    public void APlayRefusedForRangeStillHoldsBackTheNextPlay()
    {
        var growl = AudioCoreFixture.Effect("growl", setup: e =>
        {
            e.MinimumTimeBetweenCalls = 1f;
            e.IgnoreDistanceCheck = false;
            e.SoundSettings3D = TenMetres;
        });
        // Gets past the wait counted from start-up, so that the next refusal can be put down to
        // range.
        audio.Seconds(1.1);
        Assert.Null(audio.Playback.Play(SoundPlayRequest.Create3D(growl, new Vector3(50, 0, 0))));
        // At 3 m the sound is in range, so what refuses it is the time recorded by the refused
        // play at 50 m.
        Assert.Null(audio.Playback.Play(SoundPlayRequest.Create3D(growl, new Vector3(3, 0, 0))));
        audio.Seconds(1.1);
        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create3D(growl, new Vector3(3, 0, 0))));
    }

    /// <summary>
    /// A group with a delay of its own (0.5 s) counts from start-up too, and any effect of the group that passes moves
    /// the group's time; a group that leaves the delay to its effects records nothing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0.3f, 0.6f, 0.8f, 1.2f }, new[] { false, true, false, true })]
    [InlineData(true, new[] { 0.3f, 0.6f, 0.8f, 1.2f }, new[] { true, true, true, true })]
    public void APolyGroupDelayCountsFromStartUpAndFromAnyEffectOfTheGroup(bool effectTimes, float[] at, bool[] plays)
    {
        // The limiter is tested alone with a clock the test sets by hand, so no frames or voices
        // are involved.
        var now = 0f;
        var limiter = new SoundLimiter(() => now);
        var group = new PolyGroup { name = "steps", MinimumDelayForGroup = 0.5f, UseSoundEffectMinimumTime = effectTimes };
        var left = AudioCoreFixture.Effect("left", setup: e => e.PolyGroup = group);
        var right = AudioCoreFixture.Effect("right", setup: e => e.PolyGroup = group);
        // With the group's own delay, 0.3 is too soon after start-up, 0.6 passes and is recorded,
        // 0.8 is 0.2 s later and refused, and 1.2 is 0.6 s later and passes.
        for (var i = 0; i < at.Length; i++)
        {
            now = at[i];
            // The effects alternate, so the play accepted at 0.6 is the right foot and the one
            // refused at 0.8 is the left. That shows the time belongs to the group and not to the
            // effect.
            Assert.Equal(plays[i], limiter.CanPlayByMinimumDelay(SoundPlayRequest.Create2D(i % 2 == 0 ? left : right)));
        }
    }

    [Fact]
    public void ConcurrencySlotsComeBackWhenVoicesEndAndADelayedStartNotBegunHoldsNone()
    {
        // The clip lasts about 10 ms, so its slot is free again well before the 0.1 s wait is
        // over.
        var coin = AudioCoreFixture.Effect("coin", frames: 480, setup: e => e.MaxConcurrentSounds = 1);
        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create2D(coin)));
        Assert.Null(audio.Playback.Play(SoundPlayRequest.Create2D(coin)));
        audio.Seconds(0.1);
        Assert.Equal(0, audio.Manager.Limiter.ReservedFor(coin));
        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create2D(coin)));

        var delayed = AudioCoreFixture.Effect("delayed", setup: e =>
        {
            e.MaxConcurrentSounds = 1;
            e.PlayDelayed = true;
            // Equal ends of the range make the delay exactly 0.2 s instead of a random one.
            e.PlayDelayedSlider = new Vector2(0.2f, 0.2f);
        });
        audio.Playback.Play(SoundPlayRequest.Create3D(delayed, audio.At("first", Vector3.Zero)));
        // By 0.3 s the first delayed sound has begun and holds the one slot.
        audio.Seconds(0.3);
        Assert.Equal(1, audio.Manager.Limiter.ReservedFor(delayed));
        var second = audio.At("second", Vector3.Zero);
        audio.Playback.Play(SoundPlayRequest.Create3D(delayed, second).WithOwner(second));
        // The second sound is stopped through its owner before its delay has run out. The count
        // must stay at 1: it took no slot, and stopping it must not give back the slot of the
        // first.
        audio.Playback.FadeoutStopAllOwnerSounds(second, 0.0001f);
        audio.Frame();
        Assert.Equal(1, audio.Manager.Limiter.ReservedFor(delayed));
    }

    [Fact]
    public void FadesRunOnUnscaledTimeWhileTheTimeScaleIsZero()
    {
        var wind = AudioCoreFixture.Effect("wind", setup: e =>
        {
            e.Loop = true;
            e.EnableFadeIn = true;
            e.FadeInDuration = 0.5f;
            e.FadeOutDuration = 0.25f;
        });
        // With scaled time stopped, a fade driven by it would never move from 0.
        Time.timeScale = 0f;
        var source = audio.Playback.Play(SoundPlayRequest.Create2D(wind))!;
        Assert.Equal(0f, source.volume);
        // Fifteen frames are 0.25 s, half of the 0.5 s fade-in, so the volume is 0.5. Fifteen more
        // complete it.
        for (var i = 0; i < 15; i++) audio.Frame();
        Assert.Equal(0.5f, source.volume, 3);
        for (var i = 0; i < 15; i++) audio.Frame();
        Assert.Equal(1f, source.volume, 4);

        audio.Playback.FadeOutAndStop(wind);
        // Eighteen frames cover the 0.25 s fade-out, after which the voice must be released and
        // the source stopped.
        audio.Seconds(0.3);
        Assert.Empty(audio.Voices.GetVoicesForEffect(wind));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void CancellingAnyFadeGivesBackOneHoldNeverBelowNothing()
    {
        var effect = AudioCoreFixture.Effect("held");
        audio.Playback.Play(SoundPlayRequest.Create2D(effect));
        var voice = audio.Voices.GetVoicesForEffect(effect)[0];
        // Takes one hold by hand, so the voice starts at a count of 1.
        audio.Voices.PreventRelease(voice);

        // A fade-in takes no hold, yet its cancel gives one back.
        audio.Manager.Fades.HandleFadeIn(voice, 1f, 0.5f);
        audio.Manager.Fades.CancelActiveFade(voice);
        Assert.Equal(0, voice.ReleasePreventionCount);
        // The count is already 0, so this second cancel shows that it does not go negative.
        audio.Manager.Fades.HandleFadeIn(voice, 1f, 0.5f);
        audio.Manager.Fades.CancelActiveFade(voice);
        Assert.Equal(0, voice.ReleasePreventionCount);

        audio.Manager.Fades.HandleFadeOut(effect, voice, 0.2f);
        Assert.Equal(1, voice.ReleasePreventionCount);
        // Starting a fade-in replaces the running fade-out and cancels it, which gives back the
        // hold the fade-out took.
        audio.Manager.Fades.HandleFadeIn(voice, 1f, 0.5f);
        Assert.Equal(0, voice.ReleasePreventionCount);
    }

    [Fact]
    public void TheGlobalPauseHoldsVoicesWithoutReleasingThemAndKeepsTheirOwnPauses()
    {
        // Clips of 96000 frames last two seconds, longer than all the time stepped here, so
        // neither voice can end by itself.
        var music = AudioCoreFixture.Effect("long", frames: 96000);
        var paused = AudioCoreFixture.Effect("paused", frames: 96000);
        var source = audio.Playback.Play(SoundPlayRequest.Create2D(music))!;
        audio.Playback.Play(SoundPlayRequest.Create2D(paused));
        audio.Seconds(0.2);
        audio.Playback.PauseAllSoundEffects(paused);

        audio.Pause.PauseAllAudio();
        // Read after the pause takes effect; half a second later the source must stand at the same
        // sample.
        var position = source.timeSamples;
        audio.Seconds(0.5);
        Assert.Single(audio.Voices.GetVoicesForEffect(music));
        Assert.Equal(position, source.timeSamples);
        // New plays are refused during the global pause, not queued until it ends.
        Assert.Null(audio.Playback.Play(SoundPlayRequest.Create2D(AudioCoreFixture.Effect("new"))));

        audio.Pause.ResumeAllAudio();
        audio.Seconds(0.2);
        Assert.True(source.isPlaying);
        // A 0.2 s run is 12 frames of 800 samples, or 9600. The range allows for about one frame
        // more.
        Assert.InRange(source.timeSamples, position + 9000, position + 10600);
        var held = audio.Voices.GetVoicesForEffect(paused)[0];
        // This voice was paused by itself before the global pause, and resuming all audio must not
        // undo that.
        Assert.True(held.IsPaused);
        Assert.False(held.Source!.isPlaying);
    }

    [Fact]
    public void APolyGroupOfTwoRefusesAThirdPlayAndGivesTheSlotBackWhenOneOfItsVoicesEnds()
    {
        // Eight sources per pool ensure that a refusal comes from the group's limit of two and not
        // from a full pool. This fixture is created after the shared one, so its loop is the
        // current one.
        using var roomy = new AudioCoreFixture(poolSize: 8);
        var group = new PolyGroup { name = "chops", MaxConcurrentSoundsForGroup = 2, MinimumDelayForGroup = 0f };
        SoundEffect Chop(string name, int frames) => AudioCoreFixture.Effect(name, frames, e => e.PolyGroup = group);
        var (shortOne, longOne, third, fourth) = (Chop("short", 4800), Chop("long", 96000), Chop("third", 96000), Chop("fourth", 96000));
        roomy.Frame();
        Assert.NotNull(roomy.Playback.Play(SoundPlayRequest.Create2D(shortOne)));
        Assert.NotNull(roomy.Playback.Play(SoundPlayRequest.Create2D(longOne)));
        Assert.Null(roomy.Playback.Play(SoundPlayRequest.Create2D(third)));
        // A sound outside the group still plays, so the refusal above is the group's and not
        // general.
        Assert.NotNull(roomy.Playback.Play(SoundPlayRequest.Create2D(AudioCoreFixture.Effect("of no group"))));

        // The short clip of 4800 frames lasts 0.1 s, so by now its voice has ended and returned
        // its slot.
        roomy.Seconds(0.3);
        Assert.Empty(roomy.Voices.GetVoicesForEffect(shortOne));
        Assert.NotNull(roomy.Playback.Play(SoundPlayRequest.Create2D(third)));
        // The long and third sounds now hold both slots, so the group is full again.
        Assert.Null(roomy.Playback.Play(SoundPlayRequest.Create2D(fourth)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResumingAVoiceUnpausesItsSourceWhateverItsOtherPauseUnlessAllAudioIsPaused(bool globally)
    {
        var effect = AudioCoreFixture.Effect("long", frames: 96000);
        audio.Playback.Play(SoundPlayRequest.Create2D(effect));
        var voice = audio.Voices.GetVoicesForEffect(effect)[0];
        audio.Voices.PauseVoice(voice);
        // The voice now carries two separate pauses, its own and the automatic one, and both are
        // lifted one at a time below.
        audio.Voices.AutoPauseVoice(voice);
        if (globally) audio.Pause.PauseAllAudio();

        audio.Voices.AutoResumeVoice(voice);
        // Lifting the automatic pause starts the source although the voice's own pause was never
        // lifted. The global pause alone keeps it silent.
        Assert.Equal(!globally, voice.Source!.isPlaying);
        audio.Voices.AutoPauseVoice(voice);
        audio.Voices.ResumeVoice(voice);
        Assert.Equal(!globally, voice.Source.isPlaying);
        // The flag survives ResumeVoice, so without a global pause the voice is marked as
        // automatically paused while its source plays.
        Assert.True(voice.IsAutoPaused);
    }

    [Fact]
    public void ThePlayedClipReachesTheOfflineOutputSampleExactThroughItsMixerGroup()
    {
        // The clip is 600 frames and the capture 800, so the last 200 frames must be silent.
        var clip = AudioCoreFixture.Ramp(600);
        var effect = new SoundEffect { name = "exact", Clips = [clip], Volume = 0.5f, MixerGroupPath = "Master/SFX" };
        audio.Frame();
        Assert.NotNull(audio.Playback.Play(SoundPlayRequest.Create2D(effect)));
        audio.Output.StartCapture(800);
        audio.Frame();
        var mixed = audio.Output.Captured.ToArray();
        // One frame of 1/60 s mixes 800 stereo frames, stored left then right, which makes 1600
        // values.
        Assert.Equal(1600, mixed.Length);
        for (var f = 0; f < 600; f++)
        {
            // Exact equality is intended: the mono sample times the effect's 0.5 must appear
            // unchanged in both channels.
            Assert.Equal(clip.Data[f] * 0.5f, mixed[f * 2]);
            Assert.Equal(clip.Data[f] * 0.5f, mixed[f * 2 + 1]);
        }
        // Index 1200 is frame 600 times two channels, the first value after the clip's end.
        Assert.All(mixed[1200..], s => Assert.Equal(0f, s));

        // Writing the parameter directly skips the mixer control's gradual change. About -6.02 dB
        // halves the level, so 0.5 becomes 0.25.
        audio.Mixer.SetFloat("SfxBusVol", -6.0206f);
        audio.Playback.Play(SoundPlayRequest.Create2D(effect));
        audio.Output.StartCapture(800);
        audio.Frame();
        // Index 600 is the left channel of frame 300. Four decimals are compared, because the
        // factor converted from decibels is not exactly one half.
        Assert.Equal(clip.Data[300] * 0.25f, audio.Output.Captured[600], 4);
    }

    [Fact]
    public void ARequestThatCannotPlayReturnsNothingAndLeavesNoSourceTaken()
    {
        // Four different causes of refusal: no effect, an effect without clips, clip index 1 where
        // the one clip has index 0, and a pitch of zero.
        var none = audio.Playback.Play(SoundPlayRequest.Create2D(null));
        var noClips = audio.Playback.Play(SoundPlayRequest.Create2D(new SoundEffect { name = "empty" }));
        var badIndex = audio.Playback.Play(SoundPlayRequest.Create2D(AudioCoreFixture.Effect("one")).WithClipIndex(1));
        var silentPitch = audio.Playback.Play(SoundPlayRequest.Create2D(AudioCoreFixture.Effect("flat")).WithPitch(0f));
        Assert.All(new[] { none, noClips, badIndex, silentPitch }, Assert.Null);
        // A refused request must not keep a source from the pool, or repeated failures would use
        // it up.
        Assert.Equal(0, audio.Voices.Pool2D.InUseCount);
        // PlaySound reports failure through a handle that is not valid, where Play returns null.
        Assert.False(audio.Playback.PlaySound(SoundPlayRequest.Create2D(null)).IsValid);
    }
}
