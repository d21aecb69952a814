using System.Numerics;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Helpers;

/// <summary>Operations on arrays, lists and scene objects.</summary>
public static partial class Extensions
{
    /// <summary>A copy of one row: element i = array[row, i].</summary>
    public static T[] GetRowCopy<T>(this T[,] array, int row)
    {
        var columns = array.GetLength(1);
        var copy = new T[columns];
        for (var i = 0; i < columns; i++)
        {
            copy[i] = array[row, i];
        }

        return copy;
    }

    /// <summary>A copy of one column: element i = array[i, column].</summary>
    public static T[] GetColumnCopy<T>(this T[,] array, int column)
    {
        var rows = array.GetLength(0);
        var copy = new T[rows];
        for (var i = 0; i < rows; i++)
        {
            copy[i] = array[i, column];
        }

        return copy;
    }

    /// <summary>Shuffles in place (Fisher–Yates from the end) with <see cref="TovenrikHelpers.Random.Generator"/>.</summary>
    public static void Shuffle<T>(this T[] array) => Shuffle((IList<T>)array);

    /// <summary>Shuffles in place (Fisher–Yates from the end) with <see cref="TovenrikHelpers.Random.Generator"/>.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var rng = TovenrikHelpers.Random.Generator;
        for (var n = list.Count; n >= 2; n--)
        {
            var k = rng.Next(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>Re-parents, then resets the local pose: position (0, 0, 0), no rotation, scale (1, 1, 1).</summary>
    public static void SetParentAndResetTransform(this Transform transform, Transform? parent)
    {
        transform.SetParent(parent, worldPositionStays: false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Destroys every child object, from the last child to the first, at the end of the frame (a tree outside any
    /// scene has no frame: its children are detached at once).
    /// </summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        var scene = transform.Object.Scene;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (scene is not null)
            {
                scene.Destroy(child.Object);
            }
            else
            {
                child.SetParent(null);
            }
        }
    }

    public static void SetPositionX(this Transform t, float value) => t.Position = t.Position with { X = value };

    public static void SetPositionY(this Transform t, float value) => t.Position = t.Position with { Y = value };

    public static void SetPositionZ(this Transform t, float value) => t.Position = t.Position with { Z = value };

    public static void SetLocalPositionX(this Transform t, float value) => t.LocalPosition = t.LocalPosition with { X = value };

    public static void SetLocalPositionY(this Transform t, float value) => t.LocalPosition = t.LocalPosition with { Y = value };

    public static void SetLocalPositionZ(this Transform t, float value) => t.LocalPosition = t.LocalPosition with { Z = value };

    /// <summary>Replaces the x of the world Euler angles (degrees).</summary>
    public static void SetEulerAnglesX(this Transform t, float value) => t.EulerAngles = t.EulerAngles with { X = value };

    public static void SetEulerAnglesY(this Transform t, float value) => t.EulerAngles = t.EulerAngles with { Y = value };

    public static void SetEulerAnglesZ(this Transform t, float value) => t.EulerAngles = t.EulerAngles with { Z = value };

    /// <summary>Replaces the x of the local Euler angles (degrees).</summary>
    public static void SetLocalEulerAnglesX(this Transform t, float value) => t.LocalEulerAngles = t.LocalEulerAngles with { X = value };

    public static void SetLocalEulerAnglesY(this Transform t, float value) => t.LocalEulerAngles = t.LocalEulerAngles with { Y = value };

    public static void SetLocalEulerAnglesZ(this Transform t, float value) => t.LocalEulerAngles = t.LocalEulerAngles with { Z = value };

    public static void SetLocalScaleX(this Transform t, float value) => t.LocalScale = t.LocalScale with { X = value };

    public static void SetLocalScaleY(this Transform t, float value) => t.LocalScale = t.LocalScale with { Y = value };

    public static void SetLocalScaleZ(this Transform t, float value) => t.LocalScale = t.LocalScale with { Z = value };
}
