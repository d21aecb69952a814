using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Hosting;

/// <summary>
/// What a program on the runtime's host does on the desktop's "please stop" (SIGTERM) and on Ctrl+C (SIGINT): the first asks the run to
/// end after its current frame, so the normal shutdown runs (settings flushed, window place kept, the closing line).
/// Whatever the program waits on, it still ends: when the run has not ended <see cref="GraceSeconds"/> after the
/// signal (a frame stuck on something that never comes), or when a second signal comes, it ends at once with the
/// signal's usual exit code (143 for SIGTERM, 130 for SIGINT) and one line on standard error.
/// </summary>
internal sealed class SignalStop : IDisposable
{
    /// <summary>Seconds the run has to end by itself after the first signal.</summary>
    public const int GraceSeconds = 5;

    private readonly Action _requestQuit;
    private readonly TimeProvider _clock;
    private readonly Action<int> _endNow;
    private readonly TextWriter _errors;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private ITimer? _grace;
    private bool _asked;
    private bool _done;

    /// <param name="requestQuit">Asks the run to end after its frame.</param>
    /// <param name="clock">The clock of the grace period (the system's in the program).</param>
    /// <param name="endNow">Ends the process with a code (<see cref="Environment.Exit"/> in the program).</param>
    /// <param name="errors">Where the one line goes.</param>
    public SignalStop(Action requestQuit, TimeProvider clock, Action<int> endNow, TextWriter errors)
    {
        _requestQuit = requestQuit;
        _clock = clock;
        _endNow = endNow;
        _errors = errors;
    }

    /// <summary>Handles SIGTERM and SIGINT for the program until disposed; its one line goes to <paramref name="errors"/> (the process's standard error when null).</summary>
    public static SignalStop Install(Action requestQuit, TextWriter? errors = null)
    {
        var stop = new SignalStop(requestQuit, TimeProvider.System, Environment.Exit, errors ?? Console.Error);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            stop._registrations.Add(PosixSignalRegistration.Create(signal, c => c.Cancel = stop.OnSignal(c.Signal)));
        }

        return stop;
    }

    /// <summary>Takes a signal; returns true (the runtime's default is not wanted: this class ends the program).</summary>
    public bool OnSignal(PosixSignal signal)
    {
        var code = signal == PosixSignal.SIGINT ? 130 : 143;
        lock (_gate)
        {
            if (_done)
            {
                return true;
            }

            if (!_asked)
            {
                _asked = true;
                _grace = _clock.CreateTimer(_ => EndNow(code, $"did not stop within {GraceSeconds} s of the signal; ending now"), null, TimeSpan.FromSeconds(GraceSeconds), Timeout.InfiniteTimeSpan);
                _requestQuit();
                return true;
            }
        }

        EndNow(code, "a second signal; ending now");
        return true;
    }

    /// <summary>The run has ended: no signal ends the program from here on.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _done = true;
            _grace?.Dispose();
            _grace = null;
        }

        foreach (var r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }

    private void EndNow(int code, string why)
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }

            _done = true;
        }

        try
        {
            _errors.WriteLine($"[warning] {why}");
        }
        catch (IOException)
        {
        }

        _endNow(code);
    }
}
