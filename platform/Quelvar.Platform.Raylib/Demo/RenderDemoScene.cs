/*
 * Builds a fixed set of objects once, then animates a few of them each frame from one clock. Build
 * attaches the component and at once calls Create, which fills the fields that Update reads
 * without null checks, so a component added without that call fails on its first Update. Both
 * methods share one property block: Create clears it before describing each renderer, while Update
 * loads a renderer's values into it, changes one and stores them back. Camera weights go by index,
 * in the order Create adds the cameras.
 */
using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Raylib.Demo;

/// <summary>
/// A level-sized still scene for looking at the renderer and timing it: the tube, its centre disc
/// and breathing ring, a trail of 45 released rings, 8 tiles over five lanes, a ball, a crystal
/// with sparkles, floating text and a 3D score, filmed by a two-camera rig that blends from the
/// level camera to the menu camera between 5 and 6.1 s. It animates a little each frame so the
/// drawing is never cached.
/// </summary>
public sealed class RenderDemoScene : Component
{
    /// <summary>
    /// Create indexes TileColors by tile number, so a count above its eight entries would throw.
    /// </summary>
    public const int TileCount = 8;
    public const int RingCount = 45;

    private static readonly Color[] TileColors =
    [
        Color.FromHex("#FF3D7F"), Color.FromHex("#FFB23D"), Color.FromHex("#3DFFB5"), Color.FromHex("#3DA5FF"),
        Color.FromHex("#B43DFF"), Color.FromHex("#FF5A3D"), Color.FromHex("#F4FF3D"), Color.FromHex("#3DFFF0"),
    ];

    private static readonly string[] GlowProperties = ["_Glow1", "_Glow2", "_Glow3"];
    private readonly MaterialPropertyBlock block = new();
    private readonly List<MeshRenderer> rings = new();
    private CameraRig rig = null!;
    private MeshRenderer activeRing = null!;
    private ParticleEffect sparkle = null!;
    /// <summary>
    /// Seconds summed from frame deltas. The fill, spin, glow and camera blend are all computed
    /// from this total, so none of them gathers drift of its own.
    /// </summary>
    private float time;

    /// <summary>
    /// Null until Create has run, despite the non-nullable type.
    /// </summary>
    public Text3D Score { get; private set; } = null!;

    /// <summary>Builds the scene under a new root object and returns its driver.</summary>
    public static RenderDemoScene Build()
    {
        var root = new GameObject("Render demo");
        var demo = root.AddComponent<RenderDemoScene>();
        demo.Create(root.Transform);
        return demo;
    }

    protected override void Update()
    {
        time += Timing.Time.DeltaTime;
        // Swings between 0.2 and 0.9, one cycle in about 3 s.
        var fill = 0.55f + 0.35f * MathF.Sin(time * 2.1f);
        activeRing.GetPropertyBlock(block);
        block.SetFloat("_Fill", fill);
        activeRing.SetPropertyBlock(block);
        // Set outright from the total time rather than added to the last rotation: 30 degrees a
        // second, a full turn every 12 s.
        activeRing.Transform.LocalRotation = MathUtil.Euler(0f, 0f, time * 30f);
        // Touches nine of the 45 rings: 0, 5, 10 and so on to 40. As 5 is no multiple of 3, the
        // property index still cycles through all three names: 0, 2, 1, 0.
        for (var i = 0; i < rings.Count; i += 5)
        {
            // The block still holds the previous renderer's values; loading this ring's own first
            // keeps the fill and emission that Create gave it.
            rings[i].GetPropertyBlock(block);
            block.SetFloat(GlowProperties[i % 3], 1f + 20f * MathF.Max(0f, MathF.Sin(time * 3f + i)));
            rings[i].SetPropertyBlock(block);
        }

        if (!sparkle.IsPlaying) sparkle.Play();
        // Stays 0 up to 5 s and 1 from 6.1 s on; at 5.55 s both cameras weigh 0.5. The two weights
        // always add up to 1.
        var menu = Math.Clamp((time - 5f) / 1.1f, 0f, 1f);
        rig.SetWeight(0, menu);
        rig.SetWeight(1, 1f - menu);
    }

    private static Material Mat(string name, ShaderKind shader, RenderMode mode, Color color) => new(name, shader, mode) { BaseColor = color };

