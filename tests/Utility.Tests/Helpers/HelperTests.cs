/*
 * Tests the math, physics, vector, enum, array, transform, reflection, random and bounds helpers
 * with small inputs whose results can be worked out by hand. The classes are independent of one
 * another and build the scenes, enums or nested types they need. Most tests call a helper and
 * compare its result at once; the one for destroying children must also step a frame before the
 * effect shows. The random tests share a generator held by the current scene, so they keep a host
 * alive and set the generator before drawing from it.
 */
using System.Numerics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Helpers;

namespace Tovenrik.Utilities.Tests.Helpers;

public class MathAndGeometryTests
{
    /// <summary>
    /// Values outside the source range carry on along the same line: 15 in 0..10 is one and a half
    /// times the way, giving 100 + 1.5 * 100 = 250, and -5 gives 50.
    /// </summary>
    [Theory]
    [InlineData(5f, 150f)]
    [InlineData(15f, 250f)]
    [InlineData(-5f, 50f)]
    public void ReMapDoesNotClamp(float value, float expected) =>
        Assert.Equal(expected, TovenrikHelpers.Math.ReMap(value, 0, 10, 100, 200), 4);

    /// <summary>
    /// Each row holds the ends of segment a, the ends of segment b, whether they meet, and the
    /// point. Touching at an end counts as meeting. In the row with different heights both cross
    /// halfway, so y is 3, from a's 2 to 4, and not 1, from b's -7 to 9. In the last row b stops at
    /// z = 0.5 and would need twice its length to reach a.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, Vector3> Segments => new()
    {
        // Crossing in the middle.
        { new(0, 0, 0), new(2, 0, 2), new(0, 0, 2), new(2, 0, 0), true, new(1, 0, 1) },
        // Meeting at a's end point (t = 1) and b's start (u = 0).
        { new(0, 0, 0), new(1, 0, 0), new(1, 0, -1), new(1, 0, 1), true, new(1, 0, 0) },
        { new(0, 0, 0), new(2, 0, 0), new(1, 0, 0), new(1, 0, 5), true, new(1, 0, 0) },
        // Crossing at different heights: the height is segment a's.
        { new(0, 2, 0), new(2, 4, 2), new(0, -7, 2), new(2, 9, 0), true, new(1, 3, 1) },
        // Parallel, and too short to meet.
        { new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1), false, Vector3.Zero },
        { new(0, 0, 0), new(1, 0, 0), new(2, 0, -1), new(2, 0, 1), false, Vector3.Zero },
        { new(0, 0, 0), new(4, 0, 0), new(1, 0, 1), new(1, 0, 0.5f), false, Vector3.Zero },
    };

    /// <summary>
    /// A miss must also set the output to zero, since the point is compared in both cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Segments))]
    public void LineLineIntersectionOnTheXzPlane(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2, bool hits, Vector3 expected)
    {
        Assert.Equal(hits, TovenrikHelpers.Physics.LineLineIntersection(a1, a2, b1, b2, out var hit));
        Assert.Equal(expected, hit);
    }

    /// <summary>
    /// The distances are 3-4-5 triangles whose ignored axis differs by 18, so counting that axis
    /// would show. Angles on the XZ plane start at +X and turn towards +Z: (0, 5, 2) gives a
    /// quarter turn whatever its height, and half a turn gives -X.
    /// </summary>
    [Fact]
    public void VectorHelpers()
    {
        Assert.Equal(5f, TovenrikHelpers.Vector.DistanceXY(new Vector3(0, 0, 9), new Vector3(3, 4, -9)));
        Assert.Equal(5f, TovenrikHelpers.Vector.DistanceXZ(new Vector3(0, 9, 0), new Vector3(3, -9, 4)));
        Assert.Equal(MathF.PI / 2, TovenrikHelpers.Vector.DirectionXZToAngle(new Vector3(0, 5, 2)), 5);
        var d = TovenrikHelpers.Vector.AngleToDirectionXZ(MathF.PI);
        Assert.Equal(-1f, d.X, 5);
        Assert.Equal(0f, d.Z, 5);

        // The offset from the pivot is (1, 0, 0); 90 degrees about Z turns it to (0, 1, 0), and
        // adding the pivot gives (1, 1, 1).
        var rotated = TovenrikHelpers.Vector.RotatePointAroundPivot(new Vector3(2, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 0, 90));
        Assert.Equal(1f, rotated.X, 5);
        Assert.Equal(1f, rotated.Y, 5);

        // An eighth of the way round is 45 degrees, so x is 2 * sin 45, about 1.41, while y is
        // already at its full extent of -3.
        var eight = TovenrikHelpers.Vector.SampleFromEightShape(new Vector2(2, 3), 0.125f);
        Assert.Equal(2f * MathF.Sin(MathF.PI / 4), eight.X, 5);
        Assert.Equal(-3f, eight.Y, 5);
    }
}

