using System.Text.Json;

namespace Tovenrik.Runtime.Assets.Reading;

/// <summary>
/// A value of a settings asset that its member refuses, thrown from inside the serializer (which adds the member's
/// JSON path). <see cref="Offset"/> is where the value starts in the text, when the thrower knows it.
/// </summary>
internal sealed class SettingsValueFault : JsonException
{
    public SettingsValueFault()
        : this("the value does not fit its member")
    {
    }

    public SettingsValueFault(string message)
        : base(message)
    {
        Offset = -1;
    }

    public SettingsValueFault(string message, Exception inner)
        : base(message, inner)
    {
        Offset = -1;
    }

    public SettingsValueFault(long offset, string message)
        : base(message)
    {
        Offset = offset;
    }

    /// <summary>Byte offset of the refused value in the text, or -1 when it is to be found by the path.</summary>
    public long Offset { get; }

    /// <summary>The fault alone, without the position text the serializer may append.</summary>
    public string Detail => base.Message;
}
