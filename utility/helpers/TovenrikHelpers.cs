using System.Numerics;
using System.Reflection;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Helpers;

public static partial class TovenrikHelpers
{
    /// <summary>Plain number helpers.</summary>
    public static class Math
    {
        /// <summary>Maps <paramref name="value"/> linearly from one range to another, without clamping.</summary>
        public static float ReMap(float value, float originalMin, float originalMax, float newMin, float newMax) =>
            ((value - originalMin) / (originalMax - originalMin) * (newMax - newMin)) + newMin;
    }

    /// <summary>Geometry helpers (world units).</summary>
    public static class Physics
    {
        /// <summary>
        /// Where the segments a1–a2 and b1–b2 cross when both are projected on the x–z plane. The hit's y lies on
        /// segment a. False (and a zero hit) when they are parallel or do not meet; end points count as meeting.
        /// </summary>
        public static bool LineLineIntersection(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2, out Vector3 hitPosition)
        {
            hitPosition = Vector3.Zero;
            var daX = a2.X - a1.X;
            var daZ = a2.Z - a1.Z;
            var dbX = b2.X - b1.X;
            var dbZ = b2.Z - b1.Z;
            var denominator = (daX * dbZ) - (daZ * dbX);
            if (denominator == 0f)
            {
                return false;
            }

            var cX = b1.X - a1.X;
            var cZ = b1.Z - a1.Z;
            var t = ((cX * dbZ) - (cZ * dbX)) / denominator;
            if (t < 0f || t > 1f)
            {
                return false;
            }

            var u = ((cX * daZ) - (cZ * daX)) / denominator;
            if (u < 0f || u > 1f)
            {
                return false;
            }

            hitPosition = new Vector3(a1.X + (daX * t), a1.Y + ((a2.Y - a1.Y) * t), a1.Z + (daZ * t));
            return true;
        }
    }

    /// <summary>
    /// Random draws from the current scene's generator (<see cref="Generator"/>; set it to a seeded one for repeatable runs).
    /// A float draw between 0 and 1 includes both ends; an integer draw excludes its upper bound.
    /// </summary>
    public static class Random
    {
        private const int FloatSteps = 1 << 24;

        /// <summary>
        /// The generator every draw uses: the current scene's (made on first use; set a seeded one for repeatable
        /// runs), else, outside any scene, the process's shared one. Setting it needs a scene, so one game's seed is
        /// never another's.
        /// </summary>
        public static System.Random Generator
        {
            get => Tovenrik.Runtime.Scene.Current is { } scene ? HelperState.Of(scene).Generator ??= new System.Random() : System.Random.Shared;
            set => HelperState.Of(Tovenrik.Runtime.Scene.RequireCurrent("TovenrikHelpers.Random.Generator")).Generator = value ?? throw new ArgumentNullException(nameof(value));
        }

        /// <summary>A point on the unit circle, uniform in angle.</summary>
        public static Vector2 OnUnitCircle
        {
            get
            {
                var angle = Range(0f, 6.2831855f);
                return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }

        /// <summary>1 or −1, each half the time.</summary>
        public static int Sign => Generator.Next(0, 2) == 1 ? 1 : -1;

        /// <summary>True half the time.</summary>
        public static bool Bool => Generator.Next(0, 2) == 1;

        /// <summary>A float between 0 and 1, both included.</summary>
        public static float Value => Generator.Next(0, FloatSteps + 1) / (float)FloatSteps;

        /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
        public static float Range(float min, float max) => min + ((max - min) * Value);

        /// <summary>A normally distributed value (Marsaglia's polar method).</summary>
        public static float GetGaussianDistributedRandom(float mean, float sigma)
        {
            float x, y, s;
            do
            {
                x = (2f * Value) - 1f;
                y = (2f * Value) - 1f;
                s = (x * x) + (y * y);
            }
            while (s >= 1f || s == 0f);

            return (x * MathF.Sqrt(-2f * MathF.Log(s) / s) * sigma) + mean;
        }

        /// <summary>A normal draw centred in [min, max] with σ = (max − min) / 7, clamped to the range.</summary>
        public static float GetGaussianDistributedRange(float min, float max) =>
            System.Math.Clamp(GetGaussianDistributedRandom((min + max) * 0.5f, (max - min) / 7f), System.Math.Min(min, max), System.Math.Max(min, max));
    }

