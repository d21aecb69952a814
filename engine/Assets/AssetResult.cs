namespace Tovenrik.Runtime.Assets;

/// <summary>
/// The outcome of loading a settings asset: a value, or an error that names the file and the fault; and the warnings
/// of a value that was read (one line each, naming the file, such as a key that names no field).
/// </summary>
public readonly record struct AssetResult<T>(T? Value, string? Error)
    where T : class
{
    public bool Ok => Value is not null;

    /// <summary>Warning lines of the read, already written to the log; empty for none.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];
}
