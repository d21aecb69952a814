namespace Tovenrik.Utilities.Save;

// Field and value writers chosen once per type, so common types write without boxing.

/// <summary>Writes one field: skips it when it holds none, else writes "name":value.</summary>
internal abstract class FieldWriter
{
    protected FieldWriter(SaveField field)
    {
        EncodedName = field.EncodedName;
    }

    protected string EncodedName { get; }

    /// <summary>Writes the member (with a leading "," when <paramref name="comma"/>); false when the field holds none.</summary>
    public abstract bool Write(object? target, SaveTextWriter w, bool comma);

    public static FieldWriter Create(SaveField field)
    {
        var type = typeof(TypedFieldWriter<>).MakeGenericType(field.FieldType);
        return (FieldWriter)Activator.CreateInstance(type, field)!;
    }
}
