using Tovenrik.Runtime.Json;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// A settings asset's text that does not read into its class. <see cref="Message"/> names the JSON path of the
/// member and the fault ("$.iosSettings.userPercentForTest: expected ..."); <see cref="Line"/> and <see cref="Column"/>
/// (from 1, the column in characters) say where the offending token starts.
/// </summary>
internal sealed class SettingsAssetFault : Exception
{
    private readonly string _path;
    private readonly string _what;

    public SettingsAssetFault(string path, TextPosition position, string what, Exception? inner = null)
        : base(what, inner)
    {
        _path = path;
        _what = what;
        Position = position;
    }

    /// <summary>Where the offending token starts.</summary>
    public TextPosition Position { get; }

    /// <summary>Line of the fault, from 1.</summary>
    public int Line => Position.Line;

    /// <summary>Column of the fault in characters, from 1.</summary>
    public int Column => Position.Column;

    /// <summary>The JSON path of the member at fault ("$" for the whole text).</summary>
    public string Path => _path;

    /// <summary>The fault without its path.</summary>
    public string What => _what;

    public override string Message => _path + ": " + _what;
}
