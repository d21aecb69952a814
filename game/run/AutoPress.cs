
using KitchenFling.Game.Flow;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Run;

/// <summary>
/// Presses the menu's start by itself half a second after the menu appears, and leaves a finished run for the menu
/// after <see cref="ContinueDelay"/> seconds (real time): for headless runs whose script taps nothing, and the
/// performance mode.
/// </summary>
public sealed class AutoPress : Component
{
    public GameManager gameManager = null!;

    /// <summary>Seconds (real time) between a finished run and going back to the menu.</summary>
    public float ContinueDelay = 1f;

    /// <summary>Seconds (real time) between the menu appearing and the start being pressed.</summary>
    public float startDelay = 0.5f;

    private GameState _seen = GameState.None;
    private double _enteredAt;

    protected override void OnUpdate()
    {
        var state = gameManager.CurrentGameState;
        var now = Scene.Time.UnscaledTotalTime;
        if (state != _seen)
        {
            _seen = state;
            _enteredAt = now;
        }

        if (state == GameState.Menu && now - _enteredAt >= startDelay)
        {
            gameManager.StartGameplay();
        }
        else if (state is GameState.FinishSuccess or GameState.FinishFail && now - _enteredAt >= ContinueDelay)
        {
            gameManager.FullyFinishGameplay();
        }
    }
}
