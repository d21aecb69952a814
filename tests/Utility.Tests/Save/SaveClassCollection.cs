namespace Tovenrik.Utilities.Tests.Save;

/// <summary>
/// Tests that read or change the class-level fields of the shared save classes, the manager's current instance
/// or its class-level events run one at a time in this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveClassCollection
{
    public const string Name = "Save classes";
}
