using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tovenrik.Runtime.Physics;

// Trigger overlaps: which colliders overlap which trigger after each step, and the begin, stay and end they make.
public sealed partial class PhysicsWorld
{
    private readonly List<Candidate> _found = new();
    private readonly List<Collider> _foundColliders = new();
    private TriggerFrame _frame;
    private int _previousStart;
    private int _previousEnd;

    /// <summary>
    /// Finds this step's overlaps of every trigger (in the order the triggers and the others joined) and compares them
    /// with the last step's, making the begin, stay and end events. Most overlaps are settled by a quick sure test: the
    /// point inside the other shape that was inside the trigger last step, or a segment inside the other shape that
    /// crosses the trigger's box or sphere; the general convex test decides the rest.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();
        var previous = CollectionsMarshal.AsSpan(_previousPairs);
        var cursor = 0;
        foreach (var trig in _triggers)
        {
            if (trig.Shape is not TriggerShape shape)
            {
                continue;
            }

            // This trigger's pairs of the last step: both lists are in serial order.
            while (cursor < previous.Length && previous[cursor].TriggerSerial < trig.Serial)
            {
                cursor++;
            }

            _previousStart = cursor;
            while (cursor < previous.Length && previous[cursor].TriggerSerial == trig.Serial)
            {
                cursor++;
            }

            _previousEnd = cursor;
            _frame = new TriggerFrame(trig.Jbody!, shape);
            _found.Clear();
            _foundColliders.Clear();
            var sink = new TriggerCandidates(this, trig);
            var box = shape.WorldBoundingBox;
            Solver.DynamicTree.Query(ref sink, in box);
            foreach (ref readonly var c in CollectionsMarshal.AsSpan(_found))
            {
                _pairs.Add(new TriggerPair(trig, _foundColliders[c.Index]) { Witness = c.Witness, HasWitness = c.HasWitness });
            }
        }

        _foundColliders.Clear();