    /// <summary>
    /// Meant to run once per instance, since it appends to the ring list and adds cameras to a new
    /// rig.
    /// </summary>
    private void Create(Transform root)
    {
        var tubeMaterial = Mat("tube", ShaderKind.Tube, RenderMode.Opaque, Color.FromHex("#1A0F3A"));
        var tileMaterial = Mat("tile", ShaderKind.Lit, RenderMode.Opaque, Color.White);
        var ringMaterial = Mat("ring", ShaderKind.Ring, RenderMode.Additive, Color.FromHex("#FF4FD8"));
        var discMaterial = Mat("centre", ShaderKind.Emissive, RenderMode.Additive, Color.FromHex("#7A3DFF"));

        rig = new GameObject("Camera rig", root).AddComponent<CameraRig>();
        AddCamera(rig.Transform, "Menu", new Vector3(0f, 6f, -12f), 18f, 60f);
        AddCamera(rig.Transform, "Level", new Vector3(0f, 2.4f, -5f), 12f, 62f);
        rig.SetWeight(1, 1f);

        var tube = Renderer(root, "Tube", MeshKind.Tube, tubeMaterial, new Vector3(0f, 2f, 40f), new Vector3(16f, 16f, 100f));
        // Without clearing before each renderer, values set for an earlier one, such as the tube
        // colour, would carry over to the next.
        block.Clear();
        block.SetColor("_TubeColor", Color.FromHex("#24124F"));
        tube.SetPropertyBlock(block);

        var disc = Renderer(root, "Centre", MeshKind.Disc, discMaterial, new Vector3(0f, 2f, 60f), new Vector3(9f, 9f, 1f));
        block.Clear();
        block.SetColor("_Emission", Color.FromHex("#5C2BD9"));
        disc.SetPropertyBlock(block);

        // Lies 0.1 nearer to the cameras than the disc at z 60.
        activeRing = Renderer(root, "Active ring", MeshKind.Ring, ringMaterial, new Vector3(0f, 2f, 59.9f), new Vector3(13f, 13f, 1f));
        activeRing.SortingOrder = 1;
        for (var i = 0; i < RingCount; i++)
        {
            // Runs from 1/45 to exactly 1, which puts the first ring at z 57.9 and the last at z
            // 9, with alpha falling from about 0.98 to 0.2.
            var t = (i + 1f) / RingCount;
            var ring = Renderer(root, "Ring " + i, MeshKind.Ring, ringMaterial, new Vector3(0f, 2f, 59f - t * 50f), new Vector3(13f, 13f, 1f));
            ring.Transform.LocalRotation = MathUtil.Euler(0f, 0f, i * 23f);
            block.Clear();
            // The sine is mapped to 0..1 first, so the fill stays within 0.3 to 0.9 and repeats
            // about every nine rings.
            block.SetFloat("_Fill", 0.3f + 0.6f * (0.5f + 0.5f * MathF.Sin(i * 0.7f)));
            block.SetColor("_Emission", Color.Lerp(Color.FromHex("#FF4FD8"), Color.FromHex("#4FC3FF"), t).WithAlpha(1f - 0.8f * t));
            block.SetFloat("_InactiveOpacity", i % 4 == 0 ? 0.985f : 1f);
            ring.SetPropertyBlock(block);
            rings.Add(ring);
        }

        for (var i = 0; i < TileCount; i++)
        {
            // Multiplying by 3 modulo 5 scatters the tiles: 1 to 7 get lanes 3, 1, 4, 2, 0, 3, 1.
            // Tile 0 would land in lane 0, at x -2.6, so it is put in the middle lane, under the
            // ball at x 0.
            var lane = i == 0 ? 2 : (i * 3) % 5;
            var tile = Renderer(root, "Tile " + i, MeshKind.Box, tileMaterial, new Vector3((lane - 2) * 1.3f, -0.6f, i * 3.2f), new Vector3(1.1f, 0.18f, 1.1f));
            block.Clear();
            block.SetColor("_BaseColor", TileColors[i]);
            tile.SetPropertyBlock(block);
        }

        Renderer(root, "Ball", MeshKind.Sphere, Mat("ball", ShaderKind.Lit, RenderMode.Opaque, Color.FromHex("#F2F2F2")), new Vector3(0f, 0.1f, 0f), new Vector3(0.7f, 0.7f, 0.7f));
        // Shares x and z with tile 2 (lane 1, 2 * 3.2), so it hovers over that tile; moving the
        // tiles means moving this too.
        Renderer(root, "Crystal", MeshKind.Crystal, Mat("crystal", ShaderKind.Lit, RenderMode.Opaque, Color.FromHex("#46E6FF")), new Vector3(-1.3f, 0.1f, 6.4f), new Vector3(0.5f, 0.5f, 0.5f));

        var sparkleObject = new GameObject("Sparkle", root);
        // Above tile 1: lane 3 gives x 1.3, and z is 3.2.
        sparkleObject.Transform.LocalPosition = new Vector3(1.3f, 0.2f, 3.2f);
        sparkle = sparkleObject.AddComponent<ParticleEffect>();
        sparkle.StartColor = Color.FromHex("#FFF3A0");
        sparkle.EndColor = Color.FromHex("#FF6A00").WithAlpha(0f);

        var info = new GameObject("Info text", root).AddComponent<Text3D>();
        info.Transform.LocalPosition = new Vector3(0f, 3.2f, 10f);
        // Mixes Latin and Cyrillic letters, so the text drawing has to supply glyphs for both.
        info.Text = "Fawnstep — Вперёд!";
        info.FontSize = 0.9f;
        info.Color = Color.White;

        Score = new GameObject("Score", root).AddComponent<Text3D>();
        Score.Transform.LocalPosition = new Vector3(0f, 6.5f, 24f);
        Score.Text = "128";
        Score.FontSize = 3f;
        Score.Bold = true;
        Score.Color = Color.FromHex("#FFFFFFCC");
    }

    private static void AddCamera(Transform rig, string name, Vector3 position, float pitch, float fov)
    {
        var camera = new GameObject(name, rig).AddComponent<Camera>();
        camera.Transform.LocalPosition = position;
        camera.Transform.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
        camera.FieldOfView = fov;
        camera.ClearColor = Color.FromHex("#05030C");
        camera.FarClip = 200f;
    }

    /// <summary>
    /// Position and scale are local to the parent. Callers may pass one material to many renderers,
    /// as the rings and tiles do, so differences between them belong in property blocks, not in the
    /// material.
    /// </summary>
    private static MeshRenderer Renderer(Transform parent, string name, MeshKind mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
