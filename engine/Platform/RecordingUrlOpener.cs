using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>Records the addresses it is asked to open and opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>The addresses handed over, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string address)
    {
        _opened.Add(address);
        Log.Info($"address to open: {address}");
        return true;
    }
}
