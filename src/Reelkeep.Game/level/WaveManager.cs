using System.Collections;
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Plays a level's waves: one timed routine per wave spawns its enemies on the spawn path, alone or in a
/// formation, and sends them walking to the castle. Keeps the living enemies and reports the win.
/// </summary>
public class WaveManager : SingletonBehaviour<WaveManager>
{
    public BezierPath? RandomDirectionPath;
    private List<Wave> allWaves = new();
    private List<Coroutine> allWaveRoutines = new();
    private int wavesSpawnDone;
    private List<EnemyUnit> allAliveEnemies = new();
    private bool spawnDone;

    // Scratch lists, reused so that spawning a formation allocates only the enemies themselves.
    private readonly List<Path> pathLookup = new();
    private readonly List<Vector3> places = new();

    /// <summary>The living enemies of the current level, in order of creation.</summary>
    internal IReadOnlyList<EnemyUnit> AliveEnemies => allAliveEnemies;

    internal int WavesSpawnDone => wavesSpawnDone;

    internal bool SpawnDone => spawnDone;

    protected override void Update()
    {
        if (spawnDone && allAliveEnemies.Count == 0)
        {
            GameManager.instance.OnLevelWin();
        }
    }

    internal void StartWave(LevelSO levelSO)
    {
        // A routine of the previous level left running would spawn into this level and count its end here,
        // which can declare this level won before its own waves have come.
        StopAllWaves();
        wavesSpawnDone = 0;
        spawnDone = false;
        allWaves = levelSO.AllWaves;
        // Emptied, not made anew: the list keeps the room the busiest level so far needed.
        allAliveEnemies.Clear();
        allWaveRoutines = new List<Coroutine>();
        ReserveSpares();
        StartAllWaves();
    }

    // Spare copies made now, at the level's start, for what play spawns over and over (enemies above all): every
    // level's crowd differs, so a later level may have a few more alive at once than any before it, and without
    // the margin it would make those copies in the middle of its fight. Room for its tweens and calls likewise.
    private static void ReserveSpares() => Runtime.Current.ReserveHeadroom();

    internal void StartAllWaves()
    {
        for (int i = 0; i < allWaves.Count; i++)
        {
            allWaveRoutines.Add(StartCoroutine(SpawnWaveEnemiesRoutine(allWaves[i])));
        }
    }

    internal void StopAllWaves()
    {
        for (int i = 0; i < allWaveRoutines.Count; i++)
        {
            StopCoroutine(allWaveRoutines[i]);
        }
    }

    internal IEnumerator SpawnWaveEnemiesRoutine(Wave w)
    {
        // Both waits are made at the level's start, where the routine runs up to its first wait: the pause
        // between enemies is not made in the middle of play.
        var pause = w.EnemyPattern == EnemyMovementPattern.HaoticGroup && w.UnitDelay > 0f ? new WaitForSeconds(w.UnitDelay) : null;
        yield return new WaitForSeconds(w.StartDelay);
        switch (w.EnemyPattern)
        {
            case EnemyMovementPattern.Square:
                SpawnInSquare(w);
                break;
            case EnemyMovementPattern.Triangle:
                SpawnInTriangle(w);
                break;
            case EnemyMovementPattern.HaoticGroup:
                for (int i = 0; i < w.WaveCount; i++)
                {
                    SpawnEnemy(w, DrawSpawnPoint(w));
                    if (pause != null)
                    {
                        yield return pause;
                    }
                }

                break;
        }

        wavesSpawnDone++;
        if (wavesSpawnDone >= allWaves.Count)
        {
            spawnDone = true;
        }
    }

    private void SpawnInTriangle(Wave w)
    {
        TrianglePlaces(w.WaveCount, w.EnemyPosOffset, places);
        SpawnFormation(w, towardCastle: true);
    }

    private void SpawnInSquare(Wave w)
    {
        SquarePlaces(w.WaveCount, w.EnemyPosOffset, places);
        SpawnFormation(w, towardCastle: false);
    }

    private void SpawnFormation(Wave w, bool towardCastle)
    {
        if (places.Count == 0)
        {
            return;
        }

        var p = DrawSpawnPoint(w);
        var q = FormationFrame(p, towardCastle);
        for (int i = 0; i < places.Count; i++)
        {
            SpawnEnemy(w, p + Vector3.Transform(places[i], q));
        }
    }

