using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

// Lifecycle bookkeeping: bringing trees alive, enable and disable moments, first-frame calls, destroys.
public sealed partial class Scene
{
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void BringAlive(SceneObject root)
    {
        // First give the whole tree its scene, so creation moments can reach any object in it.
        SetSceneRecursive(root);
        root.RefreshActiveFromParent();
        CreateRecursive(root);
    }

    private void SetSceneRecursive(SceneObject o)
    {
        o.Scene = this;
        foreach (var c in o.Transform.Children)
        {
            SetSceneRecursive(c.Object);
        }
    }

    private void CreateRecursive(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (o.ActiveInHierarchy)
        {
            // A snapshot: creation calls may add or destroy components of this object.
            foreach (var c in o.ComponentList.ToArray())
            {
                BringComponentAlive(c);
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CreateRecursive(children[i].Object);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Object.ActiveInHierarchy)
        {
            BringComponentAlive(c);
        }
    }

    private void BringComponentAlive(Component c)
    {
        if (c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (!c.created)
        {
            c.created = true;
            c.typeInfo = ComponentTypeInfo.Of(c.GetType());
            liveList.Add(c);
            Call(c, static x => x.OnCreate(), "OnCreate");
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.live)
        {
            c.live = true;
            Call(c, static x => x.OnEnabled(), "OnEnabled");
        }

        if (!c.started && !c.pendingStart)
        {
            c.pendingStart = true;
            pendingStart.Add(c);
            startsDirty = true;
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.created || c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled && !c.live)
        {
            c.live = true;
            Call(c, static x => x.OnEnabled(), "OnEnabled");
        }
        else if (!c.Enabled && c.live)
        {
            c.live = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }
    }

    internal void OnActivationChanged(SceneObject o, bool active)
    {
        var list = o.ComponentList;
        if (active)
        {
            foreach (var c in list.ToArray())
            {
                BringComponentAlive(c);
            }
        }
        else
        {
            Routines.StopAllOn(o);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.live)
                {
                    c.live = false;
                    Call(c, static x => x.OnDisabled(), "OnDisabled");
                }
            }
        }
    }

    private void RunStarts()
    {
        // Loops so components created by first-frame calls start in the same pass.
        var guard = 0;
        while (startsDirty && guard++ < 64)
        {
            startsDirty = false;
            var batch = startBatch;
            batch.Clear();
            batch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed)
                {
                    c.pendingStart = false;
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Waits until it is enabled on an active object.
                    pendingStart.Add(c);
                    continue;
                }

                c.pendingStart = false;
                c.started = true;
                var info = c.typeInfo!;
                if (info.HasUpdate)
                {
                    updateList.Add(c);
                }

                if (info.HasLateUpdate)
                {
                    lateList.Add(c);
                }

                if (info.HasPhysicsStep)
                {
                    physicsList.Add(c);
                }

                Call(c, static x => x.OnStart(), "OnStart");
            }
        }

        // Components still waiting for enable are retried each frame; keep the flag so they are seen.
        if (pendingStart.Count > 0)
        {
            startsDirty = true;
        }
    }

    private void FlushDestroys()
    {
        if (destroyComponentQueue.Count > 0)
        {
            var cs = destroyComponentQueue.ToArray();
            destroyComponentQueue.Clear();
            foreach (var c in cs)
            {
                DestroyComponentNow(c);
            }
        }

        if (destroyQueue.Count > 0)
        {
            var os = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in os)
            {
                DestroyNow(o);
            }
        }

        updateList.Compact();
        lateList.Compact();
        physicsList.Compact();
        liveList.Compact();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        DisableRecursive(obj);
        DestroyedRecursive(obj);
        if (obj.Transform.Parent is null)
        {
            roots.Remove(obj);
        }
        else
        {
            obj.Transform.DetachFromParentSilently();
        }
    }

    private void DisableRecursive(SceneObject o)
    {
        Routines.StopAllOn(o);
        foreach (var c in o.ComponentList)
        {
            if (c.live)
            {
                c.live = false;
                Call(c, static x => x.OnDisabled(), "OnDisabled");
            }
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DisableRecursive(child.Object);
        }
    }

    private void DestroyedRecursive(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList.ToArray())
        {
            MarkDestroyed(c);
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyedRecursive(child.Object);
        }

        o.Scene = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        StopAllRoutinesOf(c);
        if (c.live)
        {
            c.live = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }

        MarkDestroyed(c);
        c.Object.RemoveComponentEntry(c);
    }

    private void StopAllRoutinesOf(Component c) => Routines.StopAll(c);

    private void MarkDestroyed(Component c)
    {
        var wasCreated = c.created;
        c.IsDestroyed = true;
        if (wasCreated)
        {
            Call(c, static x => x.OnDestroyed(), "OnDestroyed");
        }

        updateList.MarkRemoved();
        lateList.MarkRemoved();
        physicsList.MarkRemoved();
        liveList.MarkRemoved();
    }

    private static void Call(Component c, Action<Component> moment, string name)
    {
        try
        {
            moment(c);
        }
        catch (Exception e)
        {
            Log.Unhandled(e, $"{c}.{name}");
        }
    }
}
