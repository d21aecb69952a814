/*
 * Writes one field of an object as its encoded name followed by its value, reading it through a
 * compiled getter so that a value-type field reaches its typed writer unboxed.
 */
namespace Tovenrik.Utilities.Save;

// Field and value writers chosen once per type, so common types write without boxing.

internal sealed class TypedFieldWriter<T> : FieldWriter
{
    private readonly Func<object?, T> _getter;

    public TypedFieldWriter(SaveField field)
        : base(field)
    {
        var p = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
        _getter = System.Linq.Expressions.Expression.Lambda<Func<object?, T>>(field.FieldAccess(p), p).Compile();
    }

    public override bool Write(object? target, SaveTextWriter w, bool comma)
    {
        var value = _getter(target);
        // A null field adds neither comma nor name, and false tells the caller that nothing was
        // appended, so its comma state can stay unchanged.
        if (value is null)
        {
            return false;
        }

        if (comma)
        {
            w.Builder.Append(',');
        }

        w.Builder.Append(EncodedName);
        ValueWriter<T>.Write(w, value);
        return true;
    }
}
