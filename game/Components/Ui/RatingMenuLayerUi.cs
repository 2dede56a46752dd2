using System.Collections;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Leaderboards;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The leaderboard panel over the main menu: a spinning loader while a page of scores around the
/// player and the players' names are fetched, then one row per score, the player's own row in
/// its own colour, and a caption naming the board (online or this computer's). Every showing loads
/// anew; without sign-in the loader stays, and after a few seconds its caption says why.
/// </summary>
public sealed class RatingMenuLayerUi : BaseFawnstepLayerUi
{
    /// <summary>Seconds of loading after which the caption says why the scores have not come.</summary>
    public const float SlowLoad = 3f;

    private LeaderboardManager? leaderboardManager;
    private GameSettings? settings;
    private float loadingFor;
    private bool explained;

    public RatingMenuItem[] RatingMenuItems { get; set; } = [];

    public required GameObject RatingsContainer { get; init; }

    public required GameObject Loader { get; init; }

    public required SimpleButton BackButton { get; init; }

    /// <summary>The caption that tells whether the board is the online one or this computer's.</summary>
    public required TextLocalizedComponent BoardCaption { get; init; }

    /// <summary>The loader's caption: "loading", then after a few seconds why it still is.</summary>
    public required TextLocalizedComponent LoadingText { get; init; }

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        leaderboardManager = DiContainer.Resolve<LeaderboardManager>();
        settings = DiContainer.Resolve<GameSettings>();
        BackButton.Initialize(_ => DiContainer.Resolve<CoroutineFactory>().Create().Add(Close).Run());
    }

    public override IEnumerator Show()
    {
        Loader.SetActive(true);
        RatingsContainer.SetActive(false);
        loadingFor = 0f;
        explained = false;
        LoadingText.SetLocalizationKey(LocalizationKeys.RatingLoading);
        var manager = leaderboardManager ?? DiContainer.Resolve<LeaderboardManager>();
        var id = (settings ?? DiContainer.Resolve<GameSettings>()).LeaderBoardId ?? string.Empty;
        BoardCaption.SetLocalizationKey(LeaderboardManager.IsOnline ? LocalizationKeys.RatingOnline : LocalizationKeys.RatingThisComputer);
        manager.LoadLeaderboardValues(id, RatingMenuItems.Length, info => OnScoresLoaded(manager, info));
        yield return base.Show();
    }

    protected override void Update()
    {
        base.Update();
        if (explained || !Loader.ActiveSelf) return;
        loadingFor += Time.UnscaledDeltaTime;
        if (loadingFor < SlowLoad) return;
        // Without sign-in no answer will come (the next showing tries again); signed in, the services are only slow.
        explained = true;
        LoadingText.SetLocalizationKey(GameServices.Client.IsSignedIn ? LocalizationKeys.RatingSlow : LocalizationKeys.RatingOffline);
    }

    private void OnScoresLoaded(LeaderboardManager manager, LeaderboardPlayerInfo info)
    {
        var ids = new string[info.Scores.Length];
        for (var i = 0; i < ids.Length; i++) ids[i] = info.Scores[i].UserId;
        manager.LoadUsesProfiles(ids, profiles => OnProfilesLoaded(info, profiles));
    }

    private void OnProfilesLoaded(LeaderboardPlayerInfo info, UserProfile[] profiles)
    {
        for (var i = 0; i < RatingMenuItems.Length; i++)
        {
            if (i < info.Scores.Length)
            {
                var score = info.Scores[i];
                var profile = Array.Find(profiles, p => p.Id == score.UserId);
                RatingMenuItems[i].SetScore(score, profile, score.UserId == info.PlayerScore.UserId);
            }
            else
            {
                RatingMenuItems[i].SetScore(null, null);
            }
        }

        Loader.SetActive(false);
        RatingsContainer.SetActive(true);
    }
}
