using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The whole battlefield, built from code: the managers, the castle with its towers' holder and range
/// indicator, the camera with its world-change markers, the light, the spawn loop and the three worlds. The
/// window, the tests, the benchmarks and headless autoplay all start the game with <see cref="Build"/>, so
/// they play on the same scene.
/// </summary>
public sealed class GameScene
{
    /// <summary>Radius of the tower ring: just outside the wall, inside the castle's body collider.</summary>
    public const float TowerRingRadius = 3.0f;

    private GameScene()
    {
    }

    public Camera Camera { get; private set; } = null!;

    public DirectionalLight Light { get; private set; } = null!;

    public GameManager GameManager { get; private set; } = null!;

    public WorldManager WorldManager { get; private set; } = null!;

    public Castle Castle { get; private set; } = null!;

    /// <summary>Every screen and popup of the interface.</summary>
    public GuiScreens Gui { get; private set; } = null!;

    public CastleAttack CastleAttack { get; private set; } = null!;

    /// <summary>The environments in world order (meadow, desert, winter).</summary>
    public IReadOnlyList<SceneObject> WorldEnvironments { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>
    /// Builds the scene into the running engine. Objects are made inactive, wired, and switched on together at
    /// the end, managers first, so that every creation hook already sees its authored values.
    /// </summary>
    public static GameScene Build()
    {
        // Templates first: the configuration files name them by path.
        ContentTemplates.RegisterAll();
        var scene = new GameScene();
        var roots = new List<SceneObject>();

        var managers = Inactive("Managers", roots);
        var battlefield = Inactive("Battlefield", roots);
        var castleRoot = Inactive("Castle", roots);
        var rig = Inactive("CameraRig", roots);

        // Light: warm, from high on the left and a little from the camera's side, so the faces the camera
        // sees are lit and shadows fall to the right.
        var lightObj = Shapes.Group(rig.Transform, "Directional Light", Vector3.Zero, EngineMath.LookRotation(new Vector3(0.6f, -1f, 0.3f)));
        var light = lightObj.AddComponent<DirectionalLight>();
        light.Intensity = 0.72f;
        light.ShadowStrength = 0.45f;
        scene.Light = light;

        var camera = CameraRig.Build(rig.Transform, out var gameplayMarker, out var topMarker, out var bottomMarker);
        scene.Camera = camera;

        BuildBattlefield(battlefield.Transform, scene, camera, light);
        var spawnPath = BuildSpawnPath(battlefield.Transform);
        var winParticles = BuildWinParticles(battlefield.Transform);
        BuildCastle(castleRoot, scene);

        // Managers: the game flow first, so the progress it reads is there before anyone else looks at it.
        var game = Shapes.Group(managers.Transform, "GameManager", Vector3.Zero);
        scene.GameManager = game.AddComponent<GameManager>();
        scene.GameManager.WinPartcleGO = winParticles;

        // The analytics and social hooks live in the scene like every other manager.
        game.AddComponent<GameAnalyticsManager>();
        game.AddComponent<FacebookManager>();

        var level = Shapes.Group(managers.Transform, "LevelManager", Vector3.Zero);
        level.AddComponent<LevelManager>();
        var waves = level.AddComponent<WaveManager>();
        waves.RandomDirectionPath = spawnPath;

        var worlds = Shapes.Group(managers.Transform, "WorldManager", Vector3.Zero);
        var worldManager = worlds.AddComponent<WorldManager>();
        worldManager.camTR = camera.Transform;
        worldManager.gameplayCamTR = gameplayMarker;
        worldManager.topCamTR = topMarker;
        worldManager.bottomCamTR = bottomMarker;
        worldManager.moveAnimTime = 1.6f;
        worldManager.enviro = new List<SceneObject>(scene.WorldEnvironments);
        scene.WorldManager = worldManager;

        Shapes.Group(managers.Transform, "SkillManager", Vector3.Zero).AddComponent<SkillManager>();
        Shapes.Group(managers.Transform, "GameAudio", Vector3.Zero).AddComponent<GameAudio>();

        // The interface wakes first: its panels then register before the game announces the menu.
        scene.Gui = GuiBuilder.Build(activate: false);
        roots.Insert(0, scene.Gui.Root);

        foreach (var r in roots)
        {
            r.SetActive(true);
        }

        return scene;
    }

    private static SceneObject Inactive(string name, List<SceneObject> roots)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        roots.Add(o);
        return o;
    }

    private static void BuildBattlefield(Transform parent, GameScene scene, Camera camera, DirectionalLight light)
    {
        // One earth block under every world: the floor enemies walk on and what a rising camera sees from below.
        var ground = Shapes.Group(parent, "Ground", Vector3.Zero);
        ground.Layer = Layers.GROUND_INT;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(Environments.GroundSize, 4f, Environments.GroundSize);
        floor.Center = new Vector3(0, -2f, 0);
        Shapes.Part(ground.Transform, "Earth", PrimitiveMesh.Cube, Palette.Earth, new Vector3(0, -2.06f, 0), new Vector3(Environments.GroundSize, 4f, Environments.GroundSize), castShadow: false);

        var enviroRoot = Shapes.Group(parent, "Environments", Vector3.Zero);
        var worlds = Environments.Build(enviroRoot.Transform, camera, light);
        // Only the saved world shows; until the world manager's first frame picks it, the first one does.
        for (int i = 1; i < worlds.Count; i++)
        {
            worlds[i].SetActive(false);
        }

        scene.WorldEnvironments = worlds;
    }

    private static BezierPath BuildSpawnPath(Transform parent)
    {
        var o = Shapes.Group(parent, "RandomDirectionPath", Vector3.Zero);
        var path = o.AddComponent<BezierPath>();
        path.SetAnchors(SpawnRing.Anchors, closed: true);
        return path;
    }

    private static SceneObject BuildWinParticles(Transform parent) => Effects.Win(parent);

    private static void BuildCastle(SceneObject root, GameScene scene)
    {
        root.Layer = Layers.CASTLE_INT;
        var t = root.Transform;
        CastleModel.Build(t);
        var stages = CastleModel.BuildMaxHealthStages(t);
        Shapes.Blob(root, 2.9f, 0.3f);

        // The castle's body: wide enough to hold enemies just outside the tower ring, inside the damage reach.
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 3.6f;
        body.Height = 14f;
        body.Center = new Vector3(0, 2f, 0);

        var castle = root.AddComponent<Castle>();
        castle.MaxHealthVisuals = stages;
        castle.HealParticle = Effects.Heal(t);
        scene.Castle = castle;
        root.AddComponent<CastleDamage>().layerMask = LayerMask.FromLayers(Layers.ENEMY_INT);

        var defence = Shapes.Group(t, "CastleAttack", Vector3.Zero);
        var attack = defence.AddComponent<CastleAttack>();
        attack.enemiesLayerMask = LayerMask.FromLayers(Layers.ENEMY_INT);
        attack.circleRadius = TowerRingRadius;
        attack.maxAngle = 360f;
        // Per tower count, a turn of the ring that keeps it mirror-symmetric about the camera's line of sight
        // and puts towers in front of the castle, where the camera sees them best.
        attack.angleOffsets = new List<float> { -90f, 0f, 30f, 45f, 18f, 30f, 38.571f, 22.5f };
        attack.TowersHolder = Shapes.Group(defence.Transform, "TowersHolder", Vector3.Zero).Transform;
        var range = RangeIndicatorModel.Build(defence.Transform);
        attack.RangeTR = range.Transform;
        attack.RangeAnim = range.GetComponentInChildren<LegacyAnimation>(includeInactive: true);
        scene.CastleAttack = attack;
    }
}
