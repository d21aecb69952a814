/*
 * Takes objects and components through creation, enabling, first-frame calls and destruction.
 * BringAlive gives a tree its scene and creates its active components, which then queue for
 * RunStarts; that frame step enters them in the per-frame lists and calls OnStart. FlushDestroys,
 * the last step, empties the destroy queues and compacts the lists. Each component's flags are set
 * before the moment they guard, so a moment that leads back into this code does not run twice.
 */
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime;

// Lifecycle bookkeeping: bringing trees alive, enable and disable moments, first-frame calls, destroys.
public sealed partial class Scene
{
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void BringAlive(SceneObject root)
    {
        // First give the whole tree its scene, so creation moments can reach any object in it.
        SetSceneRecursive(root);
        // Must come before CreateRecursive, which skips the components of objects that are not
        // active in the hierarchy.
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

    /// <summary>
    /// Parents are created before their children. Components of an inactive object are left until
    /// OnActivationChanged brings them alive.
    /// </summary>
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
        // An index loop, with the count read on each turn, because creation calls may attach or
        // remove children meanwhile.
        for (var i = 0; i < children.Count; i++)
        {
            CreateRecursive(children[i].Object);
        }
    }

    /// <summary>
    /// On an inactive object nothing happens yet; creation waits for its activation.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (c.Object.ActiveInHierarchy)
        {
            BringComponentAlive(c);
        }
    }

    /// <summary>
    /// Runs the stages a component still lacks: creation, enabling, queueing for its start. A flag
    /// guards each stage, so calling it again, as each activation does, repeats none that is done.
    /// </summary>
    private void BringComponentAlive(Component c)
    {
        if (c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (!c.CreateCalled)
        {
            c.CreateCalled = true;
            c.TypeInfo = ComponentTypeInfo.Of(c.GetType());
            _liveList.Add(c);
            Call(c, static x => x.OnCreate(), "OnCreate");
            // OnCreate may have destroyed the component or deactivated its object; the remaining
            // stages must then not run.
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.Live)
        {
            c.Live = true;
            Call(c, static x => x.OnEnabled(), "OnEnabled");
        }

        // A disabled component is queued too; RunStarts holds it back until it is enabled.
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
            _startsDirty = true;
        }
    }

    /// <summary>
    /// Before creation a change needs no call, since BringComponentAlive reads Enabled itself. Live
    /// remembers which moment came last, so OnEnabled and OnDisabled alternate.
    /// </summary>
    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.CreateCalled || c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled && !c.Live)
        {
            c.Live = true;
            Call(c, static x => x.OnEnabled(), "OnEnabled");
        }
        else if (!c.Enabled && c.Live)
        {
            c.Live = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }
    }

    internal void OnActivationChanged(SceneObject o, bool active)
    {
        var list = o.ComponentList;
        if (active)
        {
            // A copy, since the moments called here may add or remove components.
            foreach (var c in list.ToArray())
            {
                BringComponentAlive(c);
            }
        }
        else
        {
            // Deactivating the object ends its routines for good, and activating it again does not
            // restart them. Disabling a single component, in OnComponentEnabledChanged, leaves its
            // routines running.
            Routines.StopAllOn(o);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Live)
                {
                    c.Live = false;
                    Call(c, static x => x.OnDisabled(), "OnDisabled");
                }
            }
        }
    }

    private void RunStarts()
    {
        // Loops so components created by first-frame calls start in the same pass.
        var guard = 0;
        // Each round handles what the round before queued. The limit of 64 ends a chain in which
        // every OnStart creates another component; the rest stay queued for the next frame.
        while (_startsDirty && guard++ < 64)
        {
            _startsDirty = false;
            // The queue is moved into a reused list, because OnStart may add to _pendingStart
            // during the walk.
            var batch = _startBatch;
            batch.Clear();
            batch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed)
                {
                    c.PendingStart = false;
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Waits until it is enabled on an active object.
                    _pendingStart.Add(c);
                    continue;
                }

                c.PendingStart = false;
                c.Started = true;
                // Not null here: BringComponentAlive sets TypeInfo before it queues a component.
                var info = c.TypeInfo!;
                if (info.HasUpdate)
                {
                    // This step comes before the physics and per-frame steps, so a component that
                    // starts now can get those calls in the same frame.
                    _updateList.Add(c);
                }

                if (info.HasLateUpdate)
                {
                    _lateList.Add(c);
                }

                if (info.HasPhysicsStep)
                {
                    _physicsList.Add(c);
                }

                Call(c, static x => x.OnStart(), "OnStart");
            }
        }

        // Components still waiting for enable are retried each frame; keep the flag so they are seen.
        if (_pendingStart.Count > 0)
        {
            _startsDirty = true;
        }
    }

    private void FlushDestroys()
    {
        if (_destroyComponentQueue.Count > 0)
        {
            // Copied and cleared first, so a component queued by the moments below waits for the
            // next flush. An object they queue is still taken in this one, as its queue is read
            // afterwards.
            var cs = _destroyComponentQueue.ToArray();
            _destroyComponentQueue.Clear();
            foreach (var c in cs)
            {
                DestroyComponentNow(c);
            }
        }

        if (_destroyQueue.Count > 0)
        {
            var os = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in os)
            {
                DestroyNow(o);
            }
        }

        // Compacted last, when the destroys above have marked their removals and this step is not
        // walking the lists.
        _updateList.Compact();
        _lateList.Compact();
        _physicsList.Compact();
        _liveList.Compact();
    }

    private void DestroyNow(SceneObject obj)
    {
        // An object may be queued twice, or have gone already with its parent.
        if (obj.IsDestroyed)
        {
            return;
        }

        // Two passes: the whole tree gets its OnDisabled calls before the first OnDestroyed, so no
        // component is torn down while others in the tree are still live.
        DisableRecursive(obj);
        DestroyedRecursive(obj);
        if (obj.Transform.Parent is null)
        {
            _roots.Remove(obj);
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
            if (c.Live)
            {
                c.Live = false;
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
        // Set before the components' moments, so OnDestroyed already sees its object as destroyed.
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList.ToArray())
        {
            MarkDestroyed(c);
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyedRecursive(child.Object);
        }

        // Cleared last, so the OnDestroyed calls of this object and its children can still reach
        // the scene through it.
        o.Scene = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Stops only this component's routines; others on the same object go on.
        StopAllRoutinesOf(c);
        if (c.Live)
        {
            c.Live = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }

        MarkDestroyed(c);
        c.Object.RemoveComponentEntry(c);
    }

    private void StopAllRoutinesOf(Component c) => Routines.StopAll(c);

    private void MarkDestroyed(Component c)
    {
        // A component that never had its OnCreate, for instance on an object that was never
        // active, gets no OnDestroyed either.
        var wasCreated = c.CreateCalled;
        c.IsDestroyed = true;
        if (wasCreated)
        {
            Call(c, static x => x.OnDestroyed(), "OnDestroyed");
        }

        // Only tells the lists that something was removed; FlushDestroys compacts them afterwards.
        _updateList.MarkRemoved();
        _lateList.MarkRemoved();
        _physicsList.MarkRemoved();
        _liveList.MarkRemoved();
    }

    /// <summary>
    /// Runs one moment and logs an exception under the component and moment name without passing it
    /// on, so a failing component does not keep the others from their calls. The flags set before
    /// the call stay set.
    /// </summary>
    private void Call(Component c, Action<Component> moment, string name)
    {
        // A moment called from outside a frame (an object added or destroyed by a host, a test) runs with its scene current.
        using var scope = Enter();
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
