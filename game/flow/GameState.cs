namespace KitchenFling.Game.Flow;

/// <summary>The game's top-level state.</summary>
public enum GameState
{
    /// <summary>Before the game manager's first frame.</summary>
    None = 0,

    /// <summary>The loading screen is up.</summary>
    Loading = 1,

    /// <summary>The level is built and waits for the player to start it.</summary>
    Menu = 2,

    /// <summary>A level run is in progress.</summary>
    Gameplay = 3,

    /// <summary>The run was won.</summary>
    FinishSuccess = 4,

    /// <summary>The run was lost.</summary>
    FinishFail = 5,
}
