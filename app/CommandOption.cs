namespace KitchenFling.App;

/// <summary>One option of the command line: its name, the name of its value (null for a switch), its help and how it is applied.</summary>
/// <param name="Name">The option as typed, for example "--level".</param>
/// <param name="ValueName">The value's name in the usage text, or null for an option without a value.</param>
/// <param name="Help">One line of help.</param>
/// <param name="Apply">Sets the option from its value (null when missing); returns an error message, or null.</param>
/// <param name="Aliases">Other spellings.</param>
/// <param name="MoreHelp">Further help lines, indented under the first.</param>
public sealed record CommandOption(string Name, string? ValueName, string Help, Func<AppOptions, string?, string?> Apply, IReadOnlyList<string> Aliases, IReadOnlyList<string> MoreHelp);
