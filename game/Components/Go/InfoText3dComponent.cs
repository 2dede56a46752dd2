/*
 * Shows one reusable floating text. The spawner calls Initialize to set the words and the target,
 * then Fly to activate the object. From there Update moves it frame by frame and hides it once the
 * flight is over, while a separate coroutine scales it up. Both work from the position and scale
 * stored in Awake, so a repeated flight starts from the same place.
 */
using System.Numerics;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Components.System;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// A 3D text that grows in and flies from the place it had when it was created towards an anchor,
/// in 25 ÷ TilesFlySpeed seconds; used for the progress marks and the endless-mode notice.
/// </summary>
public sealed class InfoText3dComponent : Component
{
    /// <summary>
    /// At a TilesFlySpeed of 5, progress grows by 5 / 25 = 0.2 per second, so the flight lasts 5
    /// seconds.
    /// </summary>
    private const float FlightLengthFactor = 25f;
    private const float GrowDuration = 0.2f;

    private float progress;
    private bool flying;
    private Vector3 initialPosition;
    private Vector3 initialLocalScale;
    private Vector3 moveTarget;
    private SettingsManagerComponent? settingsManager;

    /// <summary>The text renderer (scene value).</summary>
    public Text3D? TextComponent { get; set; }

    internal bool Flying => flying;

    internal float Progress => progress;

    public void Initialize(string text, Transform invoText3dTarget)
    {
        if (TextComponent is not null) TextComponent.Text = text;
        flying = false;
        progress = 0;
        // Stored as a value, so moving the anchor later does not alter a flight under way.
        moveTarget = invoText3dTarget.Position;
    }

    public void Fly()
    {
        flying = true;
        progress = 0;
        GameObject.SetActive(true);
        var transform = Transform;
        // Grows to the scale stored in Awake, since the current one may be partway through an
        // earlier growth.
        DiContainer.Resolve<CoroutineFactory>().Create()
            .ChangeValue(Vector3.Zero, initialLocalScale, scale => transform.LocalScale = scale, GrowDuration)
            .Run();
    }

    public void Reset()
    {
        GameObject.SetActive(false);
        progress = 0;
    }

    protected override void Awake()
    {
        initialPosition = Transform.Position;
        initialLocalScale = Transform.LocalScale;
    }

    protected override void Start() => settingsManager = DiContainer.Resolve<SettingsManagerComponent>();

    protected override void Update()
    {
        if (!flying) return;
        progress += Time.DeltaTime * settingsManager!.LevelSettings.TilesFlySpeed / FlightLengthFactor;
        // The frame that passes 1 hides the text without moving it; exactly 1 still places it on
        // the target.
        if (progress > 1f)
        {
            flying = false;
            GameObject.SetActive(false);
            return;
        }

        Transform.Position = Vector3.Lerp(initialPosition, moveTarget, progress);
    }
}
