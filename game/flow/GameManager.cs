using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Game.Flow;

/// <summary>
/// The game's top-level state machine (one per scene): holds the current <see cref="GameState"/>, announces every
/// change through <see cref="OnGameStateChanged"/>, and moves the game between loading, menu, run and result.
/// It also owns the vibration, sound and reduced-motion settings and applies the remote frame-rate values once
/// loading is over.
/// </summary>
public sealed class GameManager : Component
{
    private DebugOverlay? _debugOverlay;

    /// <summary>
    /// The current scene's manager (<see cref="Scene.Current"/>), set when it is created; null when the scene has none, it
    /// was destroyed, or no scene is current. Each scene has its own.
    /// </summary>
    public static GameManager? Instance => GameSceneState.Current?.Manager is { IsDestroyed: false } m ? m : null;

    /// <summary>The scene's gameplay session, set in the scene.</summary>
    public GameplayController gameplayController = null!;

    /// <summary>The scene's frame-rate test, set in the scene.</summary>
    public DynamicSettings dynamicSettings = null!;

    /// <summary>The current state; <see cref="GameState.None"/> until the manager's first frame.</summary>
    public GameState CurrentGameState { get; private set; } = GameState.None;

    /// <summary>Raised on every state change with the old and the new state (also when they are equal).</summary>
    public event Action<GameState, GameState>? OnGameStateChanged;

    /// <summary>True in <see cref="GameState.Menu"/> and every later state.</summary>
    public bool IsLoadingFinished => (int)CurrentGameState > 1;

    /// <summary>
    /// The vibration setting, stored as an integer under "IsVibrationEnabled" (default 1; only 1 reads as on).
    /// Writing a different value stores 1 or 0 and switches the haptic output.
    /// </summary>
    public bool IsVibrationEnabled
    {
        get => ReadSwitch(SettingsKeys.IsVibrationEnabled, 1);
        set => WriteSwitch(SettingsKeys.IsVibrationEnabled, 1, value, VibrationSettingChanged);
    }

    /// <summary>
    /// The sound setting, stored as an integer under "IsSoundEnabled" (default 1; only 1 reads as on). Writing a
    /// different value stores 1 or 0 and switches the scene's sound.
    /// </summary>
    public bool IsSoundEnabled
    {
        get => ReadSwitch(SettingsKeys.IsSoundEnabled, 1);
        set => WriteSwitch(SettingsKeys.IsSoundEnabled, 1, value, SoundSettingChanged);
    }

    /// <summary>
    /// The reduced-motion setting, stored as an integer under "IsReducedMotionEnabled" (default 0; only 1 reads as on).
    /// While on, played haptic patterns do not shake the camera and the interface bounces less. Writing a different
    /// value stores 1 or 0 and applies it.
    /// </summary>
    public bool IsReducedMotionEnabled
    {
        get => ReadSwitch(SettingsKeys.IsReducedMotionEnabled, 0);
        set => WriteSwitch(SettingsKeys.IsReducedMotionEnabled, 0, value, ReducedMotionSettingChanged);
    }

    /// <summary>A stored on/off switch: an integer under <paramref name="key"/>, on only when it is 1.</summary>
    private bool ReadSwitch(string key, int defaultValue) => Scene.Settings.GetInt(key, defaultValue) == 1;

    /// <summary>Stores 1 or 0 under <paramref name="key"/> and applies it, when it differs from what is stored.</summary>
    private void WriteSwitch(string key, int defaultValue, bool value, Action<bool> apply)
    {
        if (value == ReadSwitch(key, defaultValue))
        {
            return;
        }

        Scene.Settings.SetInt(key, value ? 1 : 0);
        apply(value);
    }

    /// <summary>Stores the new state and raises <see cref="OnGameStateChanged"/>(old, new).</summary>
    public void ChangeCurrentGameState(GameState newGameState)
    {
        var old = CurrentGameState;
        CurrentGameState = newGameState;
        OnGameStateChanged?.Invoke(old, newGameState);
    }

