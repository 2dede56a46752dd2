using System.Collections;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Bases;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Mathematics;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// Plays the music outside the levels on one audio source: random clips of its list, each faded
/// in; a fade-out when a level starts; the next clip within about a second of the end of one; and
/// the sound switch of the settings. A stopped player lets go of its clip, which the next start
/// never resumes (it picks another): when a level starts it chooses that next clip at once and
/// holds it, and <see cref="PrepareNext"/> loads it in the background when the way back to the
/// menu begins, so the level holds no second song and the menu's start waits for little or nothing.
/// On a device that plays before clips are in, a clip still loading is started, from silence, only
/// once it is in: the frame loop never waits for music.
/// </summary>
public sealed class AudioManager : MessagingSubscriber, ITickSystemListener
{
    /// <summary>Seconds of every fade in and out.</summary>
    public const float FadeDuration = 0.5f;

    private static readonly string[] subscribedMessages = { nameof(SoundSettingsUpdateMessage) };

    private readonly AudioSource audioPlayer;
    private readonly CoroutineFactory coroutineFactory;
    private readonly List<AudioClip> candidates = new();
    private IReadOnlyList<AudioClip>? audioClips;
    private ICoroutineBuilder? activeCoroutine;
    private AudioClip? letGo;
    private AudioClip? upcoming;
    private AudioClip? starting;
    private bool stopped;

    public AudioManager(MessagingHub messagingHub, AudioSource audioPlayer, CoroutineFactory coroutineFactory, IReadOnlyList<AudioClip>? audioClips)
        : base(messagingHub, subscribedMessages)
    {
        Interval = 1f;
        this.audioPlayer = audioPlayer;
        this.coroutineFactory = coroutineFactory;
        this.audioClips = audioClips;
    }

    public float? Interval { get; set; }

    /// <summary>True after <see cref="Stop"/> until music is asked for again; the tick then leaves the player silent.</summary>
    public bool Stopped => stopped;

    /// <summary>The fade script in progress, if any.</summary>
    public ICoroutineBuilder? ActiveCoroutine => activeCoroutine;

    public IReadOnlyList<AudioClip>? AudioClips => audioClips;

    /// <summary>The clip playing, or the one chosen to play once it is loaded.</summary>
    public AudioClip? Clip => starting ?? audioPlayer.Clip;

    /// <summary>The clip held ready for the next start, chosen when the music stopped for a level.</summary>
    public AudioClip? Upcoming => upcoming;

    public void Play() => PlayRandom();

    public void Play(IReadOnlyList<AudioClip>? newAudioClips)
    {
        audioClips = newAudioClips;
        PlayRandom();
    }

    public void SetAudioClips(IReadOnlyList<AudioClip>? audioClips) => this.audioClips = audioClips;

    /// <summary>
    /// Silences the music and keeps it silent until asked again: with a fade, then a pause, or at
    /// once; and chooses the clip of the next start.
    /// </summary>
    public void Stop(bool instant = false) => Silence(instant, prepareNext: true);

    /// <summary>Starts loading the clip chosen for the next start in the background; nothing when none is chosen or it is in already.</summary>
    public void PrepareNext() => upcoming?.Preload();

    public override void Notify(IHubMessage message)
    {
        if (message is not SoundSettingsUpdateMessage update) return;
        if (update.AudioClips is not null) audioClips = update.AudioClips;
        if (update.Enabled) PlayRandom();
        else Silence(true, prepareNext: false);
    }

    /// <summary>
    /// About once a second: moves on to another clip when the last one has ended. A clip chosen and
    /// still loading has not ended: choosing again would start loading (rendering) a second song
    /// beside it every second until the first is in.
    /// </summary>
    public void TickWithInterval()
    {
        if (!audioPlayer.IsPlaying && starting is null && DiContainer.Resolve<BaseGameSettings>().IsSoundEnabled && !stopped) PlayRandom();
    }

    private void Silence(bool instant, bool prepareNext)
    {
        StopActiveCoroutine();
        stopped = true;
        Choose(null);
        if (instant)
        {
            if (audioPlayer.IsPlaying) audioPlayer.Pause();
            LetGoOfClip(prepareNext);
            return;
        }

        activeCoroutine = coroutineFactory.Create()
            .ChangeValue(() => audioPlayer.Volume, 0f, SetVolume, FadeDuration)
            .AddAction(() =>
            {
                audioPlayer.Pause();
                LetGoOfClip(prepareNext);
                activeCoroutine = null;
            })
            .Run();
    }

