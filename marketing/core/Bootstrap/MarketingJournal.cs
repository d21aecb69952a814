using System.Globalization;
using System.Text;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The last things the marketing library did, for developer tools (the overlay's marketing page, event lines): analytics
/// events and user properties as the analytics manager sent them, interstitial requests and ad closes. Recording keeps
/// references only (no text is built until an entry is read), so it costs nothing on the library's hot paths. The
/// journal is the current scene's (<see cref="Tovenrik.Runtime.Scene.Current"/>): each scene keeps its own; outside any
/// scene nothing is recorded and there is nothing to read.
/// </summary>
public static class MarketingJournal
{
    /// <summary>Entries kept; older ones are overwritten.</summary>
    public const int Capacity = 32;

    /// <summary>What an entry records.</summary>
    public enum EntryKind
    {
        /// <summary>An analytics event: <see cref="Entry.Name"/> is its key, the parameters its list.</summary>
        Event,

        /// <summary>An analytics user property: <see cref="Entry.Name"/> is its name, <see cref="Entry.Text"/> its value.</summary>
        UserProperty,

        /// <summary>The game asked for an interstitial: <see cref="Entry.Text"/> says what the ad manager did.</summary>
        InterstitialRequest,

        /// <summary>A full-screen ad closed: <see cref="Entry.Name"/> is its format, <see cref="Entry.Text"/> its outcome.</summary>
        AdClosed,
    }

    /// <summary>Raised for every new entry of the current scene (only developer tools subscribe; subscribing needs a scene).</summary>
    public static event Action<Entry>? OnEntry
    {
        add => MarketingState.Writable("MarketingJournal.OnEntry").Journal.OnEntry += value;
        remove
        {
            if (MarketingState.Current is { } state)
            {
                state.Journal.OnEntry -= value;
            }
        }
    }

    /// <summary>True while a developer tool listens to the current scene's journal (worth building entry texts for).</summary>
    public static bool HasListeners => MarketingState.Current?.Journal.OnEntry is not null;

    /// <summary>Number of entries held (at most <see cref="Capacity"/>).</summary>
    public static int Count => MarketingState.Current?.Journal.Count ?? 0;

    /// <summary>Records an entry in the current scene's journal (nothing outside any scene).</summary>
    public static void Add(EntryKind kind, string name, string? text = null, IReadOnlyList<EventParameter>? parameters = null) =>
        MarketingState.Current?.Journal.Add(new Entry(kind, name, text, parameters));

    /// <summary>Copies the last <paramref name="max"/> entries into <paramref name="into"/>, oldest first.</summary>
    public static void CopyLast(int max, List<Entry> into) => MarketingState.Current?.Journal.CopyLast(max, into);

    /// <summary>Forgets every entry of the current scene (tests).</summary>
    public static void Clear() => MarketingState.Current?.Journal.Clear();

    /// <summary>One journal entry.</summary>
    public readonly record struct Entry(EntryKind Kind, string Name, string? Text, IReadOnlyList<EventParameter>? Parameters)
    {
        /// <summary>The text and the parameters as "name=value" pairs, separated by commas.</summary>
        public string Detail
        {
            get
            {
                var sb = new StringBuilder(Text ?? string.Empty);
                if (Parameters is { } ps)
                {
                    foreach (var p in ps)
                    {
                        if (sb.Length > 0)
                        {
                            sb.Append(", ");
                        }

                        sb.Append(p.Name).Append('=').Append(Convert.ToString(p.Value, CultureInfo.InvariantCulture));
                    }
                }

                return sb.ToString();
            }
        }
    }
}
