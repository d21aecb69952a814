using Tovenrik.Runtime.Json;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// A key of a settings asset that names no member of its class (a wrong letter case, a typo): the value is skipped.
/// <see cref="Nearest"/> is the member name closest to it, or null when the class has none.
/// </summary>
internal sealed record UnknownSettingsKey(string Path, string Key, TextPosition Position, string ClassName, string? Nearest);
