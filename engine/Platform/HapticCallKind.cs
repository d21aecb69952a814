namespace Tovenrik.Runtime.Platform;

/// <summary>What a recorded haptics call was.</summary>
public enum HapticCallKind
{
    /// <summary>The global switch was set; <see cref="HapticCall.Value"/> is the new setting.</summary>
    SetEnabled,

    /// <summary>A pattern was asked for; <see cref="HapticCall.Value"/> is whether it was played (false when switched off).</summary>
    Play,
}
