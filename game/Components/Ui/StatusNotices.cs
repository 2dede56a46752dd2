using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Constants;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Storage;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// A short notice over every screen when something the player cannot see goes wrong: a write of
/// their progress failed (a folder that cannot be written, a full disk), or a sign-in failed, so
/// the leaderboard is offline. Each new failure shows it again.
/// </summary>
public sealed class StatusNotices : Component
{
    private int seenFailedWrites;
    private int seenFailedSignIns;
    private LeaderboardManager? leaderboard;

    public required NoticeItem Notice { get; init; }

    protected override void Update()
    {
        var failedWrites = BackgroundFileWriter.Shared.FailedWrites;
        if (failedWrites != seenFailedWrites)
        {
            seenFailedWrites = failedWrites;
            Notice.Show(LocalizationKeys.SaveFailed);
            return;
        }

        if (leaderboard is null && DiContainer.IsRegistered<LeaderboardManager>()) leaderboard = DiContainer.Resolve<LeaderboardManager>();
        var failedSignIns = leaderboard?.FailedSignIns ?? 0;
        if (failedSignIns == seenFailedSignIns) return;
        seenFailedSignIns = failedSignIns;
        Notice.Show(LocalizationKeys.LeaderboardOffline);
    }
}
