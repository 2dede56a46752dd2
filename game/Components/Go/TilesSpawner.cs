using System.Collections;
using System.Numerics;
using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Bases;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.System;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// Puts tiles from the pool into the lanes, keeps the live tiles in spawn order and recycles them;
/// lays out the opening row and shows the floating info text.
/// </summary>
public sealed class TilesSpawner : MessagingSubscriberComponent
{
    /// <summary>The lane of the first tile of the opening row, under the player's start.</summary>
    public const int InitialLane = 2;

    private const float GrowDuration = 0.5f;

    private static readonly string[] subscribedMessages = { nameof(TileDestroyedMessage) };

    private readonly List<Growth> growing = new();
    private ICoroutineBuilder? growthRoutine;
    private GameObjectTemplate? tileTemplate;
    private List<TileComponent> tiles = new();
    private SettingsManagerComponent? settingsManager;
    private ObjectPoolingSystem? objectPoolingSystem;
    private CoroutineFactory? coroutineFactory;
    private ResourcesContextComponent? resourcesContext;
    private InfoText3dComponent? infoText;

    /// <summary>One node per lane; a new tile is put under the node of its lane (scene value).</summary>
    public IReadOnlyList<Transform> SpawnPositions { get; set; } = Array.Empty<Transform>();

    /// <summary>One node per lane, in the order of <see cref="SpawnPositions"/>: where a tile is when its flight time equals its move duration (scene value).</summary>
    public IReadOnlyList<Transform> MoveTargets { get; set; } = Array.Empty<Transform>();

    /// <summary>Height added to a flying tile, over flight time divided by move duration (scene value).</summary>
    public AnimationCurve MoveShift { get; set; } = AnimationCurve.Linear(0, 0, 1, 0);

    /// <summary>Height added to the tile last landed on, over time since the landing divided by 0.5 s (scene value).</summary>
    public AnimationCurve JumpShift { get; set; } = AnimationCurve.Linear(0, 0, 1, 0);

    /// <summary>A tile at or behind this node's depth is recycled (scene value).</summary>
    public Transform? DeathLine { get; set; }

    /// <summary>Distance from the spawner to the player, measured by the composition root; nothing reads it.</summary>
    public float Distance { get; private set; }

    public override IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    public void Initialize(float distance, SettingsManagerComponent settingsManager, ResourcesContextComponent resourcesContext,
        ObjectPoolingSystem objectPoolingSystem, CoroutineFactory coroutineFactory)
    {
        var objects = resourcesContext.GameObjectsContext;
        tileTemplate = objects.Tile ?? throw new InvalidOperationException("The scene has no tile template.");
        infoText = objects.InvoText3dComponent;
        tiles = new List<TileComponent>();
        Distance = distance;
        this.settingsManager = settingsManager;
        this.resourcesContext = resourcesContext;
        this.objectPoolingSystem = objectPoolingSystem;
        this.coroutineFactory = coroutineFactory;
    }

    /// <param name="spawnCrystal">Whether the tile carries a crystal.</param>
    /// <param name="effectColors">The colours of the tile's effects.</param>
    /// <param name="initial">Puts the tile in the middle lane instead of a random one.</param>
    /// <param name="instant">Shows the tile at full size at once instead of growing it in.</param>
    /// <param name="moveDurationReducmentPercentage">A fraction from 0 to 1 by which the flight is shortened.</param>
    public TileComponent Spawn(bool spawnCrystal, EffectColors effectColors, bool initial = false, bool instant = false, float moveDurationReducmentPercentage = 0)
    {
        var lane = initial ? InitialLane : RandomSource.Range(0, SpawnPositions.Count);
        var tile = objectPoolingSystem!.Get<TileComponent>(tileTemplate!, SpawnPositions[lane]);
        var flySpeed = settingsManager!.LevelSettings.TilesFlySpeed;
        var moveDuration = flySpeed - flySpeed * moveDurationReducmentPercentage;
        tile.Initialize(effectColors, spawnCrystal, MoveTargets[lane].Position, moveDuration, MoveShift, JumpShift, DeathLine!.Position.Z, objectPoolingSystem);
        tiles.Add(tile);

        if (!instant) GrowIn(tile);
        return tile;
    }

    /// <summary>Clears the field and lays out the opening row: one tile per whole second of flight, the first in the middle lane on its target.</summary>
    public void SpawnInitial(EffectColors effectColors)
    {
        ReleaseTiles();
        var count = (int)settingsManager!.LevelSettings.TilesFlySpeed;
        if (count < 1) return;
        for (var i = count; i >= 1; i--)
        {
            var tile = Spawn(false, effectColors, initial: i == count, instant: true);
            tile.MoveToSecond(i);
        }
    }

    public void Reset()
    {
        ReleaseTiles();
        infoText?.Reset();
    }

    public void SpawnText(string text)
    {
        if (infoText is null) return;
        infoText.Initialize(text, resourcesContext!.GameObjectsContext.InvoText3dTarget!);
        infoText.Fly();
    }

    /// <summary>The live tiles in spawn order.</summary>
    public IReadOnlyList<TileComponent> GetTiles() => tiles;

    public override void Notify(IHubMessage message)
    {
        if (message is TileDestroyedMessage destroyed) tiles.Remove(destroyed.Tile);
    }

    /// <summary>
    /// Grows the tile from nothing to its scale over half a second, a value change per frame as a
    /// routine of its own would make it, but stepped by one routine for all growing tiles so that a
    /// spawn allocates nothing. The change's first step is made at once and then overwritten by
    /// the zero scale, as with a routine started here.
    /// </summary>
    private void GrowIn(TileComponent tile)
    {
        var transform = tile.Transform;
        growing.Add(new Growth(transform, tile.GameObject, transform.LocalScale, Time.DeltaTime / GrowDuration, Time.FrameCount));
        transform.LocalScale = Vector3.Zero;
        if (growthRoutine?.GetCoroutine()?.IsRunning == true) return;
        growthRoutine = coroutineFactory!.Create().Add(GrowTiles).Run();
    }

    private IEnumerator GrowTiles()
    {
        while (true)
        {
            yield return null;
            var step = Time.DeltaTime / GrowDuration;
            var kept = 0;
            for (var i = 0; i < growing.Count; i++)
            {
                var growth = growing[i];
                // A routine started in this frame would make its next step in the next one.
                if (growth.StartFrame == Time.FrameCount)
                {
                    growing[kept++] = growth;
                    continue;
                }

                growth.Progress += step;
                // A tile destroyed meanwhile (the pool over its limit) is left alone.
                if (growth.GameObject.Exists) growth.Transform.LocalScale = growth.Target * Math.Clamp(growth.Progress, 0f, 1f);
                if (growth.Progress <= 1f) growing[kept++] = growth;
            }

            growing.RemoveRange(kept, growing.Count - kept);
        }
    }

    private void ReleaseTiles()
    {
        foreach (var tile in tiles) objectPoolingSystem!.Release(tile);
        tiles.Clear();
    }

    private struct Growth(Transform transform, GameObject gameObject, Vector3 target, float progress, int startFrame)
    {
        public readonly Transform Transform = transform;
        public readonly GameObject GameObject = gameObject;
        public readonly Vector3 Target = target;
        public readonly int StartFrame = startFrame;
        public float Progress = progress;
    }
}
