namespace Tovenrik.Runtime.Assets;

/// <summary>The outcome of loading a settings asset: a value, or an error that names the file and the fault.</summary>
public readonly record struct AssetResult<T>(T? Value, string? Error)
    where T : class
{
    public bool Ok => Value is not null;
}
