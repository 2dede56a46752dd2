/*
 * Holds the state of one run and drives it from two sides: hub messages switch it between waiting,
 * playing, paused, fallen and finished, and TickWithInterval advances it only while it plays.
 * StartLevel builds the world and shows the start screen after a delay; the play tap then leads
 * through PlayWhenTrackIsReady to Play. The same tap resumes after a pause or a continue. A fall
 * goes to Die, which either offers the single continue or submits the score. Work put off to a
 * coroutine compares startVersion before acting, so a level that was left or replaced cannot be
 * woken by it.
 */
using System.Collections;
using System.Numerics;
using Assets.Common.Scripts.Audio;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Extensions;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Messaging;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Components.System;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.So;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Managers;

/// <summary>
/// Runs one level: prepares the world for a track, starts play on the play tap, and every frame
/// follows the track, speeds the run up, blends the colours, shows the progress marks and spawns
/// tiles on a timer. Reacts to landings, crystals, deaths, pauses, the continue and the end of a run.
/// </summary>
public sealed class LevelManager : TickSystemListener, IMessagingSubscriber, IDisposable
{
    private const float ContinueThresholdPercentage = 0.05f;
    /// <summary>
    /// A tile gets a crystal when the random draw is above this value, so with draws spread evenly
    /// from 0 to 1 about 4 in 100 timed tiles carry one. Raising it makes crystals rarer.
    /// </summary>
    private const float CrystalChance = 0.96f;
    private const float StartScreenDelay = 0.5f;

    private static readonly string[] subscribedMessages =
    {
        nameof(PlayerDieMessage), nameof(TileHittedMessage), nameof(ContinueIsUsedMessage), nameof(InitialPlayClickedMessage),
        nameof(CrystalCollectedMessage), nameof(SubmitScoresMessage), nameof(PauseLevelMessage), nameof(GoToMainMenuMessage),
    };

    private readonly MessagingHub messagingHub;
    private readonly CoroutineFactory coroutineFactory;
    private readonly AudioBandSystem audioBandSystem;
    private readonly TilesSpawner tilesSpawner;
    private readonly SettingsManagerComponent settingsManager;
    private readonly PlayerComponent playerComponent;
    private readonly ResourcesContextComponent resourcesContext;
    private readonly LeaderboardManager leaderboardManager;
    private readonly GameSettings gameSettings;
    private readonly AudioManager audioManager;
    private readonly CircleEffectsComponent circleEffects;
    private readonly Vector3 initialPlayerPosition;
    private readonly float colorChangeInterval;
    private readonly List<EffectColors> colorCandidates = new();
    private GameState? gameState;
    private LevelState? levelState;
    /// <summary>
    /// Set only by Play, and cleared by a pause, a fall and the way home. While it is false the
    /// tick does nothing, so the run clock, colours, progress and spawn timer all stand still.
    /// </summary>
    private bool playing;
    /// <summary>
    /// Goes up with each StartLevel and each Reset. Delayed work captures it and does nothing if it
    /// has changed in the meantime.
    /// </summary>
    private int startVersion;
    /// <summary>
    /// True from the start of a run until its score is submitted or the player goes home, including
    /// while a continue is on offer. It keeps a quit after the result screen from counting the run
    /// twice.
    /// </summary>
    private bool scoreUnsubmitted;
    private float timeSinceLastSpawn;
    private float playTime;
    /// <summary>
    /// The fraction by which the run is sped up; it shortens the wait between spawns and is passed
    /// to each timed tile.
    /// </summary>
    private float moveDurationReducment;
    private bool endlessMode;
    private EffectColors? initialEffectColor;
    private EffectColors? targetEffectColor;
    private EffectColors currentEffectColor = new();
    private float colorProgress;