        _triggerEvents.Clear();
        int i = 0, j = 0;
        var current = CollectionsMarshal.AsSpan(_pairs);
        while (i < previous.Length || j < current.Length)
        {
            var cmp = i >= previous.Length ? 1 : j >= current.Length ? -1 : Compare(previous[i], current[j]);
            if (cmp < 0)
            {
                if (previous[i].Begun)
                {
                    _triggerEvents.Add(new TriggerEvent(TriggerKind.End, i));
                }

                i++;
            }
            else if (cmp > 0)
            {
                _triggerEvents.Add(new TriggerEvent(TriggerKind.Begin, j));
                j++;
            }
            else
            {
                current[j].Begun = previous[i].Begun;
                _triggerEvents.Add(new TriggerEvent(current[j].Begun ? TriggerKind.Stay : TriggerKind.Begin, j));
                i++;
                j++;
            }
        }
    }

    /// <summary>Keeps a collider the broad phase found near a trigger when the two may report to each other and overlap.</summary>
    private void ConsiderTriggerCandidate(Collider trig, IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || ReferenceEquals(s, trig.Shape) || ColliderOf(s) is not { } o)
        {
            return;
        }

        if (o.IsTrigger || o.Jbody == trig.Jbody || (o.Owner is null && trig.Owner is null) || !Settings.Collide(trig.CachedLayer, o.CachedLayer))
        {
            return;
        }

        JVector witness;
        bool hasWitness;
        var last = FindPrevious(o.Serial);
        if (last >= 0 && CollectionsMarshal.AsSpan(_previousPairs)[last] is { HasWitness: true } before
            && before.OtherShapeVersion == o.ShapeVersion && before.TriggerShapeVersion == trig.ShapeVersion && WitnessInside(o, before.Witness))
        {
            witness = before.Witness;
            hasWitness = true;
        }
        else if (SegmentInside(o, out witness))
        {
            hasWitness = true;
        }
        else if (ShapesOverlap(trig, o))
        {
            hasWitness = false;
        }
        else
        {
            return;
        }

        // In the order the others joined.
        var k = _found.Count;
        _found.Add(default);
        var found = CollectionsMarshal.AsSpan(_found);
        while (k > 0 && found[k - 1].Serial > o.Serial)
        {
            found[k] = found[k - 1];
            k--;
        }

        found[k] = new Candidate(o.Serial, _foundColliders.Count, witness, hasWitness);
        _foundColliders.Add(o);
    }

    /// <summary>The index in the last step's pairs of the current trigger's pair with the collider of <paramref name="otherSerial"/>, or -1.</summary>
    private int FindPrevious(long otherSerial)
    {
        var previous = CollectionsMarshal.AsSpan(_previousPairs);
        for (var i = _previousStart; i < _previousEnd; i++)
        {
            if (previous[i].OtherSerial == otherSerial)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Compare(in TriggerPair a, in TriggerPair b)
    {
        var c = a.TriggerSerial.CompareTo(b.TriggerSerial);
        return c != 0 ? c : a.OtherSerial.CompareTo(b.OtherSerial);
    }

    /// <summary>Whether a point of the other shape (in its body's frame) lies inside the current trigger's box or sphere now.</summary>
    private bool WitnessInside(Collider other, in JVector witness)
    {
        if (!_frame.Simple)
        {
            return false;
        }

        var ob = other.Jbody!;
        return _frame.Inside(_frame.ToCore(JVector.Transform(witness, ob.Orientation) + ob.Position));
    }

    /// <summary>
    /// A quick sure answer for the common case: true when a segment inside the other shape (from a point deep inside
    /// it to its farthest point towards the nearest point of the trigger) passes through the current trigger's box
    /// or sphere, by more than <see cref="InsideMargin"/>: then the two overlap, and <paramref name="witness"/> is a
    /// point of the other shape inside the trigger, in its body's frame. False says nothing.
    /// </summary>
    private bool SegmentInside(Collider other, out JVector witness)
    {
        witness = default;
        if (!_frame.Simple)
        {
            return false;
        }

        var os = other.Shape!;
        var ob = other.Jbody!;
        var oq = ob.Orientation;
        os.GetCenter(out var inner);
        var from = JVector.Transform(inner, oq) + ob.Position;
        var a = _frame.ToCore(from);
        var nearest = _frame.Nearest(a);
        if (nearest == a)
        {
            witness = inner;
            return _frame.Inside(a);
        }

        os.SupportMap(JVector.ConjugatedTransform(_frame.ToWorldDirection(nearest - a), oq), out var far);
        var to = JVector.Transform(far, oq) + ob.Position;
        if (!_frame.SegmentInside(a, _frame.ToCore(to) - a, out var t))
        {
            return false;
        }

        witness = JVector.ConjugatedTransform(from + ((to - from) * t) - ob.Position, oq);
        return true;
    }

    private static bool ShapesOverlap(Collider a, Collider b)
    {
        var sa = a.Shape!;
        var sb = b.Shape!;
        var ja = a.Jbody!;
        var jb = b.Jbody!;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    /// <summary>A collider found overlapping the current trigger (at <see cref="Index"/> of the found colliders), kept sorted by serial.</summary>
    private readonly record struct Candidate(long Serial, int Index, JVector Witness, bool HasWitness);

    /// <summary>Hands the broad phase's finds around one trigger straight to <see cref="ConsiderTriggerCandidate"/>.</summary>
    private readonly struct TriggerCandidates(PhysicsWorld world, Collider trigger) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => world.ConsiderTriggerCandidate(trigger, item);
    }

    /// <summary>
    /// One trigger's box or sphere as the quick tests see it this step: the map from world space to its core shape's
    /// frame, and the core's half sizes (or radius) less <see cref="InsideMargin"/>. Not simple for other core shapes.
    /// </summary>
    private readonly struct TriggerFrame
    {
        public readonly bool Simple;
        private readonly bool _sphere;
        private readonly JMatrix _coreToWorld;
        private readonly JVector _offset;
        private readonly JVector _half;
        private readonly float _radius;

        public TriggerFrame(Jitter2.Dynamics.RigidBody body, TriggerShape shape)
        {
            this = default;
            switch (shape.OriginalShape)
            {
                case BoxShape box:
                    _half = (box.Size * 0.5f) - new JVector(InsideMargin);
                    Simple = _half.X > 0 && _half.Y > 0 && _half.Z > 0;
                    break;
                case SphereShape sphere:
                    _sphere = true;
                    _radius = sphere.Radius - InsideMargin;
                    Simple = _radius > 0;
                    break;
                default:
                    return;
            }

            // core = turn^T x (body^T x (world - position) - move) = (body x turn)^T x world + offset.
            var turn = shape.Transformation;
            var orientation = body.Orientation;
            _coreToWorld = JMatrix.Multiply(JMatrix.CreateFromQuaternion(orientation), turn);
            _offset = -JVector.TransposedTransform(body.Position, _coreToWorld) - JVector.TransposedTransform(shape.Translation, turn);
        }

        public JVector ToCore(in JVector world) => JVector.TransposedTransform(world, _coreToWorld) + _offset;

        public JVector ToWorldDirection(in JVector core) => JVector.Transform(core, _coreToWorld);

        public bool Inside(in JVector p) =>
            _sphere ? p.LengthSquared() < _radius * _radius : MathF.Abs(p.X) < _half.X && MathF.Abs(p.Y) < _half.Y && MathF.Abs(p.Z) < _half.Z;

        /// <summary>The point of the (shrunk) core nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
        public JVector Nearest(in JVector p)
        {
            if (_sphere)
            {
                var length = p.Length();
                return length > _radius ? p * (_radius / length) : p;
            }

            return new JVector(Math.Clamp(p.X, -_half.X, _half.X), Math.Clamp(p.Y, -_half.Y, _half.Y), Math.Clamp(p.Z, -_half.Z, _half.Z));
        }

        /// <summary>Whether the segment from <paramref name="a"/> along <paramref name="d"/> (0..1) enters the core; <paramref name="t"/> is a point of it inside.</summary>
        public bool SegmentInside(in JVector a, in JVector d, out float t)
        {
            if (_sphere)
            {
                var dd = JVector.Dot(d, d);
                t = dd > 0 ? Math.Clamp(-JVector.Dot(a, d) / dd, 0f, 1f) : 0f;
                return (a + (d * t)).LengthSquared() < _radius * _radius;
            }

            var enter = 0f;
            var exit = 1f;
            var inside = Slab(a.X, d.X, _half.X, ref enter, ref exit) && Slab(a.Y, d.Y, _half.Y, ref enter, ref exit) && Slab(a.Z, d.Z, _half.Z, ref enter, ref exit);
            t = (enter + exit) * 0.5f;
            return inside;
        }

        /// <summary>Clips the segment's parameter range [enter, exit] to one slab |x| &lt; half; false once it is empty.</summary>
        private static bool Slab(float start, float delta, float half, ref float enter, ref float exit)
        {
            if (MathF.Abs(delta) < 1e-12f)
            {
                return MathF.Abs(start) < half;
            }

            var t0 = (-half - start) / delta;
            var t1 = (half - start) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            return enter < exit;
        }
    }
}
