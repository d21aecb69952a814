namespace Tovenrik.MarketingSDK;

/// <summary>
/// The platform check of the marketing library. The desktop program takes the Android branch; tests and tools set
/// <see cref="Current"/> to exercise the other one.
/// </summary>
public static class DevicePlatform
{
    /// <summary>The platform the library behaves as; <see cref="MobilePlatform.Android"/> unless set.</summary>
    public static MobilePlatform Current { get; set; } = MobilePlatform.Android;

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