    public LevelManager(MessagingHub messagingHub, CoroutineFactory coroutineFactory, AudioBandSystem audioBandSystem, TilesSpawner tilesSpawner,
        SettingsManagerComponent settingsManager, PlayerComponent playerComponent, ResourcesContextComponent resourcesContext,
        LeaderboardManager leaderboardManager, GameSettings gameSettings, AudioManager audioManager)
    {
        this.messagingHub = messagingHub;
        this.coroutineFactory = coroutineFactory;
        this.audioBandSystem = audioBandSystem;
        this.tilesSpawner = tilesSpawner;
        this.settingsManager = settingsManager;
        this.playerComponent = playerComponent;
        this.resourcesContext = resourcesContext;
        this.leaderboardManager = leaderboardManager;
        this.gameSettings = gameSettings;
        this.audioManager = audioManager;
        colorChangeInterval = 30f;
        // TickWithInterval adds one Time.DeltaTime per call, so a longer interval would make the
        // run clock, the colour blend and the spawn timer fall behind real time.
        Interval = 0;
        // Taken once as the start position of later runs, so this object must be built before
        // anything moves the player.
        initialPlayerPosition = playerComponent.Transform.Position;
        circleEffects = resourcesContext.GameObjectsContext.CircleEffects
            ?? throw new InvalidOperationException("The scene has no ring effects object.");
        messagingHub.Subscribe(this);
    }

    public IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    /// <summary>The scheme rewritten every frame; tiles and rings hold this same object.</summary>
    public EffectColors CurrentEffectColor => currentEffectColor;

    internal bool Playing => playing;

    internal float MoveDurationReducment => moveDurationReducment;

    internal bool EndlessMode => endlessMode;

    internal EffectColors? InitialEffectColor => initialEffectColor;

    internal EffectColors? TargetEffectColor => targetEffectColor;

    private LevelSettings LevelSettings => settingsManager.LevelSettings;

    public void StartLevel(TrackSo trackSo, GameState gameState)
    {
        playTime = 0;
        moveDurationReducment = 0;
        colorProgress = 0;
        tilesSpawner.Reset();

        playerComponent.GameObject.SetActive(true);
        playerComponent.ResetPosition();
        playerComponent.Transform.Position = initialPlayerPosition;

        // A new state for each run lets the score, the progress and the used continue start
        // afresh, and registering it makes the same object available through the container.
        levelState = DiContainer.RegisterInstance(new LevelState(), true);
        levelState.Track = trackSo;
        scoreUnsubmitted = true;
        messagingHub.Send(new ScoreChangedMessage(levelState.Score));

        startVersion++;
        PrepareTrack(trackSo.Clip);
        var audio = resourcesContext.AudioSubContext;
        audioBandSystem.Initialize(trackSo.Clip, 1, audio.MutedGroup);
        audioBandSystem.SetLoop(true);
        audioBandSystem.SetMuted(gameSettings.IsSoundEnabled);

        this.gameState = gameState;

        var schemes = resourcesContext.GameObjectsContext.EffectColors;
        initialEffectColor = schemes.GetRandom()
            ?? throw new InvalidOperationException("The scene has no colour schemes.");
        targetEffectColor = PickTargetScheme(initialEffectColor);
        // A new object rather than the old one rewritten, so anything still holding the last run's
        // scheme is not recoloured. It must be filled before the tiles and rings below receive it.
        currentEffectColor = new EffectColors();
        UpdateColors();

        tilesSpawner.SpawnInitial(currentEffectColor);

        circleEffects.Disable();
        circleEffects.SetColors(currentEffectColor);

        audioManager.Stop(instant: false);

        // A second start before this one's screen is up (a double click, a repeating key) replaces
        // it: two start screens would close each other's shared layer and leave none open.
        var version = startVersion;
        coroutineFactory.Create()
            .Add(circleEffects.Initialize)
            .Wait(StartScreenDelay)
            .AddAction(() =>
            {
                if (version == startVersion) ShowStartScreen();
            })
            .Run();
    }

    public void Reset()
    {
        // Drops a start screen or a wait for the track that is still pending, which would
        // otherwise open over the menu.
        startVersion++;
        playerComponent.GameObject.SetActive(false);
        tilesSpawner.Reset();
        // Back at the menu the level's track is not heard; a decoded song holds tens of megabytes.
        audioBandSystem.Release();
    }

