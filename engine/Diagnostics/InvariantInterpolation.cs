using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// Builds the text of an interpolated log message with the invariant culture, whatever the user's locale: numbers
/// read "0.18", never "0,18", in every line the log writes. The log's <c>Info</c>, <c>Warning</c> and <c>Error</c>
/// take it in place of a plain string whenever they are called with <c>$"..."</c>.
/// </summary>
[InterpolatedStringHandler]
public ref struct InvariantInterpolation
{
    private DefaultInterpolatedStringHandler _inner;

    public InvariantInterpolation(int literalLength, int formattedCount)
    {
        _inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);
    }

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);

    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    /// <summary>The text, once; the builder is spent afterwards.</summary>
    public string ToStringAndClear() => _inner.ToStringAndClear();
}
