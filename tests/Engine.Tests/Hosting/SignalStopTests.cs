/*
 * Checks how SignalStop handles a stop signal by replacing its outside effects: the quit request,
 * the process exit, the clock and the error output. The first signal asks the run to quit and
 * starts a grace timer; after that, disposal, the timer running out or a second signal decides the
 * outcome. Exit codes land in a list instead of ending the test process, and time passes only when
 * a test fires the fake timer.
 */
using System.Runtime.InteropServices;

using Tovenrik.Runtime.Hosting;

namespace Tovenrik.Runtime.Tests.Hosting;

/// <summary>A stop signal ends the run through its shutdown, and the program whatever it waits on.</summary>
public sealed class SignalStopTests
{
    [Fact]
    public void TheFirstSignalAsksTheRunToStopAndARunThatEndsInTimeIsNotCut()
    {
        var clock = new TimerClock();
        var ended = new List<int>();
        var quits = 0;
        var errors = new StringWriter();
        var stop = new SignalStop(() => quits++, clock, ended.Add, errors);

        Assert.True(stop.OnSignal(PosixSignal.SIGTERM));
        Assert.Equal(1, quits);
        Assert.Equal(TimeSpan.FromSeconds(SignalStop.GraceSeconds), clock.DueTime);

        stop.Dispose();
        // Firing after disposal plays the grace time passing once the run has ended: it must
        // neither add an exit code nor write the warning.
        clock.Fire();
        Assert.Empty(ended);
        Assert.Empty(errors.ToString());
        Assert.True(clock.TimerDisposed);
    }

    /// <summary>
    /// The codes follow the shell convention of 128 plus the signal number: SIGTERM is 15, giving
    /// 143, and SIGINT is 2, giving 130.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    public void ARunStuckAfterTheSignalIsEndedAtOnceWhenTheGraceRunsOut(PosixSignal signal, int code)
    {
        var clock = new TimerClock();
        var ended = new List<int>();
        var errors = new StringWriter();
        using var stop = new SignalStop(() => { }, clock, ended.Add, errors);

        stop.OnSignal(signal);
        Assert.Empty(ended);
        clock.Fire();

        Assert.Equal([code], ended);
        Assert.Equal($"[warning] did not stop within {SignalStop.GraceSeconds} s of the signal; ending now", errors.ToString().Trim());
    }

    [Fact]
    public void ASecondSignalEndsTheProgramAtOnce()
    {
        var clock = new TimerClock();
        var ended = new List<int>();
        var quits = 0;
        using var stop = new SignalStop(() => quits++, clock, ended.Add, TextWriter.Null);

        stop.OnSignal(PosixSignal.SIGTERM);
        stop.OnSignal(PosixSignal.SIGTERM);
        // The clock is fired after the forced end as well, so the single 143 below shows that the
        // exit is not reported twice.
        clock.Fire();

        Assert.Equal(1, quits);
        Assert.Equal([143], ended);
    }

    /// <summary>A clock whose one timer fires when the test says.</summary>
    private sealed class TimerClock : TimeProvider
    {
        private TimerCallback? _callback;
        private object? _state;

        public TimeSpan DueTime { get; private set; }

        public bool TimerDisposed { get; private set; }

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            _callback = callback;
            _state = state;
            DueTime = dueTime;
            return new Timer(this);
        }

        public void Fire()
        {
            if (!TimerDisposed)
            {
                _callback?.Invoke(_state);
            }
        }

        private sealed class Timer(TimerClock clock) : ITimer
        {
            /// <summary>
            /// Accepts the change without recording it, so DueTime shows only the value given at
            /// creation.
            /// </summary>
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose() => clock.TimerDisposed = true;

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }
}
