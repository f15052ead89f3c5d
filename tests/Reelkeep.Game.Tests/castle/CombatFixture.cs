/*
 * Builds a small battlefield in code for combat tests and holds the handles they steer it with.
 * The constructor starts the runner first, then makes the templates, fills the static
 * configuration instances, adds the managers and last the castle with its ring. A test then calls
 * Towers or StartGameplay, places targets with Enemy and steps Runner. Skills and configuration
 * travel through static instances that a second fixture would overwrite, so a test should hold one
 * fixture at a time and dispose it when done.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Castle;

/// <summary>
/// A castle at the origin with its tower ring, damage zone and skill manager, built in code with tiny tower and
/// projectile templates. Configuration records are set directly, so nothing is read from disk.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    /// <summary>
    /// Local height of the launch point above a tower's own position, public so that a test can
    /// work out where a shot starts.
    /// </summary>
    public const float SpawnHeight = 2f;

    public CombatFixture(float frameTime = 1f / 60f, int seed = 1, bool withGame = false)
    {
        Runner = new HeadlessRunner(frameTime, seed);
        // Lets a long step count in full: a test with 0.6 s frames relies on the ring seeing 0.6
        // s, not a shorter, capped time.
        Time.MaximumDeltaTime = 1f;

        BaseProjectile = ProjectileTemplate("BaseProjectile");
        DoubleProjectile = ProjectileTemplate("DoubleProjectile");
        TripleProjectile = ProjectileTemplate("TripleProjectile");
        TowerTemplate = MakeTowerTemplate();

        // The configuration instances are set before any manager or castle component is added, so
        // a component that reads them while being set up finds these records.
        Skills = new SkillConfiguration();
        SkillConfiguration.instance = Skills;
        Assets = new AssetsConfiguration
        {
            BaseProjectile_Template = BaseProjectile,
            DoubleProjectile_Template = DoubleProjectile,
            TripleProjectile_Template = TripleProjectile,
            Tower_Template = TowerTemplate,
        };
        AssetsConfiguration.instance = Assets;
        Gameplay = new GameplayConfiguration();
        GameplayConfiguration.instance = Gameplay;

        var managers = new SceneObject("Managers");
        SkillManager = managers.AddComponent<SkillManager>();
        // Without this branch Game stays null and StartGameplay cannot be used; tests of the ring
        // or of projectiles alone leave it out.
        if (withGame)
        {
            // One far-off wave keeps a level in play for as long as a test needs it.
            var level = new LevelSO { AssetPath = "Levels/Test" };
            // At the default 1/60 s frame, 10,000 s is 600,000 frames, far beyond what a test
            // steps through.
            level.AllWaves.Add(new Wave { StartDelay = 10_000f, WaveCount = 1 });
            LevelsConfiguration.instance = new LevelsConfiguration { AllLevels_1 = [level], AllLevels_2 = [level], AllLevels_3 = [level] };
            Gameplay.NumberOfLevelsToNewWorld = 0; // one world: restarts go straight back to play
            managers.AddComponent<WaveManager>();
            managers.AddComponent<LevelManager>();
            Game = new SceneObject("GameManager").AddComponent<GameManager>();
        }

        CastleObject = new SceneObject("Castle") { Layer = Layers.CASTLE_INT };
        Castle = CastleObject.AddComponent<Game.Castle>();
        Damage = CastleObject.AddComponent<CastleDamage>();
        var holder = new SceneObject("Towers");
        holder.Transform.SetParent(CastleObject.Transform);
        Ring = CastleObject.AddComponent<CastleAttack>();
        Ring.TowersHolder = holder.Transform;
        // Entry n - 1 turns the layout of n towers, so there is one entry for each count from 1 to
        // 8. Zeros leave the layout unturned, which lets tests compare plain angles.
        Ring.angleOffsets = new List<float> { 0, 0, 0, 0, 0, 0, 0, 0 };
        // A volley every 1000 s keeps the ring quiet until a test asks for a shorter delay through
        // Towers.
        Ring.UpdateCastleFirerate(1000f);
    }

    public HeadlessRunner Runner { get; }

    public SkillConfiguration Skills { get; }

    public AssetsConfiguration Assets { get; }

    public GameplayConfiguration Gameplay { get; }

    public SceneObject CastleObject { get; }

    public Game.Castle Castle { get; }

    public CastleDamage Damage { get; }

    public CastleAttack Ring { get; }

    public SkillManager SkillManager { get; }

    public TowerAttack TowerTemplate { get; }

    public Projectile BaseProjectile { get; }

    public Projectile DoubleProjectile { get; }

    public Projectile TripleProjectile { get; }

    public GameManager? Game { get; }

    public PlayerProgress Progress => GameManager.instance.Progress;

    public GameState State => GameManager.instance.GameState;

    /// <summary>Runs the game's first frame and the level-start routine up to <c>Gameplay</c>; <paramref name="saved"/> edits the loaded progress first.</summary>
    public void StartGameplay(Action<PlayerProgress>? saved = null)
    {
        // The edit runs before the first frame, so code that reads the progress in that frame
        // already sees the changed values. On a later call the frame count is above 0 and no extra
        // frame is run.
        saved?.Invoke(Progress);
        if (Runner.Runtime.FrameCount == 0)
        {
            Runner.Step();
        }

        Game!.StartLevel();
        // Gives the start routine 2 s of game time and throws if that is not enough, so a test
        // stops here and does not go on in the wrong state.
        if (!Runner.RunUntil(() => State == GameState.Gameplay, 2f))
        {
            throw new InvalidOperationException("The level did not reach Gameplay.");
        }
    }

    /// <summary>Lays out <paramref name="towers"/> towers with a volley each <paramref name="fireDelay"/> seconds.</summary>
    public void Towers(int towers, float fireDelay = 1000f, float range = 15f, int multishot = 1, int damage = 1, int frontArrows = 1)
    {
        // SpawnCastleTowers takes no arguments and gets its count from the skill manager, so the
        // skills must be set before it is called. Calling Towers again with a higher count keeps
        // the existing towers, moves them and adds the missing ones.
        SkillManager.CurrentNumberOfTowers = towers;
        SkillManager.CurrentRange = range;
        SkillManager.CurrentMultishot = multishot;
        SkillManager.CurrentDamage = damage;
        SkillManager.CurrentFrontArrows = frontArrows;
        Ring.UpdateCastleFirerate(fireDelay);
        Ring.SpawnCastleTowers();
    }

    /// <summary>
    /// With the default unitHeight of 0 a projectile's random aim height is also 0, so shots go to
    /// the enemy's exact position. Pass a height above 0 to spread them over the body.
    /// </summary>
    public static EnemyUnit Enemy(Vector3 position, int hp = 10, int attack = 1, float unitHeight = 0f, string name = "Enemy")
    {
        var o = new SceneObject(name) { Layer = Layers.ENEMY_INT, Tag = Tags.ENEMY };
        o.Transform.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        // The centre lies at half the height of 1.6, so the capsule stands on the object's
        // position and is not sunk halfway into the ground.
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);
        var e = o.AddComponent<EnemyUnit>();
        e.hp = hp;
        e.attack = attack;
        e.unitHeight = unitHeight;
        e.destroyTime = 5f;

        // Listed as a spawned enemy would be, so that its death finds it in the alive list.
        WaveManager.instance.AddUnitToAliveList(e);
        return e;
    }

    /// <summary>Live projectiles in creation order.</summary>
    public static List<Projectile> Projectiles()
    {
        var list = new List<Projectile>();
        Runtime.Current.GetAllComponents(list);
        return list;
    }

    public void Dispose() => Runner.Dispose();

    private static Projectile ProjectileTemplate(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.PROJECTILE_INT;
        var p = t.AddComponent<Projectile>();
        p.Speed = 20f;
        var hit = SceneObject.CreateTemplate("Hit");
        hit.Transform.SetParent(t.Transform);
        // The effect starts switched off, so finding it active later proves that a hit switched it
        // on.
        hit.SetActive(false);
        p.HitParticle = hit;
        p.TrailRenderer = t.AddComponent<TrailRenderer>();
        return p;
    }

    private static TowerAttack MakeTowerTemplate()
    {
        var t = SceneObject.CreateTemplate("Tower");
        var spawn = SceneObject.CreateTemplate("SpawnPoint");
        spawn.Transform.SetParent(t.Transform);
        spawn.Transform.LocalPosition = new Vector3(0, SpawnHeight, 0);
        var tower = t.AddComponent<TowerAttack>();
        tower.ProjectileSpawnPoint = spawn.Transform;
        return tower;
    }
}
