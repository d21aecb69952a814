using System.Linq.Expressions;
using System.Reflection;

namespace Tovenrik.Utilities.Save;

/// <summary>One public field as the save format sees it, with compiled accessors.</summary>
internal sealed class SaveField
{
    private Func<object?, object?>? _getter;
    private Action<object?, object?>? _setter;
    private Action<object?, SaveValue>? _valueSetter;
    private FieldWriter? _writer;
    private SaveTypeInfo? _typeInfo;

    public SaveField(FieldInfo info, string name)
    {
        Info = info;
        Name = name;
        FieldType = info.FieldType;
        IsStatic = info.IsStatic;
        CanAssign = !(info.IsStatic && info.IsInitOnly);
        EncodedName = SaveTextWriter.EncodeString(name) + ":";
    }

    public FieldInfo Info { get; }

    /// <summary>The member name in the text.</summary>
    public string Name { get; }

    /// <summary>"name": ready to append.</summary>
    public string EncodedName { get; }

    public Type FieldType { get; }

    public bool IsStatic { get; }

    /// <summary>
    /// False for a class-level read-only field: the runtime does not let such a field change after its type
    /// is set up, so it is written but never reassigned (an object it holds is still filled in place).
    /// </summary>
    public bool CanAssign { get; }

    public SaveTypeInfo TypeInfo => _typeInfo ??= SaveTypeInfo.Of(FieldType);

    public FieldWriter Writer => _writer ??= FieldWriter.Create(this);

    public object? GetValue(object? target) => (_getter ??= CompileGetter())(target);

    public void SetValue(object? target, object? value)
    {
        if (CanAssign)
        {
            (_setter ??= CompileSetter())(target, value);
        }
    }

    /// <summary>Sets the field from an unboxed value of its own type (<see cref="SaveValue.Fits"/>).</summary>
    public void SetValue(object? target, in SaveValue value)
    {
        if (CanAssign)
        {
            (_valueSetter ??= CompileValueSetter())(target, value);
        }
    }

    private Func<object?, object?> CompileGetter()
    {
        var p = Expression.Parameter(typeof(object), "target");
        var body = Expression.Convert(FieldAccess(p), typeof(object));
        return Expression.Lambda<Func<object?, object?>>(body, p).Compile();
    }

    internal Expression FieldAccess(ParameterExpression target) =>
        IsStatic ? Expression.Field(null, Info) : Expression.Field(Expression.Convert(target, Info.DeclaringType!), Info);

    private Action<object?, object?> CompileSetter()
    {
        if (!IsStatic && (Info.IsInitOnly || Info.DeclaringType!.IsValueType))
        {
            // Per-object read-only fields and fields of boxed records are set through reflection, which writes into the box.
            var field = Info;
            return (target, value) => field.SetValue(target, value);
        }

        var t = Expression.Parameter(typeof(object), "target");
        var v = Expression.Parameter(typeof(object), "value");
        var body = Expression.Assign(FieldAccess(t), Expression.Convert(v, FieldType));
        return Expression.Lambda<Action<object?, object?>>(body, t, v).Compile();
    }

    private Action<object?, SaveValue> CompileValueSetter() =>
        (Action<object?, SaveValue>)typeof(SaveField).GetMethod(nameof(ValueSetter), BindingFlags.NonPublic | BindingFlags.Instance)!
            .MakeGenericMethod(FieldType).Invoke(this, null)!;

    private Action<object?, SaveValue> ValueSetter<T>()
        where T : unmanaged
    {
        if (!IsStatic && (Info.IsInitOnly || Info.DeclaringType!.IsValueType))
        {
            // As the boxed setter: through reflection, which writes into a boxed record.
            var boxed = CompileSetter();
            return (target, value) => boxed(target, value.As<T>());
        }

        var t = Expression.Parameter(typeof(object), "target");
        var v = Expression.Parameter(typeof(T), "value");
        var typed = Expression.Lambda<Action<object?, T>>(Expression.Assign(FieldAccess(t), v), t, v).Compile();
        return (target, value) => typed(target, value.As<T>());
    }
}
