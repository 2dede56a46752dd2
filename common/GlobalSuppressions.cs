using System.Diagnostics.CodeAnalysis;

// Engine-style bases share their state with subclasses as protected fields under the names the
// subclasses use; a property in front of each would only rename them.
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.Buttons.ChangeColorButton", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.Buttons.PressButton", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.Buttons.SimpleButton", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.InputSubscribers.InputSubscriber", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.Layout.VerticalAlignment", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.MessagingSubscriberComponent", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.UnDestroyableMessagingSubscriberComponent", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.Ui.BaseLayerUiComponent`1", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Managers.BaseStartupManager", Justification = "Engine-style base: the game's root fills these fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Managers.BaseUiLayersManager`1", Justification = "Engine-style base: subclasses use its fields.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Messaging.MessagingSubscriber", Justification = "Engine-style base: subclasses use its fields.")]

// The protected field backs the public property of the same name but for case.
[assembly: SuppressMessage("Naming", "CA1708", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.InputSubscribers.InputSubscriber", Justification = "Field and property pair of an engine-style base.")]
[assembly: SuppressMessage("Naming", "CA1708", Scope = "type", Target = "~T:Assets.Common.Scripts.Components.Layout.VerticalAlignment", Justification = "Field and property pair of an engine-style base.")]
[assembly: SuppressMessage("Naming", "CA1708", Scope = "type", Target = "~T:Assets.Common.Scripts.Managers.BaseStartupManager", Justification = "Field and property pair of an engine-style base.")]
[assembly: SuppressMessage("Naming", "CA1708", Scope = "type", Target = "~T:Assets.Common.Scripts.Managers.BaseUiLayersManager`1", Justification = "Field and property pair of an engine-style base.")]

// Plain data: the stored settings and state are written by field name, and the band values and
// messages are read every frame without a call.
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Models.State.BaseGameSettings", Justification = "Stored by field name in the settings file.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Models.State.BaseGameState", Justification = "Stored by field name in the save file.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Leaderboards.LeaderboardPlayerInfo", Justification = "A loaded page handed to the screen as plain data.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Models.Messaging.Settings.LanguageChangedMessage", Justification = "A message's read-only payload.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Common.Scripts.Audio.AudioBandSystem", Justification = "Band buffers read by the visuals every frame.")]

// The leaderboard manager is the instance the container hands out; its calls go to the current
// game services, so they read no field of their own.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Assets.Common.Scripts.Managers.LeaderboardManager.SubmitScore(System.String,System.Int64)", Justification = "Resolved from the container as an instance.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Assets.Common.Scripts.Managers.LeaderboardManager.LoadLeaderboardValues(System.String,System.Int32,System.Action{Assets.Common.Scripts.Leaderboards.LeaderboardPlayerInfo})", Justification = "Resolved from the container as an instance.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Assets.Common.Scripts.Managers.LeaderboardManager.LoadUsesProfiles(System.Collections.Generic.IEnumerable{System.String},System.Action{Quelvar.Platform.Services.UserProfile[]})", Justification = "Resolved from the container as an instance.")]
