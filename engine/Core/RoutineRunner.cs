/*
 * Starts, resumes and stops the routines of one scene. Start runs a body at once up to its first
 * wait and lists it only if it is still running; Resume then advances the listed routines whose
 * wait is over. Stopping only marks a routine, and Resume drops the marked ones after its walk, so
 * the list never shrinks while it is being walked.
 */
using System.Collections;

namespace Tovenrik.Runtime;

/// <summary>The scene's running routines, resumed once per frame after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _running = new();
    /// <summary>
    /// Routines started while Resume walks _running; they join it after the walk, so they are not
    /// resumed in the pass that started them.
    /// </summary>
    private readonly List<Routine> _added = new();
    private bool _resuming;

    internal RoutineRunner(Scene scene)
    {
        this._scene = scene;
    }

    /// <summary>
    /// Stopped routines still count until the next Resume removes them.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    internal Routine Start(Component host, IEnumerator body)
    {
        if (host.IsDestroyed || !host.Object.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on {host}: its object is inactive.");
        }

        var r = new Routine(host, body);
        // False means the body ended or failed before its first wait, so there is nothing to
        // resume later.
        if (r.Advance(_scene))
        {
            (_resuming ? _added : _running).Add(r);
        }

        return r;
    }

    internal void StopAll(Component host)
    {
        foreach (var r in _running)
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }

        foreach (var r in _added)
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }
    }

    /// <summary>
    /// Matches by the host's object, so it covers the routines of all its components.
    /// </summary>
    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running)
        {
            if (r.Host.Object == obj)
            {
                r.Stop();
            }
        }

        foreach (var r in _added)
        {
            if (r.Host.Object == obj)
            {
                r.Stop();
            }
        }
    }

    internal void Resume()
    {
        _resuming = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                // An earlier routine in this pass may have stopped this one, so IsRunning is read
                // again here.
                if (r.IsRunning && r.IsReady(_scene))
                {
                    r.Advance(_scene);
                }
            }
        }
        finally
        {
            _resuming = false;
        }

        _running.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0)
        {
            foreach (var r in _added)
            {
                // A routine can be stopped between its start and this merge.
                if (r.IsRunning)
                {
                    _running.Add(r);
                }
            }

            _added.Clear();
        }
    }
}
