using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>A member (or element) of a type a settings asset cannot hold: any value given for it, null included, is a fault.</summary>
internal sealed class RefusedTypeConverter<T>(string why) : JsonConverter<T>
{
    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new SettingsValueFault(reader.TokenStartIndex, why);

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        throw new NotSupportedException("settings assets are only read");
}
