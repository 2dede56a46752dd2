using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Components.System;
using Assets.Scripts.Models.Messages;

namespace Assets.Scripts.Systems;

/// <summary>
/// Hops the player from tile to tile: every frame it aims a parabola at the nearest tile not yet
/// passed, whose span is the distance to that tile when it became the target, so the player is
/// back at its base height exactly when the tile arrives. A change of target is a landing.
/// </summary>
public sealed class PlayerJumpSystem : TickSystemListener, IMessagingSubscriber
{
    private static readonly string[] subscribedMessages = { nameof(StopLevelMessage), nameof(ResumeLevelMessage) };

    private readonly PlayerComponent playerComponent;
    private readonly TilesSpawner tilesSpawner;
    private readonly SettingsManagerComponent settingsManager;
    private readonly MessagingHub messagingHub;
    private bool playing;
    private TileComponent? nextTile;
    private TileComponent? previousTile;
    private float totalDistance;
    private float? initialPositionY;
    private float parA;
    private float parB;

    public PlayerJumpSystem(PlayerComponent playerComponent, TilesSpawner tilesSpawner, SettingsManagerComponent settingsManager, MessagingHub messagingHub)
    {
        Interval = 0;
        this.playerComponent = playerComponent;
        this.tilesSpawner = tilesSpawner;
        this.settingsManager = settingsManager;
        this.messagingHub = messagingHub;
        DiContainer.Resolve<MessagingHub>().Subscribe(this);
    }

    public IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    /// <summary>The tile the current arc ends on, if any.</summary>
    public TileComponent? NextTile => nextTile;

    public override void TickWithInterval()
    {
        if (playing) ProcessJump();
    }

    public void Notify(IHubMessage message)
    {
        switch (message)
        {
            case ResumeLevelMessage:
                Play();
                playerComponent.SetPlaying(true);
                break;
            case StopLevelMessage:
                playing = false;
                playerComponent.SetPlaying(false);
                break;
        }
    }

    private void Play()
    {
        initialPositionY ??= playerComponent.Transform.LocalPosition.Y;
        playing = true;
        ProcessJump();
    }

    private void ProcessJump()
    {
        previousTile = nextTile;
        nextTile = GetNextTile();
        if (nextTile is null) return;

        var playerZ = playerComponent.Transform.Position.Z;
        var d = MathF.Abs(playerZ - nextTile.Transform.Position.Z);
        if (!ReferenceEquals(nextTile, previousTile))
        {
            // The landing check sees the player where the previous arc left it.
            messagingHub.Send(new NextTileUpdatedMessage());
            totalDistance = d;
            var h = d * 0.5f;
            parA = settingsManager.LevelSettings.MaxJumpHeight / (h * h - d * h);
            parB = -(d * parA);
        }

        if (float.IsInfinity(parA)) return;

        var x = totalDistance - d;
        var y = x * (parA * x) + x * parB;
        var local = playerComponent.Transform.LocalPosition;
        playerComponent.Transform.LocalPosition = new global::System.Numerics.Vector3(local.X, initialPositionY!.Value + y, local.Z);
        playerComponent.SetJumpState(1f - y);
    }

    /// <summary>The nearest live tile at or ahead of the player's depth; the earlier spawned wins a tie.</summary>
    private TileComponent? GetNextTile()
    {
        var playerZ = playerComponent.Transform.Position.Z;
        var tiles = tilesSpawner.GetTiles();
        TileComponent? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < tiles.Count; i++)
        {
            var z = tiles[i].Transform.Position.Z;
            if (z < playerZ) continue;
            var distance = MathF.Abs(z - playerZ);
            if (distance < bestDistance)
            {
                best = tiles[i];
                bestDistance = distance;
            }
        }

        return best;
    }
}
