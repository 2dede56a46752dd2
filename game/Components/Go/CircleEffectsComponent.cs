/*
 * Drives a music-reactive backdrop frame by frame and looks after the rings it lets go. Start
 * fetches the pool and coroutine factory, SetColors supplies the colour scheme, and Play supplies
 * the loudness source and sets the flag that Update checks. SetColors must come before the first
 * playing frame, because a released ring is handed the scheme. While playing, Update turns
 * loudness into a fill, rotates the ring, then takes a pooled copy that starts with that fill and
 * rotation. Some copies are also held in glowItems to be pulsed together.
 */
using System.Collections;
using System.Numerics;
using Assets.Common.Scripts.Audio;
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// The backdrop: the active ring fills with the music's buffered loudness and turns slowly, the tube
/// and centre take the colours of the shared scheme, and every half second a copy of the ring is
/// released to drift away, some of them pulsing their glow.
/// </summary>
public sealed class CircleEffectsComponent : MessagingSubscriberComponent, IInitializable
{
    public const string TubeColorProperty = "_TubeColor";
    public const string EmissionProperty = "_Emission";
    public const string FillProperty = "_Fill";

    /// <summary>
    /// Lies far above the default spawn intervals of 0.5, so the first playing frame releases a
    /// ring at once, with sublines, instead of waiting.
    /// </summary>
    private const float InitialTimer = 99f;
    /// <summary>
    /// Starting peak that loudness is divided by. Being above zero it keeps the division defined
    /// during silence, and it stops a quiet opening from filling the whole ring.
    /// </summary>
    private const float StartMaxAmplitude = 2f;

    private static readonly string[] subscribedMessages = { nameof(CirclDestroyedMessage) };

    private readonly List<InactiveCircleComponent> releasedScratch = new();
    private AudioBandSystem? audioBandSystem;
    private bool playing;
    private float maxAmplitude = StartMaxAmplitude;
    private float timeSinceSpawn = InitialTimer;
    private float timeSinceSubLinesSpawn = InitialTimer;
    private float glowTimeSince;
    private float glowAddTimeSince;
    private List<InactiveCircleComponent> glowItems = new();
    private float currentfillRate;
    private EffectColors? effectColors;
    private ObjectPoolingSystem? objectPoolingSystem;
    private CoroutineFactory? coroutineFactory;
    private MaterialPropertyBlock? block;

    /// <summary>Turn of the active ring in degrees per second about its own z axis (scene value).</summary>
    public float RotationSpeed { get; set; } = 30f;

    public MeshRenderer? CenterRenderer { get; set; }

    /// <summary>The active ring's renderer; its object is shown and hidden as a whole.</summary>
    public MeshRenderer? ActiveCircleRenderer { get; set; }

    /// <summary>The second value is the fill of a full ring.</summary>
    public Vector2 ActiveCircleLimits { get; set; } = new(0f, 1f);

    public float SpawnInterval { get; set; } = 0.5f;

    /// <summary>
    /// Compared with a timer that gains one frame's time per plain release, so the gap is far
    /// longer than the number suggests: at 0.02 s a frame, 0.5 means roughly 25 plain releases
    /// between two with sublines.
    /// </summary>
    public float SpawnSubLinesInterval { get; set; } = 0.5f;

    /// <summary>Journeys per second of a released ring.</summary>
    public float MoveSpeed { get; set; } = 1f;

    public float GlowInterval { get; set; } = 2f;

    /// <summary>
    /// Least time between two additions to the glow list. At 60 frames a second and the default
    /// intervals, about every fourth ring is added.
    /// </summary>
    public float GlowAddInterval { get; set; } = 2f;

    public float GlowTime { get; set; } = 0.5f;

    public float GlowPower { get; set; } = 50f;

    public float TargetInactiveOpacity { get; set; } = 0.985f;

    public GameObjectTemplate? InactiveCircleComponentPf { get; set; }

    public Transform? InactiveCirclesContainer { get; set; }

    public Transform? MoveTarget { get; set; }

    public MeshRenderer? TubeRenderer { get; set; }

    public override IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    internal bool Playing => playing;

