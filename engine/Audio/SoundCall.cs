namespace Tovenrik.Runtime.Audio;

/// <summary>One call a <see cref="RecordingSoundOutput"/> received, with the scene's frame count at the time.</summary>
/// <param name="Kind">What was asked.</param>
/// <param name="Effect">The effect (default for <see cref="SoundCallKind.LoopStop"/> and <see cref="SoundCallKind.StopAll"/>).</param>
/// <param name="Voice">The effect's voice, or the loop slot for loops; -1 for <see cref="SoundCallKind.StopAll"/>.</param>
/// <param name="Pan">-1 (left) to 1 (right).</param>
/// <param name="Volume">0 to 1.</param>
/// <param name="Pitch">Speed factor, 1 unchanged.</param>
/// <param name="Frame">The scene's frame count when it was asked.</param>
public readonly record struct SoundCall(SoundCallKind Kind, SoundEffect Effect, int Voice, float Pan, float Volume, float Pitch, int Frame);
