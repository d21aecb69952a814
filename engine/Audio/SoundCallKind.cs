namespace Tovenrik.Runtime.Audio;

/// <summary>What a recorded sound call was.</summary>
public enum SoundCallKind
{
    /// <summary>A one-shot effect started.</summary>
    Play,

    /// <summary>A loop started.</summary>
    LoopStart,

    /// <summary>A loop stopped.</summary>
    LoopStop,

    /// <summary>Everything stopped (the sound switched off).</summary>
    StopAll,
}
