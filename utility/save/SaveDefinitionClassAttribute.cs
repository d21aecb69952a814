namespace Tovenrik.Utilities.Save;

/// <summary>
/// Marks a save class: a top-level public class whose public class-level fields <see cref="SaveManager"/>
/// writes as one JSON text under the class's full name. A class also counts as marked when a class it
/// derives from carries the marker. The marker holds no data.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class SaveDefinitionClassAttribute : Attribute
{
}
