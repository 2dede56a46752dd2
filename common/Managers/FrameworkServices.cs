using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;

namespace Assets.Common.Scripts.Managers;

/// <summary>The services every game of the framework has, as <see cref="BaseStartupManager.RegisterFrameworkServices"/> registered them.</summary>
public sealed record FrameworkServices(
    CoroutineFactory Coroutines,
    TickSystem Ticks,
    MessagingHub Hub,
    LeaderboardManager Leaderboard,
    InputSystem Input,
    FocusNavigationSystem FocusNavigation,
    LocalizationManager Localization,
    BackButtonSystem BackButtons);
