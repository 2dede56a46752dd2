using System.Numerics;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Physics;

namespace Assets.Scripts.Systems;

/// <summary>
/// Checks every landing, at the moment the jump target changes: a crystal within reach is
/// collected, a tile right under the player not yet scored is scored, and no tile ends the run.
/// </summary>
public sealed class PlayerCollisionCheckSystem : IMessagingSubscriber
{
    /// <summary>Reach of the crystal pick-up around the player's position.</summary>
    public const float CrystalRadius = 0.4f;

    /// <summary>The landing ray starts this far above the player's position.</summary>
    public const float RayLift = 0.3f;

    /// <summary>Length of the landing ray: from 0.3 above to 0.5 below the player.</summary>
    public const float RayLength = 0.8f;

    private static readonly string[] subscribedMessages = { nameof(StopLevelMessage), nameof(ResumeLevelMessage), nameof(NextTileUpdatedMessage) };

    private const int QueryCapacity = 32;

    private readonly Collider[] overlaps = new Collider[QueryCapacity];
    private readonly RaycastHit[] hits = new RaycastHit[QueryCapacity];
    private readonly PlayerComponent playerComponent;
    private readonly MessagingHub messagingHub;
    private bool playing;

    public PlayerCollisionCheckSystem(PlayerComponent playerComponent, MessagingHub messagingHub)
    {
        this.playerComponent = playerComponent;
        this.messagingHub = messagingHub;
        DiContainer.Resolve<MessagingHub>().Subscribe(this);
    }

    public IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    public void Notify(IHubMessage message)
    {
        switch (message)
        {
            case ResumeLevelMessage:
                playing = true;
                break;
            case StopLevelMessage:
                playing = false;
                break;
            case NextTileUpdatedMessage when playing:
                CheckForGems();
                CheckForDeath();
                break;
        }
    }

    private void CheckForGems()
    {
        var count = Physics.OverlapSphereNonAlloc(playerComponent.Transform.Position, CrystalRadius, overlaps);
        CrystalComponent? crystal = null;
        for (var i = 0; i < count && crystal is null; i++) crystal = overlaps[i].GetComponent<CrystalComponent>();
        // The buffers keep no scene objects alive between landings.
        Array.Clear(overlaps, 0, count);
        if (crystal is null) return;
        messagingHub.Send(new CrystalCollectedMessage());
        crystal.Collected();
    }

    private void CheckForDeath()
    {
        var origin = playerComponent.Transform.Position + new Vector3(0f, RayLift, 0f);
        var count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, hits, RayLength);
        TileComponent? tile = null;
        for (var i = 0; i < count && tile is null; i++) tile = hits[i].Collider.GetComponent<TileComponent>();
        Array.Clear(hits, 0, count);
        if (tile is null)
        {
            messagingHub.Send(new PlayerDieMessage());
            return;
        }

        if (!tile.Used) messagingHub.Send(new TileHittedMessage(tile));
        tile.Used = true;
    }
}
