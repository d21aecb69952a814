using System.Text.Json.Nodes;

namespace Tovenrik.Services.Recording;

/// <summary>What <see cref="RecordFile.Read"/> found in a record file.</summary>
/// <param name="Records">The whole records, oldest first.</param>
/// <param name="BrokenLines">The numbers (from 1) of the lines that were not a whole record and were skipped.</param>
public sealed record RecordFileContent(IReadOnlyList<JsonObject> Records, IReadOnlyList<int> BrokenLines)
{
    /// <summary>No records at all.</summary>
    public static RecordFileContent Empty { get; } = new([], []);
}
