using System.Text.Json;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// Reads one JSON value of a settings asset member by a rule of its own (see <see cref="SettingsValueReaderAttribute"/>).
/// One instance serves every read of the member; it is made once, by its public parameterless constructor.
/// </summary>
public interface ISettingsValueReader
{
    /// <summary>
    /// Reads the value <paramref name="reader"/> stands on (its first token: null, a string, a number, true or false, or
    /// the start of an object or an array) and returns the member's new value. A value that starts an object or an
    /// array must be read whole, leaving the reader on its end token. Throw <see cref="FormatException"/> with a short
    /// plain description to refuse the value; the asset reader adds the member's path and the value's line and column.
    /// </summary>
    object? Read(ref Utf8JsonReader reader);
}
