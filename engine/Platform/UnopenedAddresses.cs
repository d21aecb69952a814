using System.Collections.Concurrent;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Addresses of a scene that could not be handed to a browser, oldest first: those its opener refused at once and
/// those whose opener reported a failure afterwards. <see cref="Add"/> may be called from any thread; the game takes
/// them on the main thread (<see cref="TryTake"/>) to show the player where the page is.
/// </summary>
public sealed class UnopenedAddresses
{
    private readonly ConcurrentQueue<string> _addresses = new();

    /// <summary>Notes that <paramref name="address"/> could not be opened; safe from any thread.</summary>
    public void Add(string address)
    {
        if (!string.IsNullOrEmpty(address))
        {
            _addresses.Enqueue(address);
        }
    }

    /// <summary>Takes the oldest address not yet taken; false when there is none.</summary>
    public bool TryTake(out string address)
    {
        if (_addresses.TryDequeue(out var a))
        {
            address = a;
            return true;
        }

        address = string.Empty;
        return false;
    }
}
