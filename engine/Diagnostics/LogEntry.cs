namespace Tovenrik.Runtime.Diagnostics;

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, int Frame, string Message);
