/*
 * Hands the value of a marked member to that member's own reader, then checks both where the JSON
 * reader stopped and what came back. SettingsAssetRules.Apply installs it as the property's custom
 * converter, with either a reader or the reason there is none, so a bad marking is reported only
 * once a value is read. Each fault raised here carries the offset where the value began.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>
/// A member marked <see cref="SettingsValueReaderAttribute"/>: its value, null included, goes to the member's own
/// <see cref="ISettingsValueReader"/>, which must read exactly that one value and give something the member can hold.
/// </summary>
internal sealed class ValueReaderConverter<T> : JsonConverter<T>
{
    private readonly ISettingsValueReader? _reader;
    private readonly string? _readerFault;

    public ValueReaderConverter(ISettingsValueReader? reader, string? readerFault)
    {
        _reader = reader;
        _readerFault = readerFault;
    }

    /// <summary>
    /// Without this the serializer would set a reference-type member to null itself and the
    /// member's reader would not be asked.
    /// </summary>
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Taken before the call, since the member's reader moves the JSON reader on.
        var start = reader.TokenStartIndex;
        if (_reader is null)
        {
            throw new SettingsValueFault(start, _readerFault ?? "the member has no value reader");
        }

        var first = reader.TokenType;
        var depth = reader.CurrentDepth;
        object? value;
        try
        {
            value = _reader.Read(ref reader);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // Utf8JsonReader's getters throw these for a wrong token or an unfit number; rethrown
            // here they gain a position.
            throw new SettingsValueFault(start, e.Message);
        }

        // An object or array must end on a closing token at its starting depth; a single token
        // must still be the current one.
        var whole = first is JsonTokenType.StartObject or JsonTokenType.StartArray
            ? reader.CurrentDepth == depth && reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray
            : reader.TokenStartIndex == start;
        var readerName = _reader.GetType().Name;
        if (!whole)
        {
            throw new SettingsValueFault(start, $"{readerName} did not read exactly the one value");
        }

        // Unboxing converts nothing: a boxed int fits an int or int? member but is refused for a
        // long.
        if (value is T held)
        {
            return held;
        }

        if (value is null && (!typeof(T).IsValueType || Nullable.GetUnderlyingType(typeof(T)) is not null))
        {
            return default;
        }

        var what = value is null ? "null" : "a " + value.GetType().FullName;
        throw new SettingsValueFault(start, $"{readerName} gave {what} for a member of type {typeof(T).FullName}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");
}