    /// <summary>
    /// Ends the loading phase: applies the remote target frame rate, starts the frame-rate test with the remote minimum
    /// (no time limit) and enters <see cref="GameState.Menu"/>. The marketing library is told in between, so fetched
    /// remote values stop changing from then on.
    /// </summary>
    public void InitializeAfterLoading()
    {
        Scene.Time.TargetFrameRate = RemoteConfigs.TargetFrameRate;
        MarketingHooks.LoadingCompleted();
        dynamicSettings.Initialize(RemoteConfigs.PerformanceMinFPS, 0f);
        ChangeCurrentGameState(GameState.Menu);
    }

    /// <summary>Starts the run: releases the player's body, then enters <see cref="GameState.Gameplay"/>.</summary>
    public void StartGameplay()
    {
        gameplayController.StartGameplay();
        ChangeCurrentGameState(GameState.Gameplay);
    }

    /// <summary>
    /// Leaves a run (finished or not) for the menu at once; the menu builds the level at the stored index. An interstitial
    /// is requested first, without waiting for it.
    /// </summary>
    public void FullyFinishGameplay()
    {
        MarketingHooks.RequestInterstitial();
        ChangeCurrentGameState(GameState.Menu);
    }

    /// <summary>Enters <see cref="GameState.Gameplay"/> without touching the session.</summary>
    public void RetryGameplay() => ChangeCurrentGameState(GameState.Gameplay);

    /// <summary>Switches the haptic output on or off.</summary>
    public void VibrationSettingChanged(bool enabled) => Haptics.Of(Scene).Enabled = enabled;

    /// <summary>Switches the scene's sound on or off.</summary>
    public void SoundSettingChanged(bool enabled) => SoundPlayer.Of(Scene).Enabled = enabled;

    /// <summary>Switches the camera shake off (reduced motion on) or on again.</summary>
    public void ReducedMotionSettingChanged(bool reduced) => Haptics.Of(Scene).ShakeCamera = !reduced;

    protected override void OnCreate()
    {
        GameSceneState.Of(Scene).Manager = this;
        _debugOverlay = DebugOverlay.Of(Scene);
        _debugOverlay.PanelVisibilityChanged += DebugOverlay_OnPanelVisibilityChanged;
    }

    protected override void OnStart()
    {
        gameplayController.OnGameplayFinished.Add(GameplayController_OnGameplayFinished);
        dynamicSettings.OnTestFinished += DynamicSettings_OnTestFinished;
        VibrationSettingChanged(IsVibrationEnabled);
        SoundSettingChanged(IsSoundEnabled);
        ReducedMotionSettingChanged(IsReducedMotionEnabled);
        ChangeCurrentGameState(GameState.Loading);
    }

    protected override void OnDestroyed()
    {
        if (_debugOverlay is not null)
        {
            _debugOverlay.PanelVisibilityChanged -= DebugOverlay_OnPanelVisibilityChanged;
        }

        if (HasStarted)
        {
            gameplayController.OnGameplayFinished.Remove(GameplayController_OnGameplayFinished);
            dynamicSettings.OnTestFinished -= DynamicSettings_OnTestFinished;
        }

        if (GameSceneState.For(this) is { } state && state.Manager == this)
        {
            state.Manager = null;
        }
    }

    private void GameplayController_OnGameplayFinished(bool success) =>
        ChangeCurrentGameState(success ? GameState.FinishSuccess : GameState.FinishFail);

    private void DynamicSettings_OnTestFinished(bool testPassed)
    {
        if (!testPassed)
        {
            Scene.Device.ShadowsEnabled = false;
        }
    }

    private void DebugOverlay_OnPanelVisibilityChanged(bool isVisible) => Scene.Time.TimeScale = isVisible ? 0f : 1f;
}
