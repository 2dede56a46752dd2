/*
 * Drives AudioManager through Play, Stop, its tick and sound-settings messages, and watches the
 * AudioSource it controls. Time moves only when a test steps the driver, 0.05 seconds a frame, so
 * a half-second fade takes ten frames and can be checked frame by frame. Tests call
 * TickWithInterval themselves to stand for the periodic check that starts a clip when none plays.
 * The later tests use clips with a loader, some held back by a gate, to check which thread loads,
 * what stays in memory and what is let go.
 */
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;

namespace Quelvar.Common.Tests.Audio;

public class AudioManagerTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private const float Frame = 0.05f;

    private readonly HeadlessDriver driver = new(Frame);
    private readonly MessagingHub hub = new();
    private readonly AudioSource player;
    private readonly CoroutineFactory factory;
    private readonly Settings settings = new() { IsSoundEnabled = true };
    private readonly AudioClip first = Clip("first", 4f);
    private readonly AudioClip second = Clip("second", 4f);
    private readonly AudioClip third = Clip("third", 4f);

    /// <summary>
    /// The settings reach the manager through the container, not its constructor, so they must be
    /// registered before a test builds one. The fixed random state makes the clip choice
    /// repeatable.
    /// </summary>
    public AudioManagerTests()
    {
        DiContainer.Reset();
        DiContainer.RegisterInstance<BaseGameSettings>(settings);
        RandomSource.InitState(7);
        factory = new CoroutineFactory(new GameObject("host").AddComponent<Host>());
        player = new GameObject("music").AddComponent(new AudioSource { PlayOnAwake = false });
        driver.Step();
    }

    [Fact]
    public void PlayFadesARandomOtherClipInFromSilenceOverHalfASecond()
    {
        var manager = Manager(first, second, third);
        Assert.Equal(1f, manager.Interval);
        // The loaded clip is left out of the choice, so only first or third may follow.
        player.Clip = second;

        manager.Play();
        Assert.True(player.IsPlaying);
        Assert.NotSame(second, player.Clip);
        Assert.Equal(0f, player.Volume);
        Assert.NotNull(manager.ActiveCoroutine);

        // Index i holds the volume after i + 1 frames. Index 8 is 0.45 seconds in, near 0.9, and
        // index 9 completes the half second at exactly 1.
        var volumes = StepVolumes(14);
        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second >= p.First), "the fade-in only rises");
        Assert.InRange(volumes[8], 0.8f, 0.95f);
        Assert.Equal(1f, volumes[9]);
        Assert.Null(manager.ActiveCoroutine);
        Assert.Equal(1f, player.Volume);
    }

    [Fact]
    public void StopFadesOutFromTheCurrentVolumeThenPausesAndKeepsTheTickSilent()
    {
        var manager = Manager(first, second);
        manager.Play();
        // Four of the ten fade-in frames leave the volume near 0.4, so a fade-out that began at 1
        // would show up as a jump.
        driver.Step(4);
        var start = player.Volume;
        Assert.InRange(start, 0.3f, 0.5f);

        manager.Stop();
        Assert.True(manager.Stopped);
        var volumes = StepVolumes(14);
        Assert.True(volumes[0] < start && volumes[0] > 0f, "the fade starts from where the fade-in was");
        // The fade-out keeps its full length from a lower start: still audible after eight frames,
        // silent after ten.
        Assert.True(volumes[7] > 0f, "the fade takes half a second");
        Assert.Equal(0f, volumes[9]);
        Assert.False(player.IsPlaying);
        Assert.Null(manager.ActiveCoroutine);

        // By now the stopped player has let go of its clip, so the comparison shows that the tick
        // loads nothing new.
        var clip = player.Clip;
        manager.TickWithInterval();
        Assert.False(player.IsPlaying);
        Assert.Same(clip, player.Clip);
    }

    [Fact]
    public void InstantStopPausesAtOnceWithoutTouchingTheVolume()
    {
        var manager = Manager(first, second);
        manager.Play();
        // Twenty frames carry the fade-in past its end, so the volume is 1 when the stop comes and
        // must stay there.
        driver.Step(20);

        manager.Stop(instant: true);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Volume);
        Assert.True(manager.Stopped);
    }

    [Fact]
    public void TheTickStartsAnotherClipWhenOneHasEndedButOnlyWithSoundOnAndNotStopped()
    {
        // The clip lasts 0.3 seconds, so the ten frames below, half a second, run past its end.
        // Loading first into the player forces Play to choose the short one, and the later tick to
        // go back to first.
        var shortClip = Clip("short", 0.3f);
        var manager = Manager(shortClip, first);
        player.Clip = first;
        manager.Play();
        Assert.Same(shortClip, player.Clip);
        driver.Step(10);
        Assert.False(player.IsPlaying);

        settings.IsSoundEnabled = false;
        manager.TickWithInterval();
        Assert.False(player.IsPlaying);

        settings.IsSoundEnabled = true;
        manager.TickWithInterval();
        Assert.True(player.IsPlaying);
        Assert.Same(first, player.Clip);
    }

    /// <summary>
    /// The player's clip is null after either stop, so the next Play cannot learn from it what to
    /// leave out. With two clips the expected choice is still forced: the one that was not played.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoppedPlayerLetsGoOfItsClipAndTheNextStartStillPicksAnother(bool instant)
    {
        var manager = Manager(first, second);
        manager.Play();
        var played = player.Clip;
        driver.Step(12);

        manager.Stop(instant);
        driver.Step(12);
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);

        manager.Play();
        Assert.NotNull(player.Clip);
        Assert.NotSame(played, player.Clip);
    }

    /// <summary>
    /// With nothing to play, neither Play nor the enabling message may clear Stopped; otherwise the
    /// manager would claim to run without a clip.
    /// </summary>
    [Fact]
    public void AnEmptyOrMissingListDoesNothingAndLeavesTheStopInPlace()
    {
        foreach (var manager in new[] { Manager(), new AudioManager(hub, player, factory, null) })
        {
            manager.Stop(instant: true);
            manager.Play();
            manager.TickWithInterval();
            hub.Send(new SoundSettingsUpdateMessage { Enabled = true });
            Assert.True(manager.Stopped);
            Assert.Null(player.Clip);
            Assert.False(player.IsPlaying);
            manager.Dispose();
        }
    }

    /// <summary>
    /// The sole clip is left out because it is loaded, so Play finds no candidate and empties the
    /// player. Nothing is loaded at the next tick, so the same clip can be chosen again.
    /// </summary>
    [Fact]
    public void ASingleClipAlreadyLoadedIsNotLoadedAgainUntilTheNextTick()
    {
        var manager = Manager(first);
        player.Clip = first;

        manager.Play();
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);

        driver.Step(12);
        manager.TickWithInterval();
        Assert.Same(first, player.Clip);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void SwitchingSoundOffMidFadeStopsTheFadeAndPausesAtOnce()
    {
        var manager = Manager(first, second);
        manager.Play();
        driver.Step(3);

        hub.Send(new SoundSettingsUpdateMessage { Enabled = false });
        // Ten more frames must leave this volume as it is; a fade still running would change it.
        var volume = player.Volume;
        Assert.False(player.IsPlaying);
        driver.Step(10);
        Assert.Equal(volume, player.Volume);
        // The test leaves IsSoundEnabled true, so it is the message that must keep the tick from
        // starting a clip.
        manager.TickWithInterval();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void SwitchingSoundOnFadesInANewClipAndAMessageWithoutAListKeepsTheList()
    {
        var manager = Manager(first, second);
        manager.Play();
        driver.Step(12);
        hub.Send(new SoundSettingsUpdateMessage { Enabled = false });
        var loaded = player.Clip;

        // This message carries no clips. The manager must read that as keeping the current list,
        // not as an empty one.
        hub.Send(new SoundSettingsUpdateMessage { Enabled = true });
        Assert.False(manager.Stopped);
        Assert.True(player.IsPlaying);
        Assert.NotSame(loaded, player.Clip);
        Assert.Equal(0f, player.Volume);
        Assert.Equal(new[] { first, second }, manager.AudioClips);

        // A list sent along with sound off replaces the old one without starting anything; the
        // next enabling message plays from it.
        hub.Send(new SoundSettingsUpdateMessage { Enabled = false, AudioClips = new List<AudioClip> { third } });
        Assert.Equal(new[] { third }, manager.AudioClips);
        hub.Send(new SoundSettingsUpdateMessage { Enabled = true });
        Assert.Same(third, player.Clip);
    }

    [Fact]
    public void PlayWhileTheFadeOutStillRunsFadesTheOldClipOutAndTheNewOneIn()
    {
        var manager = Manager(first, second);
        manager.Play();
        driver.Step(12);
        var old = player.Clip;

        manager.Stop();
        driver.Step(3);
        // Play clears Stopped at once, but the old clip stays loaded until its fade-out reaches
        // zero; swapping it now would cut it off audibly.
        manager.Play();
        Assert.False(manager.Stopped);
        Assert.Same(old, player.Clip);

        // Fading out and in takes at most twenty frames, so 24 leave room for both and for the
        // coroutine to end.
        var volumes = StepVolumes(24);
        var quietest = volumes.IndexOf(volumes.Min());
        Assert.Equal(0f, volumes[quietest]);
        Assert.True(player.IsPlaying);
        Assert.NotSame(old, player.Clip);
        Assert.Equal(1f, volumes[^1]);
        Assert.Null(manager.ActiveCoroutine);
    }

    /// <summary>
    /// With one clip there is nothing to change to, so the fade turns round from the current volume
    /// instead of going through silence first. Twelve frames cover a whole half-second fade.
    /// </summary>
    [Fact]
    public void PlayWhileTheOnlyClipFadesOutBringsItBackToFullVolume()
    {
        var manager = Manager(first);
        manager.Play();
        driver.Step(12);

        manager.Stop();
        driver.Step(4);
        var low = player.Volume;
        manager.Play();
        var volumes = StepVolumes(12);

        Assert.True(volumes.All(v => v >= low), "the volume only rises again");
        Assert.Equal(1f, volumes[^1]);
        Assert.Same(first, player.Clip);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void WhenALevelStartsTheNextClipIsChosenAndHeldAndTheWayBackLoadsItOffThisThread()
    {
        // The loader runs when a clip's samples are needed, so the queue shows which clip was
        // loaded, how often and on which thread. It is a concurrent queue because loads may come
        // from a background thread.
        var loads = new System.Collections.Concurrent.ConcurrentQueue<(string Clip, int Thread)>();
        AudioClip Deferred(string name) => new(name, () =>
        {
            loads.Enqueue((name, Environment.CurrentManagedThreadId));
            return Clip(name, 4f);
        });
        var manager = Manager(Deferred("a"), Deferred("b"), Deferred("c"));
        manager.Play();
        var menu = player.Clip;
        driver.Step(12);

        // Stopping already settles the next clip, shown as Upcoming, but must not load it;
        // PrepareNext is what starts the load.
        manager.Stop(instant: true);
        var next = manager.Upcoming!;
        Assert.NotSame(menu, next);
        // Through the level only its own track is in memory: the next menu clip may be a long song too.
        driver.Step(30);
        Assert.False(next.IsLoaded, "the next menu clip was loaded while the level plays");
        manager.PrepareNext();
        Assert.True(SpinWait.SpinUntil(() => next.IsLoaded, TimeSpan.FromSeconds(10)), "the next clip loads in the background");
        // The level plays that very clip and lets go of it: the player's hold keeps it in.
        var level = new GameObject("level").AddComponent(new AudioSource { PlayOnAwake = false });
        level.Clip = next;
        level.Clip = null;
        Assert.True(next.IsLoaded);
        // Counted after the background load, so the later comparison proves that Play reuses the
        // held samples and does not run a loader again.
        var before = loads.Count;

        manager.Play();
        Assert.Same(next, player.Clip);
        Assert.True(player.IsPlaying);
        Assert.Null(manager.Upcoming);
        Assert.Equal(before, loads.Count);
        Assert.Single(loads, l => l.Clip == next.Name);
        Assert.NotEqual(Environment.CurrentManagedThreadId, loads.Single(l => l.Clip == next.Name).Thread);
    }

    [Fact]
    public void OnADeviceThatDoesNotWaitAClipStillLoadingStartsOnceItIsInAndFadesInFromThere()
    {
        // This device lets playback be asked for before the samples are in, so Play returns while
        // the loader still waits at the gate.
        AudioDevices.Current = new HeadlessAudioDevice { StartsBeforeClipsLoad = true };
        // The gate keeps the load pending until the test opens it. The ten-second limit on the
        // wait stops a failing test from hanging its loader thread.
        using var gate = new ManualResetEventSlim();
        var loadThread = 0;
        var slow = new AudioClip("slow", () =>
        {
            loadThread = Environment.CurrentManagedThreadId;
            gate.Wait(TimeSpan.FromSeconds(10));
            return Clip("slow", 4f);
        });
        var manager = Manager(slow);

        manager.Play();
        driver.Step(20);
        // The manager already names the slow clip as its own while the player stays silent, so the
        // choice has to be read from the manager until the load is done.
        Assert.Same(slow, manager.Clip);
        Assert.False(player.IsPlaying);

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => slow.IsLoaded, TimeSpan.FromSeconds(10)));
        var volumes = StepVolumes(14);
        Assert.True(player.IsPlaying);
        Assert.Same(slow, player.Clip);
        // The twenty frames spent waiting are a full second, longer than the fade. A low volume
        // here shows that the fade counts from the moment the clip is in.
        Assert.InRange(volumes[1], 0f, 0.3f);
        Assert.Equal(1f, volumes[^1]);
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadThread);
    }

    [Fact]
    public void TheTickLeavesAClipStillLoadingChosenAndLoadsNoOther()
    {
        AudioDevices.Current = new HeadlessAudioDevice { StartsBeforeClipsLoad = true };
        using var gate = new ManualResetEventSlim();
        var loads = new System.Collections.Concurrent.ConcurrentQueue<string>();
        AudioClip Slow(string name) => new(name, () =>
        {
            loads.Enqueue(name);
            gate.Wait(TimeSpan.FromSeconds(10));
            return Clip(name, 4f);
        });
        var clips = new[] { Slow("a"), Slow("b"), Slow("c") };
        var manager = Manager(clips);

        manager.Play();
        var chosen = manager.Clip;
        // Twenty frames make one second, the manager's Interval, so these are five due ticks. A
        // silent player could pass for one whose clip has ended; the tick must tell the two apart.
        for (var tick = 0; tick < 5; tick++)
        {
            driver.Step(20);
            manager.TickWithInterval();
        }

        Assert.Same(chosen, manager.Clip);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => chosen!.IsLoaded, TimeSpan.FromSeconds(10)));
        driver.Step(2);
        Assert.Same(chosen, player.Clip);
        // One entry in the queue means that neither Play nor a tick ran the loader of another
        // clip, or this one's twice.
        Assert.Equal([chosen!.Name], loads);
    }

    [Fact]
    public void AClipChosenWhileItLoadsAndPassedOverBeforeItStartsIsLetGo()
    {
        AudioDevices.Current = new HeadlessAudioDevice { StartsBeforeClipsLoad = true };
        using var gate = new ManualResetEventSlim();
        PcmBuffer? made = null;
        var slow = new AudioClip("slow", () =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            made = new PcmBuffer(4000, 1);
            return new AudioClip("slow", made, 1000);
        });
        var manager = Manager(slow);
        manager.Play();
        driver.Step(3);

        // Sound goes off while the loader still waits, so the load finishes only after the manager
        // has given the clip up.
        hub.Send(new SoundSettingsUpdateMessage { Enabled = false });
        gate.Set();

        // The pattern fails while made is still null as well as while the buffer lives, so the
        // wait covers both the end of the load and the release after it.
        Assert.True(SpinWait.SpinUntil(() => made is { IsAlive: false }, TimeSpan.FromSeconds(5)), "the load nobody waits for any more is freed");
        Assert.False(slow.IsLoaded);
    }

    /// <summary>
    /// Silent mono at 1000 samples a second: 0.3 seconds make 300 samples. Only length and identity
    /// matter to these tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(1000 * seconds)], 1, 1000);

    private AudioManager Manager(params AudioClip[] clips) => new(hub, player, factory, clips);

    /// <summary>
    /// Reads the volume after each step, so the list starts one frame after the call and index 9 is
    /// half a second on.
    /// </summary>
    private List<float> StepVolumes(int frames)
    {
        var volumes = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            driver.Step();
            volumes.Add(player.Volume);
        }

        return volumes;
    }

    private sealed class Host : Component
    {
    }

    private sealed class Settings : BaseGameSettings
    {
    }
}
