/*
 * Assembles the level's objects in code instead of loading a scene file. Build calls one helper
 * per group, then wires what they return into the resource context and the GameplayScene record;
 * positions and sizes come mostly from SceneValues. The materials are instance fields, so the
 * colours painted at the start of Build are on the same objects that the tube, rings and tile
 * template use afterwards. Several helpers create an object inactive, add its children and
 * components, and activate it last, so that components start with their values and references in
 * place.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Components.System;
using Assets.Scripts.Models;
using Quelvar.Platform.Animation;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Physics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Scene;

/// <summary>
/// Builds the level's part of the gameplay scene in the current engine scene: the lanes and the
/// tile template, the player, the tube with its rings, the floating text, the camera rig, the
/// steering area and transition image, and the sound players. It fills the game-object and audio
/// records of the resource context; the screens and the track catalogue are added by their owners.
/// </summary>
public sealed class GameplaySceneBuilder
{
    /// <summary>
    /// Colours both the crystal's material and the start of its sparkle, so the burst matches the
    /// crystal it comes from.
    /// </summary>
    private static readonly Color CrystalColor = Color.FromHex("#BFF8FF");
    private static readonly Color BallColor = Color.FromHex("#F6F4FF");
    /// <summary>
    /// Alpha is 0, so the transition image is still invisible when its object is activated; whoever
    /// shows it must raise the alpha too.
    /// </summary>
    private static readonly Color TransitionColor = Color.FromHex("#05030C").WithAlpha(0f);

    /// <summary>
    /// Gets no colour here; PaintBeforeTheFirstLevel fills it from the first scheme, as it does for
    /// the tube, centre disc and ring materials.
    /// </summary>
    private readonly Material tileMaterial = new("Tile", ShaderKind.Lit);
    private readonly Material crystalMaterial = new("Crystal", ShaderKind.Lit) { BaseColor = CrystalColor };
    private readonly Material ballMaterial = new("Ball", ShaderKind.Lit) { BaseColor = BallColor };
    /// <summary>
    /// Black at 0.55 opacity, which needs the Transparent render mode for the tile surface to show
    /// through the shadow.
    /// </summary>
    private readonly Material shadowMaterial = new("BallShadow", ShaderKind.Emissive, RenderMode.Transparent) { BaseColor = new Color(0f, 0f, 0f, 0.55f) };
    private readonly Material tubeMaterial = new("Tube", ShaderKind.Tube);
    private readonly Material centerMaterial = new("CenterDisc", ShaderKind.Emissive, RenderMode.Additive);
    /// <summary>
    /// Shared by the active ring and the rings made from the template, so both take the same base
    /// colour.
    /// </summary>
    private readonly Material ringMaterial = new("Ring", ShaderKind.Ring, RenderMode.Additive);

    /// <summary>Builds the scene; <paramref name="backgroundMusic"/> are the menu clips played until the catalogue is known.</summary>
    public GameplayScene Build(IReadOnlyList<AudioClip>? backgroundMusic = null)
    {
        // One settings object serves the settings component and BuildPlayer, which keeps the
        // ball's squash and shadow on the same maximum jump height as the level.
        var levelSettings = SceneValues.CreateLevelSettings();
        var schemes = ColorSchemes.Create();
        // Takes the first entry, so ColorSchemes.Create must return at least one scheme or the
        // build stops here with an exception.
        PaintBeforeTheFirstLevel(schemes[0]);
        var resources = new GameObject("Resources").AddComponent<ResourcesContextComponent>();
        var settings = new GameObject("Settings").AddComponent(new SettingsManagerComponent { LevelSettings = levelSettings });
        var poolContainer = new GameObject("ObjectsPool").Transform;

        var circleEffects = BuildTubeAndRings();
        var (infoText, infoTextTarget) = BuildInfoText();
        var spawner = BuildLanes();
        var player = BuildPlayer(levelSettings);
        var (camera, rig) = BuildCameras();
        var menuMusic = new GameObject("MenuMusic").AddComponent(new AudioSource { PlayOnAwake = false });
        var soundPlayer = BuildSoundPlayer();
        var (levelCanvas, steering) = BuildSteering();
        var transition = BuildTransition();
        // The image is built after the rig was activated, so CameraComponent cannot count on
        // TransitionImage in anything it runs on creation.
        camera.TransitionImage = transition;

        var objects = resources.GameObjectsContext;
        objects.Player = player;
        objects.Tile = BuildTileTemplate();
        // The template is read back from the effects component, so the pool and the effects refer
        // to the same one.
        objects.InactiveCircleComponentPf = circleEffects.InactiveCircleComponentPf;
        objects.ObjectsPoolContainer = poolContainer;
        objects.CircleEffects = circleEffects;
        objects.InvoText3dComponent = infoText;
        objects.InvoText3dTarget = infoTextTarget;
        objects.EffectColors = schemes;

        var audio = resources.AudioSubContext;
        // Without clips the list is empty rather than null. Given clips are copied into a new
        // list, so later changes to this list do not reach the caller's.
        audio.BackgroundMusic = backgroundMusic?.ToList() ?? new List<AudioClip>();
        audio.GameOver = GameOverSound.Create();
        audio.MutedGroup = new AudioMixerGroup("Muted") { Muted = true };
        // The groups belong to the audio context, so the two sources are routed here, after both
        // they and the context exist. The null-forgiving mark on the next line holds because
        // BuildSoundPlayer sets AudioSource in its initializer.
        menuMusic.OutputAudioMixerGroup = audio.MusicGroup;
        soundPlayer.AudioSource!.OutputAudioMixerGroup = audio.EffectsGroup;

        // The arguments are positional and must follow the record's order; steering comes before
        // the canvas, the reverse of what BuildSteering returns.
        return new GameplayScene(resources, settings, spawner, player, circleEffects, infoText, camera, rig, steering, levelCanvas, transition, menuMusic, soundPlayer);
    }

    /// <summary>The menu shows the backdrop before any level has set its colours: it starts in the first scheme's.</summary>
    private void PaintBeforeTheFirstLevel(EffectColors scheme)
    {
        // Crystal, ball and shadow are left out because their materials already carry fixed
        // colours.
        tubeMaterial.BaseColor = scheme.BackgroundColor;
        centerMaterial.BaseColor = scheme.CenterCircleCOlor;
        ringMaterial.BaseColor = scheme.ActiveRingColor;
        tileMaterial.BaseColor = scheme.TileColor;
    }

    private CircleEffectsComponent BuildTubeAndRings()
    {
        // Tube, rings and trail target share this line at x 0, y 1.2, so that they stay
        // concentric; the menu camera sits at the same height.
        var axis = new Vector3(0f, SceneValues.TubeAxisY, 0f);
        var tube = new GameObject("Tube");
        // The object sits at the midpoint because scaling stretches it both ways: (-16 + 6000) / 2
        // = 2992, and the length of 6016 set below reaches 3008 to either side, back to -16 and
        // 6000. This takes the mesh to be one unit long and centred.
        tube.Transform.Position = axis + new Vector3(0f, 0f, (SceneValues.TubeStartZ + SceneValues.TubeEndZ) / 2f);
        var diameter = SceneValues.TubeRadius * 2f;
        tube.Transform.LocalScale = new Vector3(diameter, diameter, SceneValues.TubeEndZ - SceneValues.TubeStartZ);
        var tubeRenderer = tube.AddComponent(new MeshRenderer { Mesh = MeshKind.Tube, SharedMaterial = tubeMaterial });

        // Kept inactive until CircleEffectsComponent has its renderers, template, container and
        // target.
        var rings = new GameObject("Rings", active: false);
        rings.Transform.Position = axis + new Vector3(0f, 0f, SceneValues.RingZ);

        var center = new GameObject("CenterDisc", rings.Transform);
        // Puts the disc at z 54.3, slightly farther from the cameras than the ring at 54, so the
        // two do not lie in one plane.
        center.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        center.Transform.LocalScale = new Vector3(SceneValues.CenterDiscScale, SceneValues.CenterDiscScale, 1f);
        var centerRenderer = center.AddComponent(new MeshRenderer { Mesh = MeshKind.Disc, SharedMaterial = centerMaterial });

        var active = new GameObject("ActiveRing", rings.Transform);
        active.Transform.LocalScale = new Vector3(SceneValues.RingScale, SceneValues.RingScale, 1f);
        var activeRenderer = active.AddComponent(new MeshRenderer { Mesh = MeshKind.Ring, SharedMaterial = ringMaterial, SortingOrder = 1 });

        // Holds released rings apart from the disc and active ring, at the rings' own origin.
        var released = new GameObject("ReleasedRings", rings.Transform).Transform;
        // A root object, not a child of Rings, so moving or turning the rings does not shift it.
        // At z -12 it lies behind the level camera at -6.4, which makes rings heading for it pass
        // the view.
        var trailTarget = new GameObject("RingTrailTarget");
        trailTarget.Transform.Position = axis + new Vector3(0f, 0f, SceneValues.RingTrailTargetZ);

        // The callback furnishes the object it is given: each call adds a new renderer and
        // component, while the material stays shared. The scale equals the active ring's.
        var ringTemplate = new GameObjectTemplate("InactiveCircle", go =>
        {
            var renderer = go.AddComponent(new MeshRenderer { Mesh = MeshKind.Ring, SharedMaterial = ringMaterial });
            go.AddComponent(new InactiveCircleComponent { Renderer = renderer });
        })
        {
            LocalScale = new Vector3(SceneValues.RingScale, SceneValues.RingScale, 1f),
        };

        var effects = rings.AddComponent(new CircleEffectsComponent
        {
            RotationSpeed = SceneValues.RingRotationSpeed,
            CenterRenderer = centerRenderer,
            ActiveCircleRenderer = activeRenderer,
            ActiveCircleLimits = new Vector2(0f, SceneValues.RingFullFill),
            MoveSpeed = SceneValues.RingTrailSpeed,
            InactiveCircleComponentPf = ringTemplate,
            InactiveCirclesContainer = released,
            MoveTarget = trailTarget.Transform,
            TubeRenderer = tubeRenderer,
        });
        rings.SetActive(true);
        return effects;
    }

    private static (InfoText3dComponent Text, Transform Target) BuildInfoText()
    {
        // The builder leaves this object inactive, so whatever shows the text has to activate it.
        var text = new GameObject("InfoText", active: false);
        text.Transform.Position = SceneValues.InfoTextStart;
        var label = text.AddComponent(new Text3D { FontSize = SceneValues.InfoTextSize, Bold = true, Color = Color.White });
        var info = text.AddComponent(new InfoText3dComponent { TextComponent = label });
        var target = new GameObject("InfoTextTarget");
        // From z 30 to z -8 the text crosses the level camera's z of -6.4, so it leaves the view
        // before it arrives.
        target.Transform.Position = SceneValues.InfoTextAnchor;
        return (info, target.Transform);
    }

    private static TilesSpawner BuildLanes()
    {
        // Activated at the end of the method, once the lane arrays, curves and death line are
        // assigned.
        var spawnerObject = new GameObject("TilesSpawner", active: false);
        spawnerObject.Transform.Position = new Vector3(0f, 0f, SceneValues.SpawnZ);
        var targets = new GameObject("MoveTargets");
        var spawnPositions = new Transform[SceneValues.LaneCount];
        var moveTargets = new Transform[SceneValues.LaneCount];
        for (var lane = 0; lane < SceneValues.LaneCount; lane++)
        {
            // Both arrays are indexed by lane and use the same x, so a tile's start and target
            // line up. Lane 0 gives (0 - 2) * 1 = -2 and lane 4 gives 2.
            var x = SceneValues.LaneX(lane);
            var spawn = new GameObject($"Spawn{lane}", spawnerObject.Transform);
            // Local to the spawner at z 40, so the world position is (x, 0, 40); the target below
            // is set in world space at z 0.
            spawn.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            spawnPositions[lane] = spawn.Transform;
            var target = new GameObject($"Target{lane}", targets.Transform);
            target.Transform.Position = new Vector3(x, 0f, SceneValues.TargetZ);
            moveTargets[lane] = target.Transform;
        }

        var deathLine = new GameObject("DeathLine");
        // Four units behind the player's z of 0, so a tile passes the player before it reaches
        // this line.
        deathLine.Transform.Position = new Vector3(0f, 0f, SceneValues.DeathLineZ);

        var spawner = spawnerObject.AddComponent(new TilesSpawner
        {
            SpawnPositions = spawnPositions,
            MoveTargets = moveTargets,
            MoveShift = SceneValues.CreateMoveShift(),
            JumpShift = SceneValues.CreateJumpShift(),
            DeathLine = deathLine.Transform,
        });
        spawnerObject.SetActive(true);
        return spawner;
    }

    /// <summary>A flat box in the tile colour with a crystal floating above it and the crystal's sparkle beside it, both hidden.</summary>
    private GameObjectTemplate BuildTileTemplate()
    {
        var size = SceneValues.TileSize;
        // The tile's own scale multiplies its children, so the wanted size is divided by it per
        // axis. For y, 0.42 / 0.16 = 2.625, and 2.625 * 0.16 gives 0.42 again; without this the
        // crystal would be squashed flat like the tile.
        var crystalScale = new Vector3(SceneValues.CrystalHeight / size.X, SceneValues.CrystalHeight / size.Y, SceneValues.CrystalHeight / size.Z);
        // Half the tile's height plus the lift is 0.08 + 0.25 = 0.33 world units above its centre,
        // or 0.33 / 0.16 = 2.0625 in the tile's local units.
        var crystalPosition = new Vector3(0f, (size.Y / 2f + SceneValues.CrystalLift) / size.Y, 0f);
        return new GameObjectTemplate("Tile", go =>
        {
            go.AddComponent(new MeshRenderer { Mesh = MeshKind.Box, SharedMaterial = tileMaterial });
            go.AddComponent<BoxCollider>();

            // A sibling of the crystal rather than its child, so hiding the crystal does not hide
            // the burst.
            var sparkle = new GameObject("Sparkle", go.Transform, active: false);
            sparkle.Transform.LocalPosition = crystalPosition;
            sparkle.AddComponent(new ParticleEffect
            {
                BurstCount = 28,
                Duration = 0.15f,
                StartLifetime = 0.45f,
                StartSpeed = 2.4f,
                StartSize = 0.09f,
                EmitRadius = 0.12f,
                Gravity = new Vector3(0f, -1.5f, 0f),
                StartColor = CrystalColor,
                EndColor = Color.White.WithAlpha(0f),
            });

            var crystal = new GameObject("Crystal", go.Transform, active: false);
            crystal.Transform.LocalPosition = crystalPosition;
            crystal.Transform.LocalScale = crystalScale;
            crystal.AddComponent(new MeshRenderer { Mesh = MeshKind.Crystal, SharedMaterial = crystalMaterial });
            // Divided by the crystal's height because its world scale is 0.42 on each axis: 0.2 /
            // 0.42 is about 0.476 locally, which comes out as 0.2 in the world.
            crystal.AddComponent(new SphereCollider { Radius = SceneValues.CrystalColliderRadius / SceneValues.CrystalHeight });
            crystal.AddComponent(new CrystalComponent { SparkleParticleSystem = sparkle });

            go.AddComponent(new TileComponent { Crystal = crystal });
        })
        {
            LocalScale = size,
        };
    }

    private PlayerComponent BuildPlayer(LevelSettings levelSettings)
    {
        // Stays inactive while the model and shadow are added, so PlayerComponent starts with its
        // animator set.
        var playerObject = new GameObject("Player", active: false);
        playerObject.Transform.Position = SceneValues.PlayerStart;

        var model = new GameObject("Model", playerObject.Transform);
        model.AddComponent(new MeshRenderer { Mesh = MeshKind.Sphere, SharedMaterial = ballMaterial });
        // The parameter names come from PlayerComponent's constants, so controller and player
        // cannot drift apart; the jump state starts at 1.
        var animator = model.AddComponent(new Animator
        {
            Controller = new AnimatorController("Ball")
                .AddBool(PlayerComponent.PlayingParameter)
                .AddFloat(PlayerComponent.JumpStateParameter, 1f),
        });
        model.AddComponent(new BallSquashComponent { MaxJumpHeight = levelSettings.MaxJumpHeight, Radius = SceneValues.BallRadius });

        var shadow = new GameObject("Shadow", playerObject.Transform);
        // A disc stands upright, as the centre disc does facing along z; a quarter turn about x
        // lays it flat on the tiles.
        shadow.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        shadow.AddComponent(new MeshRenderer { Mesh = MeshKind.Disc, SharedMaterial = shadowMaterial, SortingOrder = -1 });
        // The surface is 0.01 above the tile top, 0.08 + 0.01 = 0.09, so that the disc does not
        // flicker against the tile in the same plane.
        shadow.AddComponent(new BallShadowComponent
        {
            SurfaceY = SceneValues.TileTopY + 0.01f,
            Size = SceneValues.ShadowSize,
            HalfSizeHeight = levelSettings.MaxJumpHeight,
        });

        var player = playerObject.AddComponent(new PlayerComponent { ModelAnimator = animator });
        playerObject.SetActive(true);
        return player;
    }

    private static (CameraComponent Camera, CameraRig Rig) BuildCameras()
    {
        var rigObject = new GameObject("CameraRig", active: false);
        var rig = rigObject.AddComponent<CameraRig>();
        AddCamera(rigObject.Transform, "MenuCamera", SceneValues.MenuCameraPosition, SceneValues.MenuCameraAngles, SceneValues.MenuCameraFieldOfView);
        AddCamera(rigObject.Transform, "LevelCamera", SceneValues.LevelCameraPosition, SceneValues.LevelCameraAngles, SceneValues.LevelCameraFieldOfView);
        // Set once both cameras are children of the rig, so the view starts at the menu camera.
        // The rig is addressed by the state's number, not by camera name.
        rig.SetWeight((int)Constants.CameraStates.Menu, 1f);
        var camera = rigObject.AddComponent(new CameraComponent { MixingCamera = rig });
        rigObject.SetActive(true);
        return (camera, rig);
    }

    private static void AddCamera(Transform rig, string name, Vector3 position, Vector3 angles, float fieldOfView)
    {
        var cameraObject = new GameObject(name, rig);
        // World position and rotation; the rig stays at the origin here, so they equal the local
        // ones.
        cameraObject.Transform.Position = position;
        cameraObject.Transform.Rotation = MathUtil.Euler(angles.X, angles.Y, angles.Z);
        // The far clip of 8000 lies beyond the tube's end at 6000; a shorter one would cut the
        // tube off.
        cameraObject.AddComponent(new Camera { FieldOfView = fieldOfView, FarClip = SceneValues.CameraFarClip, ClearColor = Color.Black });
    }

    private static BackgroundPlayer BuildSoundPlayer()
    {
        var soundObject = new GameObject("SoundPlayer", active: false);
        // With PlayOnAwake off, activating the object below makes no sound.
        var source = soundObject.AddComponent(new AudioSource { PlayOnAwake = false });
        var player = soundObject.AddComponent(new BackgroundPlayer { AudioSource = source });
        soundObject.SetActive(true);
        return player;
    }

    /// <summary>A canvas below every screen with a transparent area over the whole screen that takes the steering drags.</summary>
    private static (Canvas Canvas, MoveableAreaComponent Area) BuildSteering()
    {
        var canvas = UiFactory.CreateCanvas("LevelCanvas", sortOrder: -100);
        var area = UiFactory.CreateStretched("SteeringArea", canvas.RectTransform);
        // Switched off while the components are added, so the steering area starts with its image
        // and keyboard speed present. The clear image gives drags a surface to hit.
        area.GameObject.SetActive(false);
        area.GameObject.AddComponent(new Image { Color = Color.Clear });
        var steering = area.GameObject.AddComponent(new MoveableAreaComponent { KeyboardSpeed = SceneValues.KeyboardSteerSpeed });
        area.GameObject.SetActive(true);
        return (canvas, steering);
    }

    /// <summary>A canvas above every screen holding the full-screen transition image, hidden until a camera switch.</summary>
    private static Image BuildTransition()
    {
        var canvas = UiFactory.CreateCanvas("TransitionCanvas", sortOrder: 1000);
        var rect = UiFactory.CreateStretched("Transition", canvas.RectTransform);
        var image = rect.GameObject.AddComponent(new Image { Color = TransitionColor });
        rect.GameObject.SetActive(false);
        return image;
    }
}
