// Names the game's and the libraries' published contracts fix: scene settings, settings-asset fields, remote
// values and stored keys keep their spelling. Every other name follows the naming rules of .editorconfig.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "A published name", Scope = "member", Target = "~F:Tovenrik.MarketingSDK.Firebase.FirebaseRemoteConfigPlatform.firebaseRemoteConfig")]
