using System.Numerics;
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Bases;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// A ring released by the active ring: it keeps the fill and angle of its release, drifts to the
/// target point, and may pulse one of its glow lines; at the end of its journey it goes back to the pool.
/// </summary>
public sealed class InactiveCircleComponent : MessagingSubscriberComponent, IObjectPoolingWithStateItem
{
    public const string FillProperty = "_Fill";
    public const string EmissionProperty = "_Emission";
    public const string InactiveOpacityProperty = "_InactiveOpacity";
    private const float AppearDuration = 0.2f;

    private static readonly string[] glowProperties = { "_Glow1", "_Glow2", "_Glow3" };
    private static readonly string[] subscribedMessages = { nameof(StopLevelMessage), nameof(ResumeLevelMessage) };

    private Transform? moveTarget;
    private float moveSpeed;
    private float movementProgress;
    private ObjectPoolingSystem? objectPoolingSystem;
    private Vector3 initialPosition;
    private CoroutineFactory? coroutineFactory;
    private float glowTime;
    private float targetInactiveOpacity;
    private float glowPower;
    private bool playing;
    private ICoroutineBuilder? glowRoutine;
    private ICoroutineBuilder? appearRoutine;
    private MaterialPropertyBlock? block;
    private MaterialPropertyBlock? glowBlock;
    private MaterialPropertyBlock? appearBlock;
    private string glowProperty = glowProperties[0];
    private (CoroutineFactory? Factory, float GlowTime, float GlowPower, float Opacity) preparedFor;

    /// <summary>The ring's renderer (scene value).</summary>
    public MeshRenderer? Renderer { get; set; }

    public bool Released { get; set; }

    public override IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    internal float MovementProgress => movementProgress;

    internal string GlowProperty => glowProperty;

    internal bool Playing => playing;

    public void Initialize(float fillRate, Transform moveTarget, float moveSpeed, ObjectPoolingSystem objectPoolingSystem, bool spawnSublines,
        EffectColors effectColors, CoroutineFactory coroutineFactory, float glowTime, float targetInactiveOpacity, float glowPower)
    {
        this.moveTarget = moveTarget;
        this.moveSpeed = moveSpeed;
        this.objectPoolingSystem = objectPoolingSystem;
        this.coroutineFactory = coroutineFactory;
        this.glowTime = glowTime;
        this.targetInactiveOpacity = targetInactiveOpacity;
        this.glowPower = glowPower;
        initialPosition = Transform.Position;

        PrepareRoutines();

        if (Renderer is not null)
        {
            block ??= new MaterialPropertyBlock();
            Renderer.GetPropertyBlock(block);
            block.SetFloat(FillProperty, fillRate);
            block.SetColor(EmissionProperty, effectColors.ActiveRingColor);
            block.SetFloat(InactiveOpacityProperty, 1f);
            foreach (var property in glowProperties) block.SetFloat(property, 1f);
            Renderer.SetPropertyBlock(block);
        }

        if (spawnSublines) appearRoutine!.Run();
        playing = true;
    }

    /// <summary>Sets the world rotation of the ring's lines.</summary>
    public void RotateLines(Quaternion totalRotation)
    {
        if (Renderer is not null) Renderer.Transform.Rotation = totalRotation;
    }

    /// <summary>Runs the glow pulse from its start; a pulse in progress starts over.</summary>
    public void Glow() => glowRoutine?.Run();

    public void StopGlow() => glowRoutine?.Stop();

    public void Release()
    {
        movementProgress = 0;
        StopGlow();
    }

    public override void Notify(IHubMessage message)
    {
        switch (message)
        {
            case StopLevelMessage:
                playing = false;
                break;
            case ResumeLevelMessage:
                playing = true;
                break;
        }
    }

    protected override void Update()
    {
        if (!playing) return;
        if (movementProgress >= 1f)
        {
            messagingHub!.Send(new CirclDestroyedMessage(this));
            objectPoolingSystem!.Release(this);
            return;
        }

        movementProgress += Time.DeltaTime * moveSpeed;
        Transform.Position = MathUtil.Lerp(initialPosition, moveTarget!.Position, movementProgress);
    }

    /// <summary>
    /// Picks the glow line of this flight and readies the glow and appear scripts. The scripts read
    /// the picked line when they run, so they are built again only when their values change.
    /// </summary>
    private void PrepareRoutines()
    {
        glowProperty = glowProperties[RandomSource.Range(0, glowProperties.Length)];
        var wanted = (coroutineFactory, glowTime, glowPower, targetInactiveOpacity);
        if (glowRoutine is not null && preparedFor == wanted) return;
        preparedFor = wanted;

        glowRoutine?.Stop();
        appearRoutine?.Stop();
        var half = glowTime / 2f;
        glowRoutine = coroutineFactory!.Create()
            .ChangeValue(1f, glowPower, SetGlow, half)
            .ChangeValue(glowPower, 1f, SetGlow, half);
        appearRoutine = coroutineFactory.Create()
            .ChangeValue(1f, targetInactiveOpacity, SetInactiveOpacity, AppearDuration);
    }

    private void SetGlow(float value) => Write(ref glowBlock, glowProperty, value);

    private void SetInactiveOpacity(float value) => Write(ref appearBlock, InactiveOpacityProperty, value);

    private void Write(ref MaterialPropertyBlock? target, string property, float value)
    {
        if (Renderer is null) return;
        target ??= new MaterialPropertyBlock();
        Renderer.GetPropertyBlock(target);
        target.SetFloat(property, value);
        Renderer.SetPropertyBlock(target);
    }
}