    /// <summary>
    /// The frame of a formation at spawn point <paramref name="p"/>: forward along the line through the origin
    /// (toward the castle, or away from it), world up as up; a point above the origin tilts it.
    /// </summary>
    internal static Quaternion FormationFrame(Vector3 p, bool towardCastle)
    {
        float len = p.Length();
        if (len < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var n = p / len;
        return EngineMath.LookRotation(towardCastle ? -n : n, EngineMath.Up);
    }

    /// <summary>Local places (x, 0, z) of a triangle of <paramref name="n"/> enemies, apex first, rows behind it.</summary>
    internal static void TrianglePlaces(int n, float o, List<Vector3> result)
    {
        result.Clear();
        if (n <= 0)
        {
            return;
        }

        int rows = (int)MathF.Ceiling((MathF.Sqrt(8 * n + 1) - 1f) * 0.5f);
        int full = rows * (rows + 1) / 2;
        int last = n - full + rows;
        float shift = (rows - 1) * 0.5f * o;
        for (int i = 0; i < rows; i++)
        {
            float z = -o * i;
            for (int j = 0; j <= i; j++)
            {
                float x;
                if (i < rows - 1)
                {
                    x = shift + o * (j - i * 0.5f);
                }
                else if (last == 1)
                {
                    x = shift;
                }
                else
                {
                    x = shift + o * EngineMath.Lerp(i * 0.5f, -i * 0.5f, j / (float)(last - 1));
                }

                result.Add(new Vector3(x, 0f, z));
                if (result.Count == n)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Local places of a square of <paramref name="n"/> enemies: lines running outward along z, side by side along x.</summary>
    internal static void SquarePlaces(int n, float o, List<Vector3> result)
    {
        result.Clear();
        if (n <= 0)
        {
            return;
        }

        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int r = 0; r < side; r++)
        {
            for (int c = 0; c < side; c++)
            {
                result.Add(new Vector3(o * r, 0f, o * c));
                if (r * side + c + 1 >= n)
                {
                    return;
                }
            }
        }
    }

    private Vector3 DrawSpawnPoint(Wave w)
    {
        float t = Rng.Range(0f, 1f);
        return SpawnPathOf(w)!.GetPointAtTime(t, EndOfPathInstruction.Loop);
    }

    private BezierPath? SpawnPathOf(Wave w)
    {
        if (w.EnemyMovement == EnemyMovement.RandomPath && !string.IsNullOrEmpty(w.PathName))
        {
            pathLookup.Clear();
            SceneObject.FindObjectsOfType(pathLookup);
            for (int i = 0; i < pathLookup.Count; i++)
            {
                var candidate = pathLookup[i];
                if (candidate.Name == w.PathName && candidate.BezierPath.IsAlive())
                {
                    pathLookup.Clear();
                    return candidate.BezierPath;
                }
            }

            pathLookup.Clear();
        }

        return RandomDirectionPath;
    }

    private void SpawnEnemy(Wave w, Vector3 position)
    {
        var template = AssetsConfiguration.instance.GetEnemyTemplate(w.EnemyClass);
        // From the template's pool: the body of a dead enemy goes back to it when it is removed.
        var enemy = SceneObject.Spawn(template, position, Quaternion.Identity);
        enemy.GoOnPhysics();
        AddUnitToAliveList(enemy);
    }

    /// <summary>Lists an enemy until its death; spawning lists every enemy it makes.</summary>
    internal void AddUnitToAliveList(EnemyUnit enemy) => allAliveEnemies.Add(enemy);

    public void RemoveUnitFromAliveList(EnemyUnit e)
    {
        if (!allAliveEnemies.Remove(e))
        {
            Log.Error("Unit is not in the Alive List");
        }
    }

    /// <summary>
    /// Ends a lost level: its waiting wave routines are stopped so that nothing spawns after the loss, and the
    /// living enemies are removed without dying (no death counted, no coin).
    /// </summary>
    internal void DestroyAllEnemies()
    {
        StopAllWaves();
        for (int i = 0; i < allAliveEnemies.Count; i++)
        {
            var enemy = allAliveEnemies[i];
            if (enemy.IsAlive())
            {
                // Gone at the end of the frame; disabled now, so an arrow landing later in this frame misses
                // instead of killing a unit that is no longer listed.
                enemy.Enabled = false;
                SceneObject.Destroy(enemy.SceneObject);
            }
        }

        allAliveEnemies.Clear();
    }
}
