namespace Tovenrik.Utilities.Save;

/// <summary>
/// Saved data that cannot be written or read: a none element in a collection, an enumeration of an
/// unsupported width, a per-object field on a save class, nesting deeper than the format allows, or a
/// stored value that does not fit its target in a way the lenient reader does not pass over.
/// Malformed JSON text is reported by the JSON reader's own <see cref="System.Text.Json.JsonException"/>.
/// </summary>
public sealed class SaveDataException : Exception
{
    public SaveDataException()
    {
    }

    public SaveDataException(string message)
        : base(message)
    {
    }

    public SaveDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
