using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Routines;

namespace CrowdBattle.Game.Match;

using CrowdBattle.Game.Crowd;

/// <summary>
/// The scene's level: before its first frame it places neutral groups and speed pads around its spawn points;
/// during the match its routine "Spawn" creates enemy crowds off screen around the player crowd.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>Draws allowed for one neutral group or pad before its spawn point gives up the rest of its request.</summary>
    public const int PlacementDrawLimit = 200;

    /// <summary>Draws allowed for one enemy crowd's position before the spawner drops the rest of the batch.</summary>
    public const int SpawnDrawLimit = 200;

    /// <summary>How far from a drawn placement point the navigation mesh is searched.</summary>
    public const float PlacementSampleDistance = 20f;

    /// <summary>How far from a drawn spawn point the navigation mesh is searched.</summary>
    public const float SpawnSampleDistance = 10f;

    /// <summary>Neutral groups and pads stand more than this from the player crowd.</summary>
    public const float PlayerClearance = 10f;

    /// <summary>Every two pads of the level stand at least this far apart.</summary>
    public const float PadSpacing = 50f;

    public Crowd? enemyCrowd;
    public float spawnEnemiesInterval;
    public float spawnEnemiesRadius;
    public int maxEnemiesForSpawn;
    public int minEnemiesForSpawn;
    public Crowd? neutralCrowd;
    public List<SpawnPoint> spawnPoints = [];
    public SceneObject? buffSpeed;
    public SceneObject? debuffSpeed;
    public bool spawnEnemies = true;
    public bool spawnFood = true;
    public bool spawnBuffs = true;
    public bool weather;

    /// <summary>Every pad placed so far, of both kinds, in order of creation.</summary>
    public List<Transform> buffs = [];

    private readonly WaitForSeconds _firstWait = new(1f);

    private readonly WaitForSeconds _setUpWait = new(0.1f);

    private readonly WaitForSeconds _intervalWait = new(0f);

    private bool _spawnWarned;

    /// <summary>Enemy crowds the spawner has made in this scene.</summary>
    public int SpawnedCount { get; private set; }

    protected override void Start()
    {
        for (var i = 0; i < spawnPoints.Count; i++)
        {
            var point = spawnPoints[i];
            if (point.Exists())
            {
                Place(point);
            }
        }
    }

    private void Place(SpawnPoint point)
    {
        if (spawnFood && point.amount >= 1 && neutralCrowd.Exists())
        {
            PlaceCopies(point, neutralCrowd.SceneObject, point.amount, false, "neutral groups");
        }

        // The draw is taken for every point, whatever the flags, so the random sequence does not depend on them.
        var level = World.Settings.GetInt(GameController.LevelKey);
        var draw = World.Random.Range(0, 2);
        if (!spawnBuffs || level <= 0 || draw != 1)
        {
            return;
        }

        if (point.amountBuffs >= 1 && buffSpeed.Exists())
        {
            PlaceCopies(point, buffSpeed, point.amountBuffs, true, "speed-up pads");
        }

        if (point.amountDebuffs >= 1 && debuffSpeed.Exists())
        {
            PlaceCopies(point, debuffSpeed, point.amountDebuffs, true, "slow-down pads");
        }
    }

    private void PlaceCopies(SpawnPoint point, SceneObject template, int count, bool isPad, string what)
    {
        var placed = 0;
        while (placed < count)
        {
            if (!TryDrawPlacement(point, isPad, out var position))
            {
                World.Log.Warning(
                    $"Spawn point '{point.Name}': placed {placed} of {count} {what}; no valid place within {PlacementDrawLimit} draws, the rest are left out.");
                return;
            }

            var copy = World.Instantiate(template, position, Quaternion.Identity, point.Transform);
            if (isPad)
            {
                buffs.Add(copy.Transform);
            }

            placed++;
        }
    }

    private bool TryDrawPlacement(SpawnPoint point, bool isPad, out Vector3 position)
    {
        for (var attempt = 0; attempt < PlacementDrawLimit; attempt++)
        {
            var drawn = (World.Random.InsideUnitSphere * point.radius) + point.Transform.Position;
            if (!SampleNavMesh(drawn, PlacementSampleDistance, out position))
            {
                continue;
            }

            if (isPad && TooCloseToAPad(position))
            {
                continue;
            }

            if (!FarFromPlayer(position))
            {
                continue;
            }

            return true;
        }

        position = default;
        return false;
    }

    private bool TooCloseToAPad(Vector3 position)
    {
        for (var i = 0; i < buffs.Count; i++)
        {
            if (buffs[i].Exists() && Vector3.Distance(buffs[i].Position, position) < PadSpacing)
            {
                return true;
            }
        }

        return false;
    }

    private static bool FarFromPlayer(Vector3 position)
    {
        var player = Crowd.player;
        return !player.Exists() || Vector3.Distance(position, player.Transform.Position) > PlayerClearance;
    }

    /// <summary>The enemy spawner: batches of enemy crowds off screen around the player crowd while the arena has room.</summary>
    public IEnumerator Spawn()
    {
        yield return _firstWait;
        while (true)
        {
            while (ArenaIsFull())
            {
                yield return IntervalWait();
            }

            var batch = World.Random.Range(minEnemiesForSpawn, maxEnemiesForSpawn + 1);
            for (var i = 0; i < batch; i++)
            {
                var factor = SpawnRules.StrengthFactor(World.Random.Range(0, 2));
                var outcome = DrawSpawnPosition(out var position);
                if (outcome == SpawnDraw.PlayerGone)
                {
                    yield break;
                }

                if (outcome == SpawnDraw.NoPlace || !enemyCrowd.Exists())
                {
                    break;
                }

                var crowd = World.Instantiate(enemyCrowd, position, Quaternion.Identity);
                SpawnedCount++;
                yield return _setUpWait;

                // The player crowd may have died meanwhile; Crowd.player still holds its last weight.
                crowd.blockCaunting = true;
                crowd.totalWeight = SpawnRules.EnemyWeight(Crowd.player?.totalWeight ?? 0f, factor);
                if (crowd.Exists())
                {
                    crowd.Merge();
                }
            }

            yield return IntervalWait();
        }
    }

    private WaitForSeconds IntervalWait()
    {
        _intervalWait.Seconds = spawnEnemiesInterval;
        return _intervalWait;
    }

    private static bool ArenaIsFull()
    {
        var controller = GameController.instance;
        if (controller is null)
        {
            return false;
        }

        var crowds = controller.crowds;
        var units = 0;
        for (var i = 0; i < crowds.Count; i++)
        {
            units += crowds[i].units.Count;
        }

        return SpawnRules.IsFull(units, crowds.Count);
    }

    private enum SpawnDraw
    {
        Found,
        NoPlace,
        PlayerGone,
    }

    private SpawnDraw DrawSpawnPosition(out Vector3 position)
    {
        position = default;
        for (var attempt = 0; attempt < SpawnDrawLimit; attempt++)
        {
            var player = Crowd.player;
            if (!player.Exists())
            {
                return SpawnDraw.PlayerGone;
            }

            var drawn = (World.Random.InsideUnitSphere * spawnEnemiesRadius * player.attackRadius) + player.Transform.Position;
            if (!SampleNavMesh(drawn, SpawnSampleDistance, out var sampled))
            {
                continue;
            }

            // The drawn point is tested against the view, not the sampled one, and depth is not looked at.
            if (InsideView(drawn))
            {
                continue;
            }

            position = sampled;
            return SpawnDraw.Found;
        }

        if (!_spawnWarned)
        {
            _spawnWarned = true;
            World.Log.Warning(
                $"Enemy spawner '{Name}': no place outside the camera's view near the navigation mesh within {SpawnDrawLimit} draws; the batch is cut short.");
        }

        return SpawnDraw.NoPlace;
    }

    private bool SampleNavMesh(Vector3 point, float maxDistance, out Vector3 sampled)
    {
        if (NavigationWorld.For(World).SamplePosition(point, out var hit, maxDistance, NavMesh.AllAreas))
        {
            sampled = hit.Position;
            return true;
        }

        sampled = default;
        return false;
    }

    private bool InsideView(Vector3 point)
    {
        var camera = GameController.MainCamera(World);
        if (!camera.Exists())
        {
            return false;
        }

        var v = camera.WorldToViewportPoint(point);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }
}