    public override void TickWithInterval()
    {
        if (!playing) return;
        var state = levelState!;
        var deltaTime = Time.DeltaTime;

        // Kept before it is overwritten, because the progress marks are found by comparing two
        // successive values.
        var oldPercentage = state.Percentage;
        state.Percentage = audioBandSystem.GetPastPercentage();

        playTime += deltaTime;
        // Grows in step with play time up to a cap. With an interval setting of 30 and a maximum
        // of 0.5, 60 seconds give 60 / 300 = 0.2, and the cap is reached after 150 seconds.
        moveDurationReducment = MathF.Min(playTime / (LevelSettings.TilesMoveDurationReducementInterval * 10f), LevelSettings.MaxTilesMoveDurationReducement);

        UpdateColors();
        ShowMilestones(oldPercentage, state.Percentage);
        audioBandSystem.UpdateBands();
        SpawnStep(deltaTime);
    }

    public void Notify(IHubMessage message)
    {
        // Before the first level start there is no run for these messages to act on.
        if (levelState is null) return;
        switch (message)
        {
            case InitialPlayClickedMessage:
                PlayWhenTrackIsReady();
                break;
            case TileHittedMessage:
                levelState.Score += 1;
                messagingHub.Send(new ScoreChangedMessage(levelState.Score));
                break;
            case CrystalCollectedMessage:
                // Saved with each crystal instead of at the end of the run, so gems are kept even
                // when the player goes home and the score is dropped.
                gameState!.GemsCount += 1;
                messagingHub.Send(new SaveMessage());
                break;
            case PauseLevelMessage:
                playing = false;
                audioBandSystem.Pause();
                circleEffects.Pause();
                messagingHub.Send(new StopLevelMessage());
                break;
            case PlayerDieMessage:
                Die();
                break;
            case ContinueIsUsedMessage:
                Continue();
                break;
            case SubmitScoresMessage:
                SubmitScores();
                break;
            case GoToMainMenuMessage:
                LeaveRun();
                break;
        }
    }

    /// <summary>
    /// Counts a run still under way (playing, paused or offered a continue) as a fall that ended
    /// it, through the same message: its score joins the total, the leaderboard and the personal
    /// bests. The program calls this when it quits.
    /// </summary>
    public void SubmitUnfinishedRun()
    {
        // Sent as a message rather than a direct call to SubmitScores, so other subscribers hear
        // of the end as well. SubmitScores clears the flag when the message comes back to this
        // class.
        if (levelState is not null && scoreUnsubmitted) messagingHub.Send(new SubmitScoresMessage());
    }

    public void Dispose() => messagingHub.UnSubscribe(this);

    private void ShowStartScreen()
    {
        messagingHub.Send(new CloseAllUiLayersMessage { Forced = true });
        messagingHub.Send(new OpenUiLayerMessage(UiLayerTypes.PauseMenu));
        endlessMode = false;
        // A full interval is credited in advance, so the first tick after the play tap spawns a
        // tile without waiting.
        timeSinceLastSpawn = LevelSettings.Interval;
    }

    /// <summary>
    /// Where the sound device starts before clips are in (the window), starts the track's
    /// decoding or rendering in the background now, with the choice of the track. Elsewhere the
    /// play tap waits for it, so a run on a fixed frame time never depends on how long it took.
    /// </summary>
    private static void PrepareTrack(AudioClip? clip)
    {
        if (clip is not null && !clip.IsLoaded && AudioDevices.Current.StartsBeforeClipsLoad) clip.Preload();
    }

    /// <summary>The run, its clock and its progress start with the music: a play tap before the track is in waits for it.</summary>
    private void PlayWhenTrackIsReady()
    {
        var clip = levelState!.Track?.Clip;
        if (clip is null || clip.IsLoaded || !AudioDevices.Current.StartsBeforeClipsLoad)
        {
            Play();
            return;
        }

        // Several taps may each queue a wait. The first to finish starts play, the others find it
        // playing, and a change of level cancels them all.
        var version = startVersion;
        clip.Preload();
        coroutineFactory.Create()
            .Add(() => WaitUntilLoaded(clip))
            .AddAction(() =>
            {
                if (version == startVersion && !playing) Play();
            })
            .Run();
    }

