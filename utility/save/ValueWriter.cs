namespace Tovenrik.Utilities.Save;

// Field and value writers chosen once per type, so common types write without boxing.

/// <summary>The writer of a value of static type T, chosen once per T so common types write without boxing.</summary>
internal static class ValueWriter<T>
{
    public static readonly Action<SaveTextWriter, T> Write = (Action<SaveTextWriter, T>)ValueWriters.CreateTyped(typeof(T));
}