    internal float MaxAmplitude => maxAmplitude;

    internal float CurrentFillRate => currentfillRate;

    internal IReadOnlyList<InactiveCircleComponent> GlowItemsList => glowItems;

    /// <summary>The initialisation routine, run at start-up and at every level start.</summary>
    public new IEnumerator Initialize()
    {
        (messagingHub ??= DiContainer.Resolve<MessagingHub>()).Subscribe(this);
        ResetSpawnedCircles();
        timeSinceSubLinesSpawn = InitialTimer;
        maxAmplitude = StartMaxAmplitude;
        yield return null;
    }

    /// <summary>Returns every released ring still in play to the pool, without announcing it.</summary>
    public void ResetSpawnedCircles()
    {
        var container = InactiveCirclesContainer;
        if (container is null) return;
        // Rings are collected first and released afterwards, because Release moves each one to the
        // pool's container, which would shift the child indexes during the loop.
        releasedScratch.Clear();
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).GameObject;
            // The pool does not check whether an object is already idle, so releasing an inactive
            // ring again could list it twice and let Get hand it to two users.
            if (!child.ActiveSelf) continue;
            var ring = child.GetComponent<InactiveCircleComponent>();
            if (ring is not null) releasedScratch.Add(ring);
        }

        if (releasedScratch.Count == 0) return;
        objectPoolingSystem ??= DiContainer.Resolve<ObjectPoolingSystem>();
        foreach (var ring in releasedScratch) objectPoolingSystem.Release(ring);
        releasedScratch.Clear();
    }

    /// <summary>
    /// Must run before Update does any work, as it sets the source read there. Calling it again
    /// after Pause also forgets the loudest level heard so far.
    /// </summary>
    public void Play(AudioBandSystem audioBandSystem)
    {
        this.audioBandSystem = audioBandSystem;
        playing = true;
        maxAmplitude = StartMaxAmplitude;
        Enable();
    }

    /// <summary>
    /// Freezes the fill, the turn and the spawn and glow timers where they are; released rings stay
    /// out and the glow list is kept.
    /// </summary>
    public void Pause() => playing = false;

    public void Stop()
    {
        UpdateActiveCircles(0);
        playing = false;
        // The reset below sends no message that would make Notify drop these rings, so the list is
        // emptied here; otherwise pooled rings would go on being pulsed.
        glowItems.Clear();
        ResetSpawnedCircles();
    }

    public void Enable() => ActiveCircleRenderer?.GameObject.SetActive(true);

    public void Disable() => ActiveCircleRenderer?.GameObject.SetActive(false);

    /// <summary>Takes the shared scheme, which its owner rewrites in place, and repaints.</summary>
    public void SetColors(EffectColors newEffectColors)
    {
        effectColors = newEffectColors;
        UpdateColors();
        // The ring too: until its first update it would show its material's own colour and fill.
        WriteActiveRing();
    }

    /// <summary>
    /// Update repeats this on each playing frame because the scheme object can change its colours
    /// without another SetColors call.
    /// </summary>
    public void UpdateColors()
    {
        if (effectColors is null) return;
        Write(TubeRenderer, TubeColorProperty, effectColors.BackgroundColor);
        Write(CenterRenderer, EmissionProperty, effectColors.CenterCircleCOlor);
    }

    /// <summary>Fills the active ring to <paramref name="amplitudePercentage"/> of a full ring, in the scheme's ring colour.</summary>
    public void UpdateActiveCircles(float amplitudePercentage)
    {
        if (effectColors is null) return;
        // With a limit of 0.8 and a percentage of 0.5 the fill becomes 0.4. The value is stored
        // because newly released rings start with it.
        currentfillRate = ActiveCircleLimits.Y * amplitudePercentage;
        WriteActiveRing();
    }

    public override void Notify(IHubMessage message)
    {
        // A ring that has ended can be reused by the pool, so it must leave the list or its next
        // use would inherit the pulsing. Removing one that was never listed does nothing.
        if (message is CirclDestroyedMessage destroyed) glowItems.Remove(destroyed.Component);
    }

    protected override void Start()
    {
        base.Start();
        objectPoolingSystem = DiContainer.Resolve<ObjectPoolingSystem>();
        coroutineFactory = DiContainer.Resolve<CoroutineFactory>();
        glowItems = new List<InactiveCircleComponent>();
        block = new MaterialPropertyBlock();
        UpdateActiveCircles(0);
    }

    protected override void Update()
    {
        if (!playing) return;
        UpdateColors();

        var amplitude = audioBandSystem!.AmplitudeBuffer;
        // The peak only rises while playing, so the ratio never exceeds 1. From a peak of 2,
        // loudness 1 gives 0.5; loudness 4 lifts the peak to 4 and gives 1; loudness 1 then gives
        // 0.25.
        maxAmplitude = MathF.Max(maxAmplitude, amplitude);
        UpdateActiveCircles(amplitude / maxAmplitude);

        var deltaTime = Time.DeltaTime;
        var ring = ActiveCircleRenderer?.Transform;
        if (ring is not null) ring.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RotationSpeed * deltaTime * MathUtil.Deg2Rad);

        // Comes after the fill and the turn so the copy matches the ring as it now stands, and
        // before the pulse so a ring added in this frame can join it.
        var released = SpawnMovingCircle(deltaTime);
        UpdateGlowItems(released, deltaTime);
        GlowItems(deltaTime);
    }

    private InactiveCircleComponent? SpawnMovingCircle(float deltaTime)
    {
        if (timeSinceSpawn < SpawnInterval)
        {
            // The frame that reaches the interval still returns null and the next one releases:
            // with 0.25 s frames and an interval of 0.5, two frames count up and the third spawns.
            timeSinceSpawn += deltaTime;
            return null;
        }

        timeSinceSpawn = 0;
        bool spawnSublines;
        if (timeSinceSubLinesSpawn >= SpawnSubLinesInterval)
        {
            spawnSublines = true;
            timeSinceSubLinesSpawn = 0;
        }
        else
        {
            spawnSublines = false;
            // This timer moves only on frames that release a ring.
            timeSinceSubLinesSpawn += deltaTime;
        }

        var circle = objectPoolingSystem!.Get<InactiveCircleComponent>(InactiveCircleComponentPf!, InactiveCirclesContainer);
        if (ActiveCircleRenderer is not null) circle.RotateLines(ActiveCircleRenderer.Transform.Rotation);
        circle.Initialize(currentfillRate, MoveTarget!, MoveSpeed, objectPoolingSystem, spawnSublines, effectColors!, coroutineFactory!,
            GlowTime, TargetInactiveOpacity, GlowPower);
        return circle;
    }

    private void UpdateGlowItems(InactiveCircleComponent? released, float deltaTime)
    {
        // Once the time is up, this waits for a frame that really released a ring, and the timer
        // keeps growing until then.
        if (glowAddTimeSince >= GlowAddInterval && released is not null)
        {
            glowItems.Add(released);
            glowAddTimeSince = 0;
            return;
        }

        glowAddTimeSince += deltaTime;
    }

    private void GlowItems(float deltaTime)
    {
        if (glowTimeSince < GlowInterval)
        {
            glowTimeSince += deltaTime;
            return;
        }

        glowTimeSince = 0;
        // Glow must not cause a listed ring to be removed during this loop, since changing a list
        // while it is enumerated throws.
        foreach (var item in glowItems) item.Glow();
    }

    private void Write(MeshRenderer? renderer, string property, Color color)
    {
        if (renderer is null) return;
        block ??= new MaterialPropertyBlock();
        // One block serves the tube, centre and ring, so the target renderer's own values are
        // loaded before one is changed and the block is handed back.
        renderer.GetPropertyBlock(block);
        block.SetColor(property, color);
        renderer.SetPropertyBlock(block);
    }

    private void WriteActiveRing()
    {
        var renderer = ActiveCircleRenderer;
        if (renderer is null || effectColors is null) return;
        block ??= new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        block.SetFloat(FillProperty, currentfillRate);
        block.SetColor(EmissionProperty, effectColors.ActiveRingColor);
        renderer.SetPropertyBlock(block);
    }
}
