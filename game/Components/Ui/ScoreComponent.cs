/*
 * Puts "0" into the 3D text when the component wakes, then overwrites it with the score carried by
 * each ScoreChangedMessage, which it subscribes to by type name. Without a ScoreText, both steps
 * do nothing.
 */
using System.Globalization;
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Rendering;

namespace Assets.Scripts.Components.Ui;

/// <summary>The run's score as a text in the 3D scene, following <see cref="ScoreChangedMessage"/>.</summary>
public sealed class ScoreComponent : MessagingSubscriberComponent
{
    private static readonly string[] Messages = { nameof(ScoreChangedMessage) };

    public Text3D? ScoreText { get; set; }

    public override IReadOnlyList<string> SubscribedMessages => Messages;

    public override void Notify(IHubMessage message)
    {
        // The invariant culture keeps the number's format independent of the player's locale.
        if (message is ScoreChangedMessage changed && ScoreText is { } text) text.Text = changed.Score.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        if (ScoreText is { } text) text.Text = "0";
    }
}
