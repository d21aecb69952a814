using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

// The frame: the steps of Tick in their order, and the passes over every live component that the backend asks for.
public sealed partial class Scene
{
    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds (see the class remarks for the order).</summary>
    public void Tick(double unscaledDelta)
    {
        if (IsAppPaused)
        {
            // A paused (minimised) application does not advance: its clocks stand still.
            return;
        }

        // 1. The clock advances.
        BeginFrame(unscaledDelta);

        // 2. Input is read.
        RunStep(FramePart.Update, static s => s.InputModule?.ReadInput(s));

        // 3. First-frame calls.
        RunStep(FramePart.Update, static s => s.RunStarts());

        // 4. Physics, once per fixed step owed.
        RunStep(FramePart.Physics, static s => s.RunPhysicsSteps());

        // 5. Interface pointer events.
        RunStep(FramePart.Interface, static s => s.PointerModule?.DispatchPointerEvents(s));

        // 6. Per-frame calls.
        RunStep(FramePart.Update, static s => s._updateList.CallEach(default(UpdateMoment)));

        // 7. Waiting routines resume.
        RunStep(FramePart.Update, static s => s.Routines.Resume());

        // 8. Tweens and delayed calls advance.
        RunStep(FramePart.Update, static s => s.TweenModule?.Advance(s, s.Time.ScaledDelta, s.Time.UnscaledDeltaTime));

        // 9. Late per-frame calls, then interface layout.
        RunStep(FramePart.Update, static s => s._lateList.CallEach(default(LateUpdateMoment)));
        RunStep(FramePart.Interface, static s => s.LayoutModule?.Layout(s));

        // 10. End-of-frame destroys.
        RunStep(FramePart.Update, static s => s.FlushDestroys());
    }

    /// <summary>Runs the immediate interface pass of every live component (the window backend calls it while drawing).</summary>
    public void RunImmediateGui() => _liveList.CallEach(default(ImmediateGuiMoment));

    /// <summary>Pauses or resumes the application: every live component gets its pause moment; while paused, frames do not advance time.</summary>
    public void SetAppPaused(bool paused)
    {
        if (IsAppPaused == paused)
        {
            return;
        }

        IsAppPaused = paused;
        _liveList.CallEach(new AppPauseMoment(paused));
    }

    private void BeginFrame(double unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        Log.CurrentFrame = Time.FrameCount;
    }

    /// <summary>Runs one step of the frame; with the profiler on, its time counts towards <paramref name="part"/>.</summary>
    private void RunStep(FramePart part, Action<Scene> step)
    {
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