    private static IEnumerator WaitUntilLoaded(AudioClip clip)
    {
        while (!clip.IsLoaded) yield return null;
    }

    /// <summary>
    /// Common end of the first start, the resume after a pause and the restart after a continue, so
    /// nothing here may reset the score or the progress.
    /// </summary>
    private void Play()
    {
        playing = true;
        playerComponent.dead = false;
        audioBandSystem.Play();
        circleEffects.Play(audioBandSystem);
        messagingHub.Send(new OpenUiLayerMessage(UiLayerTypes.LevelUiLayer));
        messagingHub.Send(new ResumeLevelMessage());
    }

    private void Die()
    {
        // Cleared before any message goes out, so no tick can advance the run during or after the
        // fall.
        playing = false;
        playerComponent.dead = true;
        messagingHub.Send(new StopLevelMessage());
        audioBandSystem.Pause();
        circleEffects.Stop();
        var gameOver = resourcesContext.AudioSubContext.GameOver;
        if (gameOver is not null) messagingHub.Send(new PlayAudioMessage(gameOver));

        var state = levelState!;
        // Needs a little progress and an unused continue. The progress is still that of the last
        // tick, as nothing updates it once play has stopped.
        if (state.Percentage >= ContinueThresholdPercentage && !state.ContinueIsUsed)
        {
            playerComponent.ResetPosition();
            playerComponent.GameObject.SetActive(false);
            tilesSpawner.Reset();
            // Marked when the offer is made, not when it is accepted, so a run sees at most one.
            // The score stays unsubmitted meanwhile, and SubmitUnfinishedRun can still count it.
            state.ContinueIsUsed = true;
            messagingHub.Send(new CloseUiLayerMessage(UiLayerTypes.LevelUiLayer));
            messagingHub.Send(new OpenUiLayerMessage(UiLayerTypes.ContinueUiLayer, new DeathUiLayerArguments()));
            return;
        }

        messagingHub.Send(new OpenUiLayerMessage(UiLayerTypes.LevelResultUiLayer));
        messagingHub.Send(new SubmitScoresMessage());
    }

    /// <summary>
    /// Rebuilds the road and puts the player back at the start position but does not start play;
    /// the start screen opened at the end waits for another tap. Speed falls back to its initial
    /// value, while score, progress, colours and endless mode carry on.
    /// </summary>
    private void Continue()
    {
        playTime = 0;
        moveDurationReducment = 0;
        timeSinceLastSpawn = LevelSettings.Interval;
        tilesSpawner.SpawnInitial(currentEffectColor);
        playerComponent.GameObject.SetActive(true);
        playerComponent.Transform.Position = initialPlayerPosition;
        messagingHub.Send(new CloseUiLayerMessage(UiLayerTypes.ContinueUiLayer));
        messagingHub.Send(new OpenUiLayerMessage(UiLayerTypes.PauseMenu));
    }

    /// <summary>Home leaves the run unscored, and its rings stop as at a fall so none stays frozen behind the menu.</summary>
    private void LeaveRun()
    {
        // Clearing this is what leaves the run unscored: a later quit finds nothing to submit.
        scoreUnsubmitted = false;
        playing = false;
        circleEffects.Stop();
    }

    private void SubmitScores()
    {
        scoreUnsubmitted = false;
        var state = gameState!;
        // The leaderboard receives the total over all runs, not the score of this one: a total of
        // 1200 and a run of 35 submit 1235.
        state.TotalScore += levelState!.Score;
        leaderboardManager.SubmitScore(gameSettings.LeaderBoardId ?? string.Empty, state.TotalScore);
        messagingHub.Send(new SaveMessage());
    }

