namespace Tovenrik.Runtime.Platform;

/// <summary>Opens an address in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/>, which the caller has checked with <see cref="UrlOpener.IsOpenable"/>. True when handed over.</summary>
    bool Open(string address);
}
