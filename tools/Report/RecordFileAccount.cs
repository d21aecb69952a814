namespace KitchenFling.Tools.Report;

/// <summary>What the report made of one record file.</summary>
/// <param name="Path">The file.</param>
/// <param name="Lines">Lines read as records.</param>
/// <param name="InvalidText">Lines skipped because they are not valid UTF-8.</param>
/// <param name="TooLong">Lines skipped because they are longer than <see cref="RecordLoader.MaxLineBytes"/>.</param>
/// <param name="Skipped">Why the whole file was skipped, or null when it was read.</param>
public sealed record RecordFileAccount(string Path, int Lines, int InvalidText, int TooLong, string? Skipped)
{
    /// <summary>Lines that are no JSON object, counted by the queries.</summary>
    public int NotJson { get; set; }
}
