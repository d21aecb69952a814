namespace Tovenrik.Runtime.Platform;

/// <summary>One call made to <see cref="Haptics"/>, with the frame it was made in.</summary>
public readonly record struct HapticCall(HapticCallKind Kind, HapticPattern Pattern, bool Value, int Frame);