    /// <summary>One step of the colour blend; a finished blend moves on to a new target scheme.</summary>
    private void UpdateColors()
    {
        colorProgress += Time.DeltaTime;
        if (colorProgress >= colorChangeInterval)
        {
            // The old target becomes the new starting scheme at the moment the blend returns to 0,
            // so the colours go on from where they were without a jump.
            colorProgress = 0;
            initialEffectColor = targetEffectColor;
            targetEffectColor = PickTargetScheme(initialEffectColor!);
        }

        // The share of the target scheme, from 0 to just under 1: 7.5 seconds into the 30 give
        // 0.25.
        var t = colorProgress / colorChangeInterval;
        var from = initialEffectColor!;
        var to = targetEffectColor!;
        // Changed in place and never swapped here, since tiles and rings keep the reference they
        // were given and would stop following a new object.
        var current = currentEffectColor;
        current.ActiveRingColor = Color.LerpUnclamped(from.ActiveRingColor, to.ActiveRingColor, t);
        current.CenterCircleCOlor = Color.LerpUnclamped(from.CenterCircleCOlor, to.CenterCircleCOlor, t);
        current.BackgroundColor = Color.LerpUnclamped(from.BackgroundColor, to.BackgroundColor, t);
        current.RingGlowColor = Color.LerpUnclamped(from.RingGlowColor, to.RingGlowColor, t);
        current.TileColor = Color.LerpUnclamped(from.TileColor, to.TileColor, t);
        current.InactiveRingColor = Color.LerpUnclamped(from.InactiveRingColor, to.InactiveRingColor, t);
    }

    private void ShowMilestones(float oldPercentage, float newPercentage)
    {
        if (endlessMode) return;
        // The track loops, so a fall from above 95 to below 5, such as 99.2 to 0.3, means it has
        // begun again. From then on the marks stay off until the next start screen from
        // StartLevel.
        if (oldPercentage > 95f && newPercentage < 5f)
        {
            var localization = DiContainer.Resolve<LocalizationManager>();
            tilesSpawner.SpawnText(localization.GetLocalizedString(LocalizationKeys.EndlessMode, gameSettings.Language));
            endlessMode = true;
            return;
        }

        // Tested from the highest down, so a jump over several marks shows only the last: 35 to 62
        // gives "60%".
        var mark = Crossed(oldPercentage, newPercentage, 80f) ? "80%"
            : Crossed(oldPercentage, newPercentage, 60f) ? "60%"
            : Crossed(oldPercentage, newPercentage, 40f) ? "40%"
            : Crossed(oldPercentage, newPercentage, 20f) ? "20%"
            : null;
        if (mark is not null) tilesSpawner.SpawnText(mark);
    }

    /// <summary>
    /// Counts a mark on the step that reaches it and not on the next: 19.9 to 20 crosses 20, while
    /// 20 to 20.1 does not.
    /// </summary>
    private static bool Crossed(float oldPercentage, float newPercentage, float mark) => oldPercentage < mark && mark <= newPercentage;

    private void SpawnStep(float deltaTime)
    {
        timeSinceLastSpawn += deltaTime;
        var interval = LevelSettings.Interval;
        // The wait shrinks as the run speeds up: an interval of 0.5 seconds with a reduction of
        // 0.2 spawns every 0.4 seconds.
        if (timeSinceLastSpawn < interval - interval * moveDurationReducment) return;
        // Time beyond the interval is dropped, not carried over, so a long frame yields one tile
        // and no burst to catch up.
        timeSinceLastSpawn = 0;
        var crystal = RandomSource.Value > CrystalChance;
        var tile = tilesSpawner.Spawn(crystal, currentEffectColor, initial: false, instant: false, moveDurationReducment);
        tile.SetStopped(!playing);
    }

    /// <summary>A uniformly random scheme whose identifier differs from <paramref name="from"/>'s.</summary>
    private EffectColors PickTargetScheme(EffectColors from)
    {
        // One list is reused for each pick, so it has to be emptied before the candidates are
        // gathered.
        colorCandidates.Clear();
        foreach (var scheme in resourcesContext.GameObjectsContext.EffectColors)
        {
            // Compares identifiers, not objects, so a second scheme with the same identifier is
            // left out too.
            if (scheme.Id != from.Id) colorCandidates.Add(scheme);
        }

        if (colorCandidates.Count == 0) throw new InvalidOperationException("The scene needs at least two colour schemes with different identifiers.");
        return colorCandidates[RandomSource.Range(0, colorCandidates.Count)];
    }
}
