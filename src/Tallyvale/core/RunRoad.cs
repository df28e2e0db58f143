using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.Core;

/// <summary>
/// What stands on the road ahead of the crowd: the gate rows and the enemy squads, spawned ahead at the tier's gaps,
/// scrolled towards the crowd and removed once far behind it.
/// </summary>
internal sealed class RunRoad
{
    /// <summary>Rows and squads further behind the crowd than this are removed.</summary>
    private const float BehindLimit = -18f;

    private readonly IRunScene scene;
    private readonly List<GateRow> rows = new();
    private readonly List<EnemySquad> enemies = new();
    private float nextSpawnZ;
    private int spawned;

    public RunRoad(IRunScene scene) => this.scene = scene;

    public List<GateRow> Rows => rows;
    public List<EnemySquad> Enemies => enemies;
    public float NextSpawnZ => nextSpawnZ;
    public int Spawned => spawned;

    /// <summary>An empty road whose first row stands at z.</summary>
    public void Begin(float firstZ)
    {
        Clear();
        spawned = 0;
        nextSpawnZ = firstZ;
    }

    public EnemySquad Place(int n, float z)
    {
        var squad = EnemySquad.Create(scene.WorldRoot, scene.Config, scene.Camera, n, z);
        enemies.Add(squad);
        return squad;
    }

    public void Scroll(float dz)
    {
        for (int i = 0; i < rows.Count; i++) if (rows[i].IsAlive) rows[i].MoveZ(-dz);
        for (int i = 0; i < enemies.Count; i++) if (enemies[i] is { IsAlive: true } e) e.MoveZ(-dz);
        nextSpawnZ -= dz;
    }

    /// <summary>Pushes the unresolved rows and the free squads ahead by s; used by resume and continue.</summary>
    public void Push(float s)
    {
        for (int i = 0; i < rows.Count; i++) if (rows[i].IsAlive && !rows[i].Resolved) rows[i].MoveZ(s);
        for (int i = 0; i < enemies.Count; i++) if (enemies[i] is { IsAlive: true, Engaged: false } e) e.MoveZ(s);
        nextSpawnZ += s;
    }

    public void SpawnAhead()
    {
        var cfg = scene.Config;
        var questions = scene.Questions;
        while (nextSpawnZ < cfg.spawnAhead)
        {
            int t = Difficulty.TierForGate(spawned, cfg);
            if (questions.Coach is { } coach) ReachOf(coach.ReachTiers, spawned, cfg);
            var q = questions.Generate(t, Difficulty.GateCount(t));
            questions.Coach?.ReachTiers.Clear();
            var row = GateRow.Create(scene.WorldRoot, q, cfg.roadWidth, spawned, t);
            row.Transform.LocalPosition = new Vector3(0f, 0f, nextSpawnZ);
            rows.Add(row);
            if (Difficulty.EnemyAfterGate(spawned, t))
            {
                int n = Difficulty.EnemyCount(t, scene.PlayerCrowd.Count, cfg, (float)questions.Rng.NextDouble());
                Place(n, nextSpawnZ + Difficulty.GapDistance(t, cfg) * Difficulty.EnemyPlacement);
            }
            nextSpawnZ += Difficulty.GapAfter(spawned, cfg);
            spawned++;
        }
    }

    /// <summary>The distinct tiers of the rows that follow row index within a miss's reach.</summary>
    private static void ReachOf(List<int> tiers, int index, GameConfig cfg)
    {
        tiers.Clear();
        for (int k = index + 1; k <= index + RunLearning.ReturnWithin; k++)
        {
            int t = Difficulty.TierForGate(k, cfg);
            if (!tiers.Contains(t)) tiers.Add(t);
        }
    }

    public GateRow? NextRow()
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].IsAlive && !rows[i].Resolved) return rows[i];
        return null;
    }

    public void CleanupBehind()
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            if (e is null || !e.IsAlive) { enemies.RemoveAt(i); continue; }
            if (!e.Engaged && e.Z < BehindLimit)
            {
                SceneObject.Destroy(e.SceneObject);
                enemies.RemoveAt(i);
            }
        }
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            var r = rows[i];
            if (r is null || !r.IsAlive) { rows.RemoveAt(i); continue; }
            if (r.Z < BehindLimit)
            {
                SceneObject.Destroy(r.SceneObject);
                rows.RemoveAt(i);
            }
        }
    }

    /// <summary>After a continue: squads close by go and the next row moves away.</summary>
    public void ClearAhead()
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            if (e is null || !e.IsAlive || e.Z < 30f)
            {
                if (e is not null && e.IsAlive) SceneObject.Destroy(e.SceneObject);
                enemies.RemoveAt(i);
            }
        }
        var next = NextRow();
        if (next is not null && next.Z < 22f) Push(22f - next.Z);
    }

    public void Clear()
    {
        foreach (var r in rows) if (r is not null && r.IsAlive) SceneObject.Destroy(r.SceneObject);
        foreach (var e in enemies) if (e is not null && e.IsAlive) SceneObject.Destroy(e.SceneObject);
        rows.Clear();
        enemies.Clear();
    }
}
