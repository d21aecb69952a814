using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

// The frame: the steps of Tick in their order, and the passes over every live component that the backend asks for.
public sealed partial class Scene
{
    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds: the steps of <see cref="FrameStep"/>, from <see cref="FrameStep.Clock"/> to <see cref="FrameStep.Destroys"/>.</summary>
    public void Tick(double unscaledDelta)
    {
        if (IsAppPaused)
        {
            // A paused (minimised) application does not advance: its clocks stand still.
            return;
        }

        using var scope = Enter();

        // The steps of FrameStep, in its order.
        CurrentStep = FrameStep.Clock;
        Time.BeginFrame(unscaledDelta);
        if (Host is { } host)
        {
            host.LastFrame = Time.FrameCount;
        }

        RunStep(FrameStep.Input, FramePart.Update, static s => s.InputModule?.ReadInput(s));
        RunStep(FrameStep.FirstFrameCalls, FramePart.Update, static s => s.RunStarts());
        RunStep(FrameStep.Physics, FramePart.Physics, static s => s.RunPhysicsSteps());
        RunStep(FrameStep.PointerEvents, FramePart.Interface, static s => s.PointerModule?.DispatchPointerEvents(s));
        RunStep(FrameStep.PerFrameCalls, FramePart.Update, static s => s._updateList.CallEach(default(UpdateMoment)));
        RunStep(FrameStep.Routines, FramePart.Update, static s => s.Routines.Resume());
        RunStep(FrameStep.Tweens, FramePart.Update, static s => s.TweenModule?.Advance(s, s.Time.ScaledDelta, s.Time.UnscaledDeltaTime));
        RunStep(FrameStep.LateCallsAndLayout, FramePart.Update, static s => s._lateList.CallEach(default(LateUpdateMoment)));
        RunStep(FrameStep.LateCallsAndLayout, FramePart.Interface, static s => s.LayoutModule?.Layout(s));
        RunStep(FrameStep.Destroys, FramePart.Update, static s => s.FlushDestroys());
    }

    /// <summary>The frame step running now, or the last one that ran (<see cref="FrameStep.Destroys"/> between frames).</summary>
    public FrameStep CurrentStep { get; private set; } = FrameStep.Destroys;

    /// <summary>Runs the immediate interface pass of every live component (the window backend calls it while drawing).</summary>
    public void RunImmediateGui()
    {
        using var scope = Enter();
        _liveList.CallEach(default(ImmediateGuiMoment));
    }

    /// <summary>Pauses or resumes the application: every live component gets its pause moment; while paused, frames do not advance time.</summary>
    public void SetAppPaused(bool paused)
    {
        if (IsAppPaused == paused)
        {
            return;
        }

        IsAppPaused = paused;
        using var scope = Enter();
        _liveList.CallEach(new AppPauseMoment(paused));
    }

    /// <summary>Runs (part of) one step of the frame; with the profiler on, its time counts towards <paramref name="part"/>.</summary>
    private void RunStep(FrameStep frameStep, FramePart part, Action<Scene> step)
    {
        CurrentStep = frameStep;
        if (!Profiler.Enabled)
        {
            step(this);
            return;
        }

        var mark = FrameProfiler.Now();
        step(this);
        Profiler.Add(part, mark);
    }

    private void RunPhysicsSteps()
    {
        var steps = Time.Stepper.Advance(Time.ScaledDelta);
        Time.PhysicsStepsThisFrame = steps;
        for (var s = 0; s < steps; s++)
        {
            Time.InPhysicsStep = true;
            try
            {
                _physicsList.CallEach(default(PhysicsStepMoment));
                PhysicsModule?.Step(this, Time.FixedDeltaTime);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
    }
}