/// <summary>
/// All covers the three single bits, so it shares a bit with any of them; None has no bit to share.
/// </summary>
[Flags]
public enum Sample
{
    None = 0,
    A = 1,
    B = 2,
    C = 4,
    All = 7,
}

/// <summary>
/// High lies beyond 32 bits, so a mask helper that narrowed values to int would lose it.
/// </summary>
[Flags]
public enum Wide : ulong
{
    Low = 1,
    High = 1UL << 40,
}

/// <summary>
/// Minus is the sign bit alone, which makes it the smallest member as a signed number but the
/// largest as an unsigned one.
/// </summary>
public enum Signed
{
    Minus = int.MinValue,
    One = 1,
}

public class EnumMaskTests
{
    /// <summary>
    /// The argument's bits must all be present: A|C is 5 and B|C is 6, which share only 4, so the
    /// answer is false. None asks for no bits and is therefore found even in None.
    /// </summary>
    [Theory]
    [InlineData(Sample.A | Sample.C, Sample.None, true)]
    [InlineData(Sample.None, Sample.None, true)]
    [InlineData(Sample.A | Sample.C, Sample.C, true)]
    [InlineData(Sample.A | Sample.C, Sample.B | Sample.C, false)]
    [InlineData(Sample.All, Sample.A | Sample.B, true)]
    public void IsInNeedsEveryBit(Sample values, Sample val, bool expected) => Assert.Equal(expected, values.IsIn(val));

    /// <summary>
    /// One shared bit is enough here, unlike in IsIn: for A|C = 5, A (1), C (4) and All (7) are
    /// listed, but B (2) is not. A value without bits gives no names, not even None.
    /// </summary>
    [Fact]
    public void NamesListMembersSharingABitInValueOrder()
    {
        Assert.Equal("A,C,All", (Sample.A | Sample.C).ToNamesStr());
        Assert.Equal(["B", "All"], Sample.B.ToNames());
        Assert.Empty(Sample.None.ToNames());
        Assert.Equal("High", Wide.High.ToNamesStr());

        // The sign bit is a bit like any other; unsigned order puts it last.
        Assert.Equal("One,Minus", (Signed.Minus | Signed.One).ToNamesStr());
    }
}

public class ExtensionsTests
{
    /// <summary>
    /// Indexes count from zero, the row being the array's first dimension and the column its
    /// second.
    /// </summary>
    [Fact]
    public void RowAndColumnCopies()
    {
        var grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        Assert.Equal([4, 5, 6], grid.GetRowCopy(1));
        Assert.Equal([3, 6], grid.GetColumnCopy(2));
    }

    /// <summary>
    /// The parent is moved, scaled and later turned so that world and local values differ and a
    /// setter using the wrong space would fail. The steps build on each other, so their order
    /// matters.
    /// </summary>
    [Fact]
    public void TransformSettersKeepTheOtherComponents()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("Child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);

        child.Transform.SetParentAndResetTransform(parent.Transform);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);

