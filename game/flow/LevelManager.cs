using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// Holds the ordered level templates, builds the level at the stored index each time the game enters the menu, and
/// advances the stored index on each win (after the last template it starts again at the first). It is the one owner
/// of the stored "LevelIndex": everything else asks it. An override (<see cref="OverrideLevelIndex"/>) plays a given
/// level for this run only: the index then lives in memory, advances on wins as usual, and the stored progress is
/// neither read nor written.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Settings-store key of the index of the level to build next (integer, default 0).</summary>
    public const string LevelIndexKey = "LevelIndex";

    /// <summary>Settings-store key of the highest level index reached so far (integer, default 0): the levels up to it can be chosen.</summary>
    public const string ReachedLevelKey = "ReachedLevel";

    private GameManager? _subscribedTo;
    private int? _overrideIndex;

    /// <summary>A built level: its enemy count and the player's starting point (world units).</summary>
    public struct LevelInfo
    {
        /// <summary>Number of enemies in the level instance.</summary>
        public int enemyCount;

        /// <summary>World position where the player's body is placed.</summary>
        public Vector3 startingPoint;
    }

    /// <summary>Ordered level templates; each builds a tree whose root carries a <see cref="Level"/>.</summary>
    public List<Template> levels = new();

    /// <summary>The record of the level instance last built.</summary>
    public LevelInfo currentLevelInfo;

    /// <summary>The level instance last built, or null.</summary>
    public SceneObject? currentLevel;

    /// <summary>Raised after each level instance is built (the current scene's subscribers; subscribing needs a scene).</summary>
    public static event Action<LevelInfo>? OnLevelCreated
    {
        add => GameSceneState.Writable(nameof(OnLevelCreated)).LevelCreated += value;
        remove
        {
            if (GameSceneState.Current is { } state)
            {
                state.LevelCreated -= value;
            }
        }
    }

    /// <summary>
    /// The index of the level to build next: the stored one (key "LevelIndex"), or this run's override when one is set.
    /// It may lie outside the template list.
    /// </summary>
    public int CurrentLevelIndex
    {
        get => _overrideIndex ?? Scene.Settings.GetInt(LevelIndexKey, 0);
        set
        {
            if (_overrideIndex is not null)
            {
                _overrideIndex = value;
            }
            else
            {
                Scene.Settings.SetInt(LevelIndexKey, value);
            }
        }
    }

    /// <summary>
    /// The highest level index reached so far (the levels from 0 up to it are open for choosing), brought into the
    /// list: the stored "ReachedLevel", and at least the stored "LevelIndex" (progress made before the key existed).
    /// </summary>
    public int ReachedLevelIndex
    {
        get
        {
            var reached = Math.Max(Scene.Settings.GetInt(ReachedLevelKey, 0), Scene.Settings.GetInt(LevelIndexKey, 0));
            return levels.Count == 0 ? 0 : Math.Clamp(reached, 0, levels.Count - 1);
        }
    }

    /// <summary>
    /// Makes <paramref name="index"/> the level to build next, if it has been reached; returns false (and changes
    /// nothing) for a level not reached yet or outside the list. The level is built on the next entry into the menu.
    /// </summary>
    public bool SelectLevel(int index)
    {
        if (index < 0 || index >= levels.Count || index > ReachedLevelIndex)
        {
            return false;
        }

        CurrentLevelIndex = index;
        return true;
    }

    /// <summary>True while this run plays from an override and leaves the stored progress alone.</summary>
    public bool IsLevelIndexOverridden => _overrideIndex is not null;

    /// <summary>The template index of the level instance last built, or -1 before the first.</summary>
    public int BuiltIndex { get; private set; } = -1;

    /// <summary>
    /// The template index that <see cref="CurrentLevelIndex"/> builds: the stored index brought into the list's range
    /// (modulo its length), so a list that got shorter between versions never leaves the game without a level.
    /// </summary>
    public int BuildIndex => levels.Count == 0 ? -1 : Wrap(CurrentLevelIndex, levels.Count);

    /// <summary>The level component of the instance last built, or null.</summary>
    public Level? CurrentLevelComponent => currentLevel is { IsDestroyed: false } l ? l.GetComponent<Level>() : null;

    /// <summary>
    /// Plays from <paramref name="index"/> for the rest of this run (the next level built is that one) without reading
    /// or writing the stored progress; null goes back to the stored index.
    /// </summary>
    public void OverrideLevelIndex(int? index) => _overrideIndex = index;

    /// <summary><paramref name="index"/> brought into 0..count-1 (modulo <paramref name="count"/>, also for negative indices).</summary>
    public static int Wrap(int index, int count) => ((index % count) + count) % count;

    protected override void OnStart()
    {
        _subscribedTo = GameManager.Instance;
        if (_subscribedTo is not null)
        {
            _subscribedTo.OnGameStateChanged += GameStateChangingAction;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo is not null)
        {
            _subscribedTo.OnGameStateChanged -= GameStateChangingAction;
            _subscribedTo = null;
        }
    }

    private void GameStateChangingAction(GameState old, GameState current)
    {
        switch (current)
        {
            case GameState.FinishSuccess:
                if (levels.Count > 0)
                {
                    var won = BuildIndex;
                    CurrentLevelIndex = Wrap(CurrentLevelIndex + 1, levels.Count);
                    if (_overrideIndex is null)
                    {
                        // The next level is reached; after the last one every level stays open.
                        var reached = Math.Min(won + 1, levels.Count - 1);
                        if (reached > Scene.Settings.GetInt(ReachedLevelKey, 0))
                        {
                            Scene.Settings.SetInt(ReachedLevelKey, reached);
                        }
                    }
                }

                break;
            case GameState.Menu:
                CreateNewLevel();
                break;
        }
    }

    private void CreateNewLevel()
    {
        DestroyPrevious();
        if (levels.Count == 0)
        {
            return;
        }

        var index = BuildIndex;
        var instance = Scene.Instantiate(levels[index], Transform);
        var level = instance.GetComponent<Level>();
        if (level is null)
        {
            Log.Error($"Level template '{levels[index].Name}' has no Level component on its root; it is not used.");
            Scene.Destroy(instance, immediate: true);
            return;
        }

        BuiltIndex = index;
        currentLevelInfo.enemyCount = level.GetLevelEnemyCount();
        currentLevelInfo.startingPoint = level.GetStartingPoint();
        currentLevel = instance;
        GameSceneState.For(this)?.LevelCreated?.Invoke(currentLevelInfo);
    }

    private void DestroyPrevious()
    {
        if (currentLevel is { IsDestroyed: false })
        {
            Scene.Destroy(currentLevel, immediate: true);
        }

        currentLevel = null;
    }
}
