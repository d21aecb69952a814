using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Tutorial;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Shows the drag-and-drop hand over the player's body on the first level from the start of a run until the first
/// fling. The first fling is remembered in the settings store (<see cref="FlingTutorialDoneKey"/>), so the hand is
/// never shown again, also not after a restart of the program.
/// </summary>
public sealed class FirstFlingTutorial : Component
{
    /// <summary>Settings-store key (integer, 0 or 1): 1 once the player has made a fling.</summary>
    public const string FlingTutorialDoneKey = "FlingTutorialDone";

    /// <summary>The hand; its object is shown and hidden by this component.</summary>
    public TutorialDragDropWidget Tutorial = null!;

    /// <summary>The fling control whose first fling ends the tutorial.</summary>
    public InputController Input = null!;

    /// <summary>The level list, read for the level being played.</summary>
    public LevelManager LevelManager = null!;

    /// <summary>The game's state, read for whether a run is on.</summary>
    public GameManager gameManager = null!;

    /// <summary>The player's body; the hand starts on its place on the screen.</summary>
    public Transform Body = null!;

    private readonly Action<Vector3> _onFlung;

    public FirstFlingTutorial()
    {
        _onFlung = InputController_Flung;
    }

    /// <summary>True once a fling has been made (stored).</summary>
    public bool IsDone
    {
        get => Scene.Settings.GetInt(FlingTutorialDoneKey, 0) != 0;
        private set => Scene.Settings.SetInt(FlingTutorialDoneKey, value ? 1 : 0);
    }

    /// <summary>True while the hand is shown.</summary>
    public bool IsShowing => Tutorial.Object.ActiveSelf;

    protected override void OnCreate()
    {
        Input.Flung += _onFlung;
        Tutorial.Object.SetActive(false);
    }

    protected override void OnDestroyed() => Input.Flung -= _onFlung;

    protected override void OnLateUpdate()
    {
        var show = !IsDone && gameManager.CurrentGameState == GameState.Gameplay && LevelManager.BuildIndex == 0;
        if (show)
        {
            PlaceOnBody();
        }

        if (show != IsShowing)
        {
            Tutorial.Object.SetActive(show);
        }
    }

    private void InputController_Flung(Vector3 force)
    {
        IsDone = true;
        Tutorial.Object.SetActive(false);
    }

    // Puts the widget's centre (where the hand presses) on the body's place on the screen.
    private void PlaceOnBody()
    {
        var camera = Camera.Main(Scene);
        var rect = Tutorial.GetComponent<UIRect>();
        var canvas = rect?.Canvas;
        if (camera is null || rect is null || canvas is null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(Body.Position);
        canvas.RefreshSize();
        rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
