using System.Numerics;
using Ingredients;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// On the root of each level template: counts the deaths of its enemies and announces when all are dead, finds the
/// starting point, and makes its enemies celebrate when the player's body dies.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Tag of the marker object of the player's starting point.</summary>
    public const string StartingPointTag = "StartingPoint";

    private readonly Action _onEnemyDied;
    private readonly Action _onPlayerDied;
    private bool _subscribed;

    public Level()
    {
        _onEnemyDied = EnemyDied;
        _onPlayerDied = BroadCastEnemies;
    }

    /// <summary>The level's enemies, filled on first count.</summary>
    public List<EnemyIngredient> enemies = new();

    private int _enemyCount = -1;
    private Vector3 _startingPoint;
    private int deadEnemyCount;
    private PlayerManager? _playerManager;

    /// <summary>Raised once per level instance, when the last of its enemies died (the current scene's subscribers; subscribing needs a scene).</summary>
    public static event Action? LevelEnemiesAllDead
    {
        add => GameSceneState.Writable(nameof(LevelEnemiesAllDead)).AllEnemiesDead += value;
        remove
        {
            if (GameSceneState.Current is { } state)
            {
                state.AllEnemiesDead -= value;
            }
        }
    }

    /// <summary>Deaths counted so far.</summary>
    public int DeadEnemyCount => deadEnemyCount;

    /// <summary>True while the level counts deaths (neither won nor lost yet).</summary>
    public bool IsCounting => _subscribed;

    /// <summary>Counts the active enemies of this level's tree on first call (hierarchy order); returns the count.</summary>
    public int GetLevelEnemyCount()
    {
        if (_enemyCount == -1)
        {
            enemies.Clear();
            Object.GetComponentsInChildren(enemies, includeInactive: false);
            _enemyCount = enemies.Count;
        }

        return _enemyCount;
    }

    /// <summary>World position (world units) of the first object in the scene tagged "StartingPoint".</summary>
    public Vector3 GetStartingPoint()
    {
        var marker = Scene.FindWithTag(StartingPointTag);
        if (marker is not null)
        {
            _startingPoint = marker.Transform.Position;
        }

        return _startingPoint;
    }

    protected override void OnCreate()
    {
        EnemyIngredient.OnDied += _onEnemyDied;
        _playerManager = Scene.FindFirst<PlayerManager>();
        if (_playerManager is not null)
        {
            _playerManager.OnPlayerDied += _onPlayerDied;
        }

        _subscribed = true;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void EnemyDied()
    {
        deadEnemyCount++;
        if (deadEnemyCount == _enemyCount)
        {
            Unsubscribe();
            enemies.Clear();
            GameSceneState.For(this)?.AllEnemiesDead?.Invoke();
        }
    }

    private void BroadCastEnemies()
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].Happy();
        }

        Unsubscribe();
        enemies.Clear();
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        EnemyIngredient.OnDied -= _onEnemyDied;
        if (_playerManager is not null)
        {
            _playerManager.OnPlayerDied -= _onPlayerDied;
        }

        _subscribed = false;
    }
}
