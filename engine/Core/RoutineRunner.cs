using System.Collections;

namespace Tovenrik.Runtime;

/// <summary>The scene's running routines, resumed once per frame after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    private bool resuming;

    internal RoutineRunner(Scene scene)
    {
        this.scene = scene;
    }

    public int Count => running.Count + added.Count;

    internal Routine Start(Component host, IEnumerator body)
    {
        if (host.IsDestroyed || !host.Object.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on {host}: its object is inactive.");
        }

        var r = new Routine(host, body);
        if (r.Advance(scene))
        {
            (resuming ? added : running).Add(r);
        }

        return r;
    }

    internal void StopAll(Component host)
    {
        foreach (var r in running)
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }

        foreach (var r in added)
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running)
        {
            if (r.Host.Object == obj)
            {
                r.Stop();
            }
        }

        foreach (var r in added)
        {
            if (r.Host.Object == obj)
            {
                r.Stop();
            }
        }
    }

    internal void Resume()
    {
        resuming = true;
        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.IsRunning && r.IsReady(scene))
                {
                    r.Advance(scene);
                }
            }
        }
        finally
        {
            resuming = false;
        }

        running.RemoveAll(static r => !r.IsRunning);
        if (added.Count > 0)
        {
            foreach (var r in added)
            {
                if (r.IsRunning)
                {
                    running.Add(r);
                }
            }

            added.Clear();
        }
    }
}