        // World height 5 under a parent scaled by 2 is a local height of 2.5, which the next check
        // sees.
        child.Transform.SetPositionY(5);
        Assert.Equal(new Vector3(10, 5, 0), child.Transform.Position);
        child.Transform.SetLocalPositionZ(-1);
        Assert.Equal(new Vector3(0, 2.5f, -1), child.Transform.LocalPosition);
        child.Transform.SetLocalScaleX(3);
        Assert.Equal(new Vector3(3, 1, 1), child.Transform.LocalScale);
        child.Transform.SetLocalEulerAnglesY(90);
        Assert.Equal(90f, child.Transform.LocalEulerAngles.Y, 3);
        // The parent's 30 degrees and the child's local 90 add up to 120 in the world; setting the
        // world Z angle must leave that as it is.
        parent.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        child.Transform.SetEulerAnglesZ(20);
        Assert.Equal(new Vector3(0, 120, 20), Round(child.Transform.EulerAngles));
    }

    /// <summary>
    /// The call only marks the children: all three are still attached until the frame has been
    /// stepped. The names are then recorded from the last child to the first.
    /// </summary>
    [Fact]
    public void DestroyAllChildrenAtTheEndOfTheFrameLastFirst()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var parent = scene.CreateObject("Parent");
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            scene.CreateObject(name, parent.Transform).AddComponent(new Recorder(order));
        }

        parent.Transform.DestroyAllChildren();
        Assert.Equal(3, parent.Transform.ChildCount);
        host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["c", "b", "a"], order);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>
    /// Appends its name to the shared list on destruction, which turns the order of destruction
    /// into something the test can compare.
    /// </summary>
    private sealed class Recorder(List<string> order) : Component
    {
        protected override void OnDestroyed() => order.Add(Name);
    }
}

/// <summary>
/// The nested types form a small hierarchy to search and create from. They are looked up through
/// the runtime's own full name, which for a nested type contains a plus sign.
/// </summary>
public class ReflectionTests
{
    public interface IPlatform
    {
        string Name { get; }
    }

    public abstract class PlatformBase : IPlatform
    {
        public abstract string Name { get; }
    }

    /// <summary>
    /// Can be made only with both constructor arguments; joining them in the name shows that each
    /// arrived in its place.
    /// </summary>
    public sealed class RealPlatform(string name, int level) : PlatformBase
    {
        public override string Name => $"{name}{level}";
    }

    public sealed class DummyPlatform : PlatformBase
    {
        public override string Name => "dummy";
    }

    /// <summary>
    /// A name that cannot be resolved gives null or the fallback type, while a type that is found
    /// but does not implement the requested interface throws.
    /// </summary>
    [Fact]
    public void CreatesByFullNameWithArgumentsOrFallsBack()
    {
        var real = TovenrikHelpers.Reflection.CreateInstanceFromTypeName<IPlatform>(typeof(RealPlatform).FullName!, new object[] { "ads", 3 });
        Assert.Equal("ads3", real!.Name);
        Assert.Null(TovenrikHelpers.Reflection.CreateInstanceFromTypeName<IPlatform>("No.Such.Platform"));

        var fallback = TovenrikHelpers.Reflection.CreateInstanceFromTypeName<IPlatform>("No.Such.Platform", typeof(DummyPlatform).FullName!);
        Assert.Equal("dummy", fallback!.Name);
        Assert.Null(TovenrikHelpers.Reflection.CreateInstanceFromTypeName<IPlatform>("No.Such.Platform", string.Empty));

        Assert.Throws<InvalidCastException>(() => TovenrikHelpers.Reflection.CreateInstanceFromTypeName<IPlatform>(typeof(Recordable).FullName!));
    }

    /// <summary>
    /// Results for the bases are joined without removing duplicates: PlatformBase yields the two
    /// concrete classes, and IPlatform yields those two and PlatformBase itself, 2 + 3 = 5. So
    /// abstract classes are listed, but a base is not listed under itself. The filter keeps types
    /// declared elsewhere out of the counts.
    /// </summary>
    [Fact]
    public void InheritedClassesAreListedOncePerBase()
    {
        var found = TovenrikHelpers.Reflection.GetInheritedClassTypes(typeof(PlatformBase), typeof(IPlatform))
            .Where(t => t.DeclaringType == typeof(ReflectionTests))
            .ToList();
        Assert.Equal(2, found.Count(t => t == typeof(RealPlatform)));
        Assert.Equal(2, found.Count(t => t == typeof(DummyPlatform)));
        Assert.Equal(1, found.Count(t => t == typeof(PlatformBase)));
        Assert.Equal(5, found.Count);
    }

    public sealed class Recordable
    {
    }
}