    private void PlayRandom()
    {
        if (audioClips is null || audioClips.Count == 0) return;
        stopped = false;
        StopActiveCoroutine();
        var clip = upcoming is not null && Lists(upcoming) ? upcoming : ChooseClip();
        Choose(clip);

        if (!audioPlayer.IsPlaying)
        {
            activeCoroutine = WhenLoaded(coroutineFactory.Create(), clip)
                .AddAction(() => StartFromSilence(clip))
                .ChangeValue(0f, 1f, SetVolume, FadeDuration)
                .AddAction(ClearActiveCoroutine)
                .Run();
            return;
        }

        // Still playing (asked again while a fade-out runs): fade the current clip out and the
        // chosen one in; with no other clip to choose, bring the current one back to full volume.
        var builder = coroutineFactory.Create();
        if (clip is not null)
        {
            WhenLoaded(builder.ChangeValue(() => audioPlayer.Volume, 0f, SetVolume, FadeDuration), clip)
                .AddAction(() => StartFromSilence(clip))
                .ChangeValue(0f, 1f, SetVolume, FadeDuration);
        }
        else
        {
            builder.ChangeValue(() => audioPlayer.Volume, 1f, SetVolume, FadeDuration);
        }

        activeCoroutine = builder.AddAction(ClearActiveCoroutine).Run();
    }

    /// <summary>Where the device plays before clips are in, waits (frame by frame) for a clip still loading; elsewhere the source itself waits for it.</summary>
    private static ICoroutineBuilder WhenLoaded(ICoroutineBuilder builder, AudioClip? clip) =>
        clip is null || clip.IsLoaded || !AudioDevices.Current.StartsBeforeClipsLoad ? builder : builder.Add(() => Loading(clip));

    private static IEnumerator Loading(AudioClip clip)
    {
        var load = clip.LoadAsync();
        while (!clip.IsLoaded)
        {
            // A holder elsewhere may have let go of it meanwhile, which drops what that load made.
            if (load.IsCompleted) load = clip.LoadAsync();
            yield return null;
        }
    }

    /// <summary>A random clip of the list other than the one loaded; none when every clip is the loaded one.</summary>
    private AudioClip? ChooseClip()
    {
        candidates.Clear();
        var loaded = audioPlayer.Clip ?? letGo;
        foreach (var clip in audioClips!)
        {
            if (!ReferenceEquals(clip, loaded)) candidates.Add(clip);
        }

        return candidates.Count == 0 ? null : candidates[RandomSource.Range(0, candidates.Count)];
    }

    private bool Lists(AudioClip clip)
    {
        foreach (var listed in audioClips!)
        {
            if (ReferenceEquals(listed, clip)) return true;
        }

        return false;
    }

    private void StartFromSilence(AudioClip? clip)
    {
        letGo = null;
        audioPlayer.Clip = clip;
        // The source holds it now.
        Choose(null);
        upcoming?.LetGo();
        upcoming = null;
        audioPlayer.Play();
        audioPlayer.Volume = 0f;
    }

    // The clip is still the one the next choice passes over; with prepareNext the next one is chosen
    // now and held until it starts. It is loaded later (PrepareNext): a song of the player's loaded
    // now would sit in memory beside the level's own track for the whole level.
    private void LetGoOfClip(bool prepareNext)
    {
        if (audioPlayer.Clip is not null)
        {
            letGo = audioPlayer.Clip;
            audioPlayer.Clip = null;
        }

        if (!prepareNext || upcoming is not null || audioClips is null || audioClips.Count == 0) return;
        upcoming = ChooseClip();
        upcoming?.Hold();
    }

    // The clip chosen to start once it is in is held meanwhile, so one passed over before it starts is let go again.
    private void Choose(AudioClip? clip)
    {
        if (ReferenceEquals(starting, clip)) return;
        clip?.Hold();
        starting?.LetGo();
        starting = clip;
    }

    private void SetVolume(float volume) => audioPlayer.Volume = volume;

    private void ClearActiveCoroutine() => activeCoroutine = null;

    private void StopActiveCoroutine() => activeCoroutine?.Stop();
}
