using System.Numerics;
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// A tile flying in a straight line from its spawn point towards its target at the player's depth
/// and on past it, lifted by the flight curve, bouncing after a landing, and going back to the pool
/// once it has crossed the death line.
/// </summary>
public class TileComponent : MessagingSubscriberComponent, IObjectPoolingItem
{
    public const string BaseColorProperty = "_BaseColor";

    private static readonly string[] subscribedMessages = { nameof(StopLevelMessage), nameof(ResumeLevelMessage), nameof(TileHittedMessage) };

    private readonly float hitShiftLength = 0.5f;
    private MaterialPropertyBlock? block;
    private Vector3 moveTarget;
    private float moveDuration;
    private bool stopped;
    private MeshRenderer? tileRenderer;
    private Vector3 initialPosition;
    private float currentMoveTime;
    private AnimationCurve? moveShift;
    private AnimationCurve? jumpShift;
    private bool hitted;
    private float hitShiftDuration;
    private float deathZ;
    private ObjectPoolingSystem? objectPoolingSystem;

    /// <summary>The crystal this tile carries, a child object (scene value).</summary>
    public GameObject? Crystal { get; set; }

    public bool Used { get; set; }

    public bool Released { get; set; }

    public override IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    internal bool Stopped => stopped;

    internal bool Hitted => hitted;

    internal float CurrentMoveTime => currentMoveTime;

    internal float MoveDuration => moveDuration;

    public void Initialize(EffectColors effectColors, bool spawnCrystal, Vector3 moveTarget, float moveDuration, AnimationCurve moveShift,
        AnimationCurve jumpShift, float deathZ, ObjectPoolingSystem objectPoolingSystem)
    {
        this.moveTarget = moveTarget;
        this.moveDuration = moveDuration;
        this.moveShift = moveShift;
        this.jumpShift = jumpShift;
        this.deathZ = deathZ;
        this.objectPoolingSystem = objectPoolingSystem;
        initialPosition = Transform.Position;
        currentMoveTime = 0;
        hitted = false;
        Used = false;
        stopped = true;

        if (tileRenderer is not null)
        {
            block ??= new MaterialPropertyBlock();
            tileRenderer.GetPropertyBlock(block);
            block.SetColor(BaseColorProperty, effectColors.TileColor);
            tileRenderer.SetPropertyBlock(block);
        }

        // A tile back from the pool may still show the crystal of its previous flight.
        Crystal?.SetActive(spawnCrystal);
    }

    /// <summary>Places the tile where it is after <paramref name="seconds"/> whole seconds of flight, without the curve offset.</summary>
    public void MoveToSecond(int seconds)
    {
        currentMoveTime = seconds;
        Transform.Position = Vector3.Lerp(initialPosition, moveTarget, seconds / moveDuration);
    }

    public void SetStopped(bool stopped) => this.stopped = stopped;

    public override void Notify(IHubMessage message)
    {
        switch (message)
        {
            case StopLevelMessage:
                stopped = true;
                break;
            case ResumeLevelMessage:
                stopped = false;
                break;
            case TileHittedMessage hit:
                hitted = ReferenceEquals(hit.Tile, this);
                hitShiftDuration = 0;
                break;
        }
    }

    protected override void Awake() => tileRenderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (stopped) return;
        var deltaTime = Time.DeltaTime;
        currentMoveTime += deltaTime;
        var t = currentMoveTime / moveDuration;
        var position = Vector3.Lerp(initialPosition, moveTarget, t);
        position.Y += moveShift!.Evaluate(t);
        Transform.Position = position;

        if (position.Z <= deathZ)
        {
            messagingHub!.Send(new TileDestroyedMessage(this));
            objectPoolingSystem!.Release(this);
            return;
        }

        if (!hitted) return;
        hitShiftDuration += deltaTime;
        position.Y += jumpShift!.Evaluate(hitShiftDuration / hitShiftLength);
        Transform.Position = position;
    }
}
