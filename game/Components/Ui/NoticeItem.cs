using Assets.Common.Scripts.Components.Localization;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Ui;

/// <summary>A short notice: a localized text shown on its object for a few seconds, then hidden again.</summary>
public sealed class NoticeItem : Component
{
    private float timeLeft;

    public TextLocalizedComponent? Text { get; set; }

    /// <summary>Seconds a notice stays on screen.</summary>
    public float Duration { get; set; } = 4f;

    /// <summary>Shows the text of <paramref name="localizationKey"/> with <paramref name="formatArguments"/> filled in, restarting the timer.</summary>
    public void Show(string localizationKey, params object[] formatArguments)
    {
        timeLeft = Duration;
        GameObject.SetActive(true);
        (Text ?? throw new InvalidOperationException($"Notice '{Name}' has no text.")).SetLocalizationKey(localizationKey, formatArguments);
    }

    public void Hide()
    {
        timeLeft = 0f;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        timeLeft -= Time.DeltaTime;
        if (timeLeft <= 0f) Hide();
    }
}
