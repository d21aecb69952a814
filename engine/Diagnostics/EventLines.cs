namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// The current host's event lines (<see cref="HostContext.EventLines"/>): one JSON object per line on the host's
/// standard output, for tools and tests that follow a run (on by default in headless runs, and with --events in a
/// window). With no host current, nothing is written.
/// </summary>
public static class EventLines
{
    /// <summary>Whether the current host writes event lines; switching them on needs a host.</summary>
    public static bool Enabled
    {
        get => HostContext.Current?.EventLines.Enabled ?? false;
        set
        {
            if (HostContext.Current is { } host)
            {
                host.EventLines.Enabled = value;
            }
            else if (value)
            {
                HostContext.RequireCurrent("EventLines.Enabled");
            }
        }
    }

    /// <summary>
    /// Writes one line from name/value pairs to the current host's output; values are numbers, bools, text, or
    /// name/value pairs written as a JSON object (see <see cref="EventLineWriter.Format"/>).
    /// </summary>
    public static void Write(params (string Name, object? Value)[] fields) => HostContext.Current?.EventLines.Write(fields);
}
