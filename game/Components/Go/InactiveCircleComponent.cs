using System.Numerics;
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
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
    private float glowTime;
    private float targetInactiveOpacity;
    private float glowPower;
    private bool playing;
    private GlowStage glowStage;
    private float glowProgress;
    private int glowStartFrame = -1;
    private bool appearing;
    private float appearProgress;
    private int appearStartFrame = -1;
    private MaterialPropertyBlock? block;
    private MaterialPropertyBlock? glowBlock;
    private MaterialPropertyBlock? appearBlock;
    private string glowProperty = glowProperties[0];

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
        this.glowTime = glowTime;
        this.targetInactiveOpacity = targetInactiveOpacity;
        this.glowPower = glowPower;
        initialPosition = Transform.Position;

        glowProperty = glowProperties[RandomSource.Range(0, glowProperties.Length)];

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

        appearing = false;
        if (spawnSublines) StartAppear();
        playing = true;
    }

    /// <summary>Sets the world rotation of the ring's lines.</summary>
    public void RotateLines(Quaternion totalRotation)
    {
        if (Renderer is not null) Renderer.Transform.Rotation = totalRotation;
    }

    /// <summary>Runs the glow pulse from its start; a pulse in progress starts over.</summary>
    public void Glow()
    {
        glowStage = GlowStage.Rising;
        glowProgress = 0f;
        glowStartFrame = Time.FrameCount;
        StepGlow();
    }

    public void StopGlow() => glowStage = GlowStage.Idle;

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
    /// Steps the glow pulse and the sub-lines' fade. They are the ring's two prepared value
    /// changes, stepped here once a frame with the values their routines would give (the first
    /// step at once when started, the falling half of the pulse from the frame after the rising
    /// half ends), so that a pulse allocates nothing.
    /// </summary>
    protected override void LateUpdate()
    {
        if (glowStage != GlowStage.Idle && glowStartFrame != Time.FrameCount) StepGlow();
        if (appearing && appearStartFrame != Time.FrameCount) StepAppear();
    }

    private void StepGlow()
    {
        glowProgress += Time.DeltaTime / (glowTime / 2f);
        var f = Math.Clamp(glowProgress, 0f, 1f);
        SetGlow(glowStage == GlowStage.Rising ? 1f + (glowPower - 1f) * f : glowPower + (1f - glowPower) * f);
        if (glowProgress < 1f) return;
        glowProgress = 0f;
        glowStage = glowStage == GlowStage.Rising ? GlowStage.Falling : GlowStage.Idle;
    }

    private void StartAppear()
    {
        appearing = true;
        appearProgress = 0f;
        appearStartFrame = Time.FrameCount;
        StepAppear();
    }

    private void StepAppear()
    {
        appearProgress += Time.DeltaTime / AppearDuration;
        SetInactiveOpacity(1f + (targetInactiveOpacity - 1f) * Math.Clamp(appearProgress, 0f, 1f));
        if (appearProgress >= 1f) appearing = false;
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

    private enum GlowStage
    {
        Idle,
        Rising,
        Falling,
    }
}
