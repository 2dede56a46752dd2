using System.Globalization;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// One row of the leaderboard: "place. name" and the score, in the player's own colour on the
/// player's row. Player names are plain text: the labels interpret no markup.
/// </summary>
public sealed class RatingMenuItem : Component
{
    public Color DefaultColor { get; set; } = Color.White;

    public Color CurrentUserColor { get; set; } = Color.White;

    public TextLabel? PlaceNickText { get; set; }

    public TextLabel? ScoreText { get; set; }

    /// <summary>Fills the row, or blanks it (both labels hidden) without a score.</summary>
    public void SetScore(LeaderboardScore? score, UserProfile? userProfile, bool currentUser = false)
    {
        var placeNick = PlaceNickText ?? throw Missing(nameof(PlaceNickText));
        var value = ScoreText ?? throw Missing(nameof(ScoreText));
        if (score is null)
        {
            placeNick.GameObject.SetActive(false);
            value.GameObject.SetActive(false);
            return;
        }

        placeNick.GameObject.SetActive(true);
        value.GameObject.SetActive(true);
        placeNick.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", score.Rank, userProfile?.UserName ?? string.Empty);
        value.Text = string.Format(CultureInfo.InvariantCulture, "{0}", score.Value);
        var color = currentUser ? CurrentUserColor : DefaultColor;
        placeNick.Color = color;
        value.Color = color;
    }

    private InvalidOperationException Missing(string part) => new($"Leaderboard row '{Name}' is missing its {part}.");
}
