using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Physics;

// Contacts and the messages sent for them and for trigger overlaps.
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- contacts

    private void OnBeginCollide(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        if (!_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2))
        {
            return;
        }

        if (c1.Jbody != a.Body1)
        {
            (c1, c2) = (c2, c1);
        }

        var m1 = c1.EffectiveMaterial;
        var m2 = c2.EffectiveMaterial;
        cd.Friction = (m1.Friction + m2.Friction) * 0.5f;
        cd.Restitution = MathF.Max(m1.Bounciness, m2.Bounciness);

        // The event is raised on both bodies of the pair; keep one entry. The solver recycles arbiters, so an entry
        // for the same arbiter but another shape pair is stale and is replaced.
        var entry = new PendingContact(a, cd.Key.Key1, cd.Key.Key2, c1, c2, ToN(a.Body2.Velocity) - ToN(a.Body1.Velocity))
        {
            Snapshot = TakeSnapshot(a),
        };
        for (var i = 0; i < _pendingContacts.Count; i++)
        {
            var p = _pendingContacts[i];
            if (ReferenceEquals(p.Arbiter, a))
            {
                if (p.Key1 != entry.Key1 || p.Key2 != entry.Key2)
                {
                    _pendingContacts[i] = entry;
                }

                return;
            }
        }

        _pendingContacts.Add(entry);
    }

    private void OnEndCollide(Arbiter a)
    {
        for (var i = _pendingContacts.Count - 1; i >= 0; i--)
        {
            var pc = _pendingContacts[i];
            if (!ReferenceEquals(pc.Arbiter, a))
            {
                continue;
            }

            _pendingContacts.RemoveAt(i);

            // Not reported yet. A body with continuous collision can be stopped at a surface by a predicted contact
            // that begins and ends within one step; its begin message still goes out with this step's messages when
            // the surfaces touched or the solver took the speed at which they closed in.
            if (a.Handle.IsZero || pc.C1.Shape is null || pc.C2.Shape is null || !(a.Body1.EnableCcd || a.Body2.EnableCcd))
            {
                continue;
            }

            ref var cd = ref a.Handle.Data;
            if (cd.Key.Key1 != pc.Key1 || cd.Key.Key2 != pc.Key2)
            {
                continue;
            }

            if (TryCollectPoints(a, _endedPoints, out var start, out var count))
            {
                _endedTouches.Add(pc);
                _endedRanges.Add((start, count));
            }
            else if (pc.Snapshot.Count == 0)
            {
                // A predicted contact that never had points: ask the narrow phase how close the shapes came.
                if (TryClosestContact(a, pc, out var contact))
                {
                    start = _endedPoints.Count;
                    _endedPoints.Add(contact);
                    _endedTouches.Add(pc);
                    _endedRanges.Add((start, 1));
                }
            }
            else if (LostClosingSpeed(a, pc.Snapshot))
            {
                start = _endedPoints.Count;
                for (var k = 0; k < pc.Snapshot.Count; k++)
                {
                    _endedPoints.Add(pc.Snapshot[k]);
                }

                _endedTouches.Add(pc);
                _endedRanges.Add((start, pc.Snapshot.Count));
            }
        }
    }

    private void PurgeContacts(Collider c)
    {
        for (var i = _pendingContacts.Count - 1; i >= 0; i--)
        {
            var p = _pendingContacts[i];
            if (p.C1 == c || p.C2 == c)
            {
                _pendingContacts.RemoveAt(i);
            }
        }

        for (var i = _endedTouches.Count - 1; i >= 0; i--)
        {
            var p = _endedTouches[i];
            if (p.C1 == c || p.C2 == c)
            {
                _endedTouches.RemoveAt(i);
                _endedRanges.RemoveAt(i);
            }
        }
    }

    private void CollectContacts()
    {
        _contactEvents.Clear();
        _contactPoints.Clear();
        for (var i = 0; i < _endedTouches.Count; i++)
        {
            var (from, n) = _endedRanges[i];
            var start = _contactPoints.Count;
            for (var j = 0; j < n; j++)
            {
                _contactPoints.Add(_endedPoints[from + j]);
            }

            InsertSorted(new ContactEvent(_endedTouches[i], start, n));
        }

        _endedTouches.Clear();
        _endedRanges.Clear();
        _endedPoints.Clear();
        var keep = 0;
        for (var i = 0; i < _pendingContacts.Count; i++)
        {
            var pc = _pendingContacts[i];
            if (pc.Arbiter.Handle.IsZero || pc.C1.Shape is null || pc.C2.Shape is null)
            {
                continue;
            }

            ref var cd = ref pc.Arbiter.Handle.Data;
            if (cd.Key.Key1 != pc.Key1 || cd.Key.Key2 != pc.Key2)
            {
                // The arbiter went back to the solver's pool without an end event: drop the entry.
                continue;
            }

            if (!TryCollectPoints(pc.Arbiter, _contactPoints, out var start, out var count))
            {
                // Still apart. A contact that began without points takes them once it has some; one that had points
                // keeps those from its start, with the speed at which the pair was closing in then.
                _pendingContacts[keep++] = pc.Snapshot.Count > 0 ? pc : pc with { Snapshot = TakeSnapshot(pc.Arbiter) };
                continue;
            }

            InsertSorted(new ContactEvent(pc, start, count));
        }

        _pendingContacts.RemoveRange(keep, _pendingContacts.Count - keep);
    }

    private void InsertSorted(in ContactEvent ev)
    {
        var k = _contactEvents.Count;
        _contactEvents.Add(ev);
        while (k > 0 && CompareContacts(_contactEvents[k - 1], ev) > 0)
        {
            _contactEvents[k] = _contactEvents[k - 1];
            k--;
        }

        _contactEvents[k] = ev;
    }

    /// <summary>
    /// For a predicted contact without points: true when the shapes ended within a few centimetres and the solver took
    /// at least half of their closing speed, with the closest points as the contact.
    /// </summary>
    private static bool TryClosestContact(Arbiter a, in PendingContact pc, out RawContact contact)
    {
        contact = default;
        var then = pc.RelativeVelocity21;
        var now = ToN(a.Body2.Velocity) - ToN(a.Body1.Velocity);
        if (then.LengthSquared() < 0.01f || now.LengthSquared() > then.LengthSquared() * 0.25f)
        {
            return false;
        }

        var sa = pc.C1.Shape!;
        var sb = pc.C2.Shape!;
        var oa = a.Body1.Orientation;
        var ob = a.Body2.Orientation;
        var pa = a.Body1.Position;
        var pb = a.Body2.Position;
        if (NarrowPhase.Distance(in sa, in sb, in oa, in ob, in pa, in pb, out var pointA, out var pointB, out var normal, out var distance))
        {
            if (distance > 0.05f)
            {
                return false;
            }

            contact = new RawContact((ToN(pointA) + ToN(pointB)) * 0.5f, ToN(normal), distance);
            return true;
        }

        // Overlapping: the line between the bodies stands in for the normal.
        var d = ToN(pb) - ToN(pa);
        contact = new RawContact((ToN(pa) + ToN(pb)) * 0.5f, d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY, 0f);
        return true;
    }

    /// <summary>True when the pair closed in on each other at the snapshot and much less so now: the solver pushed them apart.</summary>
    private static bool LostClosingSpeed(Arbiter a, in BeginSnapshot snap)
    {
        if (snap.Count == 0 || snap.Closing < 0.1f)
        {
            return false;
        }

        var v21 = ToN(a.Body2.Velocity) - ToN(a.Body1.Velocity);
        var closingNow = -Vector3.Dot(v21, snap.Normal);
        return closingNow < snap.Closing * 0.5f;
    }

    private static BeginSnapshot TakeSnapshot(Arbiter a)
    {
        var snap = default(BeginSnapshot);
        ref var cd = ref a.Handle.Data;
        var p1 = a.Body1.Position;
        var p2 = a.Body2.Position;
        var v21 = ToN(a.Body2.Velocity) - ToN(a.Body1.Velocity);
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0)
            {
                continue;
            }

            var point = ReadContact(ref ContactAt(ref cd, k), p1, p2);

            // The contact pushes body 2 along +n, so body 2 closes the gap while it moves along -n relative to body 1.
            var closing = -Vector3.Dot(v21, point.NormalTo2);
            if (snap.Count == 0)
            {
                snap.Closing = closing;
                snap.Normal = point.NormalTo2;
            }

            snap.Add(point);
        }

        return snap;
    }

    private static int CompareContacts(in ContactEvent a, in ContactEvent b)
    {
        var c = a.KeyLow.CompareTo(b.KeyLow);
        return c != 0 ? c : a.KeyHigh.CompareTo(b.KeyHigh);
    }

    private bool TryCollectPoints(Arbiter a, List<RawContact> into, out int start, out int count)
    {
        start = into.Count;
        count = 0;
        ref var cd = ref a.Handle.Data;
        var p1 = a.Body1.Position;
        var p2 = a.Body2.Position;
        var touched = false;
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref cd, k);
            var point = ReadContact(ref c, p1, p2);
            if (point.Separation < TouchSlop || c.Impulse > 0f)
            {
                touched = true;
            }

            into.Add(point);
            count++;
        }

        if (!touched)
        {
            into.RemoveRange(start, count);
            count = 0;
        }

        return touched;
    }

    /// <summary>
    /// One contact point in world units: midway between the two surface points, the normal along which the contact
    /// pushes body 2, and the gap between the surfaces (negative while they overlap).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static RawContact ReadContact(ref ContactData.Contact c, JVector body1Position, JVector body2Position)
    {
        var w1 = ToN(body1Position + c.RelativePosition1);
        var w2 = ToN(body2Position + c.RelativePosition2);
        var n = ToN(c.Normal);
        return new RawContact((w1 + w2) * 0.5f, n, -Vector3.Dot(w1 - w2, n));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    // ---------------------------------------------------------------- messages

    private void Dispatch()
    {
        _collisionsRented = 0;
        for (var e = 0; e < _triggerEvents.Count; e++)
        {
            var ev = _triggerEvents[e];
            var p = ev.Kind == TriggerKind.End ? _previousPairs[ev.Index] : _pairs[ev.Index];
            if (ev.Kind != TriggerKind.End)
            {
                if (!StillRegistered(p.Trigger, p.TriggerSerial) || !StillRegistered(p.Other, p.OtherSerial))
                {
                    continue;
                }

                if (ev.Kind == TriggerKind.Begin)
                {
                    CollectionsMarshal.AsSpan(_pairs)[ev.Index].Begun = true;
                }
            }

            var moment = new TriggerMoment(ev.Kind, p.Other);
            Send(moment, p.TriggerObject, p.TriggerBodyObject);
            Send(moment with { Other = p.Trigger }, p.OtherObject, p.OtherBodyObject);
        }

        for (var e = 0; e < _contactEvents.Count; e++)
        {
            var ev = _contactEvents[e];
            if (!StillRegistered(ev.C1, ev.Serial1) || !StillRegistered(ev.C2, ev.Serial2))
            {
                continue;
            }

            SendCollision(ev, toFirst: true);
            if (!StillRegistered(ev.C1, ev.Serial1) || !StillRegistered(ev.C2, ev.Serial2))
            {
                continue;
            }

            SendCollision(ev, toFirst: false);
        }
    }

    /// <summary>
    /// Sends one side of a contact's begin: to body 1's side (<paramref name="toFirst"/>) the normals point from body 2
    /// towards body 1 and the velocity is body 2's relative to body 1; to body 2's side, the other way round.
    /// </summary>
    private void SendCollision(in ContactEvent ev, bool toFirst)
    {
        var col = toFirst
            ? RentCollision(ev.C2, ev.C1, ev.Body2, ev.RelativeVelocity21)
            : RentCollision(ev.C1, ev.C2, ev.Body1, -ev.RelativeVelocity21);
        for (var k = 0; k < ev.Count; k++)
        {
            var rc = _contactPoints[ev.Start + k];
            col.Contacts.Add(new ContactPoint(rc.Point, toFirst ? -rc.NormalTo2 : rc.NormalTo2, rc.Separation));
        }

        Send(new CollisionMoment(col), toFirst ? ev.Object1 : ev.Object2, toFirst ? ev.BodyObject1 : ev.BodyObject2);
    }

    private bool StillRegistered(Collider c, long serial) => c.World == this && c.Serial == serial;

    private Collision RentCollision(Collider other, Collider self, RigidBody? otherBody, Vector3 relativeVelocity)
    {
        if (_collisionsRented == _collisionPool.Count)
        {
            _collisionPool.Add(new Collision());
        }

        var col = _collisionPool[_collisionsRented++];
        col.Collider = other;
        col.ThisCollider = self;
        col.RigidBody = otherBody;
        col.RelativeVelocity = relativeVelocity;
        col.Contacts.Clear();
        return col;
    }

    /// <summary>Sends a message to the components of a collider's object, then of its body's object if that is another.</summary>
    private void Send<TMoment>(TMoment moment, SceneObject obj, SceneObject? bodyObj)
        where TMoment : struct, IComponentMoment
    {
        Deliver(moment, obj);
        if (bodyObj is not null && bodyObj != obj)
        {
            Deliver(moment, bodyObj);
        }
    }

    /// <summary>Calls the message on each component of <paramref name="obj"/> enabled at the time; components added meanwhile wait.</summary>
    private void Deliver<TMoment>(TMoment moment, SceneObject obj)
        where TMoment : struct, IComponentMoment
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        _dispatchBuffer.Clear();
        _dispatchBuffer.AddRange(obj.ComponentList);
        for (var i = 0; i < _dispatchBuffer.Count; i++)
        {
            var c = _dispatchBuffer[i];
            if (!c.IsActiveAndEnabled || !moment.Wants(c))
            {
                continue;
            }

            try
            {
                moment.Call(c);
            }
            catch (Exception e)
            {
                Log.Unhandled(e, $"{c}.{moment.Name}");
            }
        }

        _dispatchBuffer.Clear();
    }

    private readonly record struct TriggerMoment(TriggerKind Kind, Collider Other) : IComponentMoment
    {
        public string Name => Kind switch
        {
            TriggerKind.Begin => nameof(Component.OnTriggerBegin),
            TriggerKind.Stay => nameof(Component.OnTriggerStay),
            _ => nameof(Component.OnTriggerEnd),
        };

        public bool Wants(Component c) => true;

        public void Call(Component c)
        {
            switch (Kind)
            {
                case TriggerKind.Begin:
                    c.OnTriggerBegin(Other);
                    break;
                case TriggerKind.Stay:
                    c.OnTriggerStay(Other);
                    break;
                default:
                    c.OnTriggerEnd(Other);
                    break;
            }
        }
    }

    private readonly record struct CollisionMoment(Collision Collision) : IComponentMoment
    {
        public string Name => nameof(Component.OnCollisionBegin);

        public bool Wants(Component c) => true;

        public void Call(Component c) => c.OnCollisionBegin(Collision);
    }
}
