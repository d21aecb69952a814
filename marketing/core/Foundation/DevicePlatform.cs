namespace Tovenrik.MarketingSDK;

/// <summary>
/// The platform check of the marketing library. The desktop program takes the Android branch; tests and tools set
/// <see cref="Current"/> to exercise the other one, for the thread or async flow they run on (and the tasks it starts).
/// </summary>
public static class DevicePlatform
{
    private static readonly AsyncLocal<MobilePlatform?> Chosen = new();

    /// <summary>The platform the library behaves as on the calling flow; <see cref="MobilePlatform.Android"/> unless set.</summary>
    public static MobilePlatform Current
    {
        get => Chosen.Value ?? MobilePlatform.Android;
        set => Chosen.Value = value;
    }

    public static bool IsIOS => Current == MobilePlatform.IOS;

    public static bool IsAndroid => Current == MobilePlatform.Android;

    /// <summary>Sets <see cref="Current"/> until the returned scope is disposed, then restores the previous value.</summary>
    public static IDisposable Use(MobilePlatform platform)
    {
        var previous = Current;
        Current = platform;
        return new Restore(previous);
    }

    private sealed class Restore(MobilePlatform previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                Current = previous;
            }
        }
    }
}
