namespace Tovenrik.Services.Firebase;

/// <summary>One event parameter of the analytics service: a name with a 64-bit integer, a 64-bit float or a text.</summary>
public readonly record struct FirebaseParameter
{
    /// <summary>An integer parameter.</summary>
    public FirebaseParameter(string name, long value)
    {
        Name = name;
        Kind = ParameterKind.Integer;
        IntegerValue = value;
    }

    /// <summary>A floating-point parameter.</summary>
    public FirebaseParameter(string name, double value)
    {
        Name = name;
        Kind = ParameterKind.Floating;
        FloatingValue = value;
    }

    /// <summary>A text parameter.</summary>
    public FirebaseParameter(string name, string value)
    {
        Name = name;
        Kind = ParameterKind.Text;
        TextValue = value ?? string.Empty;
    }

    public string Name { get; }

    public ParameterKind Kind { get; }

    public long IntegerValue { get; }

    public double FloatingValue { get; }

    public string? TextValue { get; }

    /// <summary>The value as its kind: a long, a double or a string.</summary>
    public object Value => Kind switch
    {
        ParameterKind.Integer => IntegerValue,
        ParameterKind.Floating => FloatingValue,
        _ => TextValue ?? string.Empty,
    };
}
