using KitchenFling.Game.World;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Game.Flow;

/// <summary>Puts a whole game into a scene: managers, camera, player and the level list.</summary>
public static class KitchenGame
{
    /// <summary>
    /// Builds the game in <paramref name="scene"/> with <paramref name="levels"/> as the level templates, in order.
    /// With <paramref name="withScreenDriver"/> a <see cref="HeadlessScreenDriver"/> ends the loading wait and
    /// counts coins (for a game without its screens).
    /// </summary>
    public static KitchenGameObjects Build(Scene scene, IReadOnlyList<Template> levels, bool withScreenDriver = true)
    {
        GameLayers.ConfigurePhysics(scene);

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new System.Numerics.Vector3(0f, 0f, 16f);
        cameraObject.Transform.EulerAngles = new System.Numerics.Vector3(0f, 180f, 0f);
        var rig = cameraObject.AddComponent<CameraRig>();
        rig.Camera = camera;
        rig.Padding = 0.2f;
        rig.Damping = 0f;

        var game = new SceneObject("Game");
        game.AddComponent<InputHandler>();
        var frameRateTest = game.AddComponent<DynamicSettings>();
        var gameManager = game.AddComponent<GameManager>();
        var gameplay = game.AddComponent<GameplayController>();
        gameManager.gameplayController = gameplay;
        gameManager.dynamicSettings = frameRateTest;
        HeadlessScreenDriver? driver = null;
        if (withScreenDriver)
        {
            driver = game.AddComponent<HeadlessScreenDriver>();
            driver.gameManager = gameManager;
        }

        var cameraFit = game.AddComponent<CameraResolution>();
        cameraFit.cV = rig;

        var levelsObject = new SceneObject("Levels");
        var levelManager = levelsObject.AddComponent<LevelManager>();
        levelManager.levels.AddRange(levels);
        rig.Targets.Add(levelsObject.Transform);

        var player = PlayerFactory.Build();
        var aimObject = new SceneObject("Aim arrow");
        var aim = aimObject.AddComponent<AimArrow>();
        aim.Input = player.GetComponent<InputController>()!;
        aim.Camera = camera;
        var playerManager = player.GetComponent<PlayerManager>()!;
        gameplay.playerManager = playerManager;

        var hints = game.AddComponent<HintCoach>();
        hints.Manager = gameManager;
        hints.LevelManager = levelManager;
        hints.Input = aim.Input;
        var ghostObject = new SceneObject("Ghost aim arrow");
        var ghost = ghostObject.AddComponent<GhostAimArrow>();
        ghost.Coach = hints;
        ghost.Input = aim.Input;
        ghost.Camera = camera;

        // Order matters: the player exists before any level is built (levels look it up on creation), and the
        // game manager is created before the level manager subscribes to it on its first frame.
        scene.Add(cameraObject);
        scene.Add(player);
        scene.Add(game);
        scene.Add(levelsObject);
        scene.Add(ghostObject);
        scene.Add(aimObject);

        var gizmos = aimObject.AddComponent<DeveloperGizmos>();
        gizmos.Input = player.GetComponent<InputController>()!;
        gizmos.LevelManager = levelManager;
        DebugOverlay.Of(scene).GameStateText = () => StateLine(gameManager, gameplay, levelManager, gizmos.Input);
        return new KitchenGameObjects
        {
            GameManager = gameManager,
            GameplayController = gameplay,
            LevelManager = levelManager,
            PlayerManager = playerManager,
            InputController = player.GetComponent<InputController>()!,
            Camera = camera,
            FrameRateTest = frameRateTest,
            ScreenDriver = driver,
            Hints = hints,
            Roots = [cameraObject, player, game, levelsObject, ghostObject, aimObject],
        };
    }

    // The developer overlay's game-state line: the state, the level (numbered from 1) and, in a run, the flings and
    // the result once it is decided.
    private static string StateLine(GameManager manager, GameplayController run, LevelManager levels, InputController input)
    {
        var state = manager.CurrentGameState;
        var index = state == GameState.Menu || levels.BuiltIndex < 0 ? levels.BuildIndex : levels.BuiltIndex;
        var line = FormattableString.Invariant($"{state}, level {index + 1} of {levels.levels.Count}");
        if (state == GameState.Gameplay)
        {
            line += FormattableString.Invariant($", flings {input.FlingCount}");
            if (run.DecidedResult is { } won)
            {
                line += won ? ", won (the result screen follows)" : ", lost (the result screen follows)";
            }
        }

        return line;
    }
}
