namespace Tovenrik.Utilities.Tests.Save;

/// <summary>
/// Tests that read or change the class-level fields of the shared save classes run one after another in this
/// collection (beside every other collection): those fields are the program's own static fields, one set per process.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SaveClassCollection
{
    public const string Name = "Save classes";
}
