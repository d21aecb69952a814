// Names the game's and the libraries' published contracts fix: scene settings, settings-asset fields, remote
// values and stored keys keep their spelling. Every other name follows the naming rules of .editorconfig.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.customDPI")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.distanceType")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.isActiveJoystickVisual")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.isFloatingJoystickCenterPoint")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.joystickDragThresholdInches")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.joystickDragThresholdPixels")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.joystickMaxDistanceInches")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.joystickMaxDistancePixels")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.swipeThresholdInches")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.swipeThresholdPixels")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Input.InputHandler.useCustomDPI")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Save.SaveManager.isAutoLoadAtAwake")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Save.SaveManager.isFoldoutVariablesWhenLoad")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.Utilities.Save.SaveManager.isShowDebugLog")]