public sealed class RandomTests : IDisposable
{
    // The generator is the current scene's: each test seeds its own.
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// For 0 to 7 the mean should be 3.5 and the deviation 7 / 7 = 1. Over 20000 draws the mean's
    /// standard error is about 0.007, so the margin of 0.05 is wide, and the fixed seed makes the
    /// result repeatable.
    /// </summary>
    [Fact]
    public void GaussianRangeCentresOnTheMiddleWithASeventhOfTheSpread()
    {
        TovenrikHelpers.Random.Generator = new Random(1234);
        const int n = 20000;
        var draws = Enumerable.Range(0, n).Select(_ => TovenrikHelpers.Random.GetGaussianDistributedRange(0, 7)).ToArray();
        var mean = draws.Average();
        var sd = Math.Sqrt(draws.Select(d => (d - mean) * (d - mean)).Average());
        Assert.InRange(mean, 3.45, 3.55);
        Assert.InRange(sd, 0.95, 1.05);
        Assert.All(draws, d => Assert.InRange(d, 0f, 7f));
    }

    /// <summary>
    /// With the lowest index drawn each time, a, b, c becomes c, b, a after swapping the last item
    /// with the first, then b, c, a after swapping the middle one. Walking from the front would
    /// give another order.
    /// </summary>
    [Fact]
    public void ShuffleSwapsFromTheEnd()
    {
        TovenrikHelpers.Random.Generator = new AlwaysZero();
        var items = new[] { "a", "b", "c" };
        items.Shuffle();
        Assert.Equal(["b", "c", "a"], items);

        var empty = new List<int>();
        empty.Shuffle();
        var single = new List<int> { 7 };
        single.Shuffle();
        Assert.Equal([7], single);

        // Sorting the result back to 0..49 proves that no item was lost or doubled; the fixed seed
        // keeps the check for a changed order stable.
        TovenrikHelpers.Random.Generator = new Random(5);
        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), many);
    }

    [Fact]
    public void CoinsComeOutBothWays()
    {
        TovenrikHelpers.Random.Generator = new Random(9);
        var signs = Enumerable.Range(0, 200).Select(_ => TovenrikHelpers.Random.Sign).ToHashSet();
        Assert.Equal(new HashSet<int> { -1, 1 }, signs);
        var p = TovenrikHelpers.Random.OnUnitCircle;
        Assert.Equal(1f, p.Length(), 5);
    }

    /// <summary>
    /// Returns the lower bound, which is zero only when the caller asks from zero. Just this
    /// overload is replaced, so the expected order depends on Shuffle drawing through it.
    /// </summary>
    private sealed class AlwaysZero : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }
}

/// <summary>
/// A tree without colliders gives default bounds. The root's box spans -1 to 1 and the inactive
/// child's sphere at x = 5 spans 4 to 6, so together they reach from -1 to 6.
/// </summary>
public class CumulativeBoundsTests
{
    [Fact]
    public void CollidersOfTheWholeTreeCountInactiveOnesIncluded()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        Assert.Equal(default, root.CalculateCumulativeBoundsByCollider());

        root.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var child = scene.CreateObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(5, 0, 0);
        child.AddComponent<SphereCollider>().Radius = 1;
        child.SetActive(false);

        var b = root.CalculateCumulativeBoundsByCollider();
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(6, 1, 1), b.Max);
    }

    /// <summary>
    /// The root has no renderer, and the lower edge of 3 shows that its own position is not counted
    /// in. The inactive second child then widens the bounds to x = -6 and y = -1.
    /// </summary>
    [Fact]
    public void RenderersOfTheWholeTree()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        Assert.Equal(default, root.CalculateCumulativeBoundsByRenderer());

        var child = scene.CreateObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 4, 0);
        child.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(2, 2, 2)));
        var b = root.CalculateCumulativeBoundsByRenderer();
        Assert.Equal(new Vector3(-1, 3, -1), b.Min);
        Assert.Equal(new Vector3(1, 5, 1), b.Max);

        var other = scene.CreateObject("Other", root.Transform);
        other.SetActive(false);
        other.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(2, 2, 2)));
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        b = root.CalculateCumulativeBoundsByRenderer();
        Assert.Equal(new Vector3(-6, -1, -1), b.Min);
        Assert.Equal(new Vector3(1, 5, 1), b.Max);
    }
}