    /// <summary>Classes looked up by name among the program's loaded modules.</summary>
    public static class Reflection
    {
        /// <summary>
        /// Makes an instance of the class with that full name (namespace and name), found in the loaded modules in load
        /// order (first match), with the given constructor arguments. Null when no class has the name.
        /// </summary>
        /// <remarks>When the first constructor argument is a text, pass the arguments as an array: otherwise the call binds to the overload with a fallback name.</remarks>
        /// <exception cref="InvalidCastException">The class is not a <typeparamref name="T"/>.</exception>
        public static T? CreateInstanceFromTypeName<T>(string typeFullName, params object?[] constructorParameters)
            where T : class =>
            FindClass(typeFullName) is { } type ? Create<T>(type, constructorParameters) : null;

        /// <summary>As the overload without fallback; when <paramref name="typeFullName"/> is not found and the fallback name is not empty, that class is made instead.</summary>
        public static T? CreateInstanceFromTypeName<T>(string typeFullName, string fallbackTypeFullName, params object?[] constructorParameters)
            where T : class
        {
            var type = FindClass(typeFullName);
            if (type is null && !string.IsNullOrEmpty(fallbackTypeFullName))
            {
                type = FindClass(fallbackTypeFullName);
            }

            return type is null ? null : Create<T>(type, constructorParameters);
        }

        /// <summary>
        /// Every class of every loaded module, in module and class order, deriving (directly or not, the base itself not
        /// counted) from one of <paramref name="baseTypes"/>; once per listed base it derives from. Modules whose class
        /// list cannot be read are skipped.
        /// </summary>
        public static List<Type> GetInheritedClassTypes(params Type[] baseTypes)
        {
            var result = new List<Type>();
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                Type[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (ReflectionTypeLoadException)
                {
                    continue;
                }

                foreach (var type in types)
                {
                    if (!type.IsClass)
                    {
                        continue;
                    }

                    foreach (var b in baseTypes)
                    {
                        if (type != b && b.IsAssignableFrom(type))
                        {
                            result.Add(type);
                        }
                    }
                }
            }

            return result;
        }

        private static Type? FindClass(string fullName)
        {
            if (string.IsNullOrEmpty(fullName))
            {
                return null;
            }

            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                Type? type;
                try
                {
                    type = assembly.GetType(fullName, throwOnError: false);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    continue;
                }

                if (type is { IsClass: true })
                {
                    return type;
                }
            }

            return null;
        }

        private static T Create<T>(Type type, object?[] args)
            where T : class
        {
            var made = Activator.CreateInstance(type, args);
            return made as T ?? throw new InvalidCastException($"'{type.FullName}' is not a {typeof(T).FullName}.");
        }
    }

    /// <summary>Vector helpers; angles in radians unless named in degrees.</summary>
    public static class Vector
    {
        public static float DistanceXY(Vector3 a, Vector3 b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

        public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)));

        /// <summary>Unit direction (cos, sin, 0) for an angle in the x–y plane.</summary>
        public static Vector3 AngleToDirectionXY(float radians) => Vector3.Normalize(new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f));

        /// <summary>Unit direction (cos, 0, sin) for an angle in the x–z plane.</summary>
        public static Vector3 AngleToDirectionXZ(float radians) => Vector3.Normalize(new Vector3(MathF.Cos(radians), 0f, MathF.Sin(radians)));

        /// <summary>atan2(y, x), radians.</summary>
        public static float DirectionXYToAngle(Vector3 direction) => MathF.Atan2(direction.Y, direction.X);

        /// <summary>atan2(z, x), radians.</summary>
        public static float DirectionXZToAngle(Vector3 direction) => MathF.Atan2(direction.Z, direction.X);

        /// <summary><paramref name="pivot"/> + <paramref name="rotation"/> applied to (<paramref name="point"/> − <paramref name="pivot"/>).</summary>
        public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Quaternion rotation) =>
            pivot + Vector3.Transform(point - pivot, rotation);

        /// <summary>As the quaternion overload, with Euler angles in degrees (the engine's convention, see <see cref="Rotation"/>).</summary>
        public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
            RotatePointAroundPivot(point, pivot, Rotation.Euler(angles));

        /// <summary>A figure eight traced once as <paramref name="factor"/> runs from 0 to 1.</summary>
        public static Vector2 SampleFromEightShape(Vector2 shapeSize, float factor) =>
            new(shapeSize.X * MathF.Sin(2f * MathF.PI * factor), -shapeSize.Y * MathF.Sin(4f * MathF.PI * factor));
    }
}
