/*
 * Lists the types that a user of an assembly can name or receive through its visible types. The
 * walk goes over the assembly's types, drops those that cannot be seen from outside, and reports
 * each remaining type's attributes, base, interfaces, generic constraints and members. Composite
 * types are first broken down into their parts, so a type buried in an array or a generic argument
 * is reported by itself. Results are produced lazily and can repeat, so callers remove duplicates
 * if they need to.
 */
using System.Reflection;

namespace KitchenFling.Ship.Tests;

/// <summary>One type named by a public part of an assembly, and where.</summary>
internal readonly record struct TypeUse(string Where, Type Type);

/// <summary>
/// Every type a user of an assembly can meet through its public API: the visible types' bases, interfaces, generic
/// arguments and constraints, attributes, and the types of their visible fields, properties, events, methods,
/// parameters and return values (protected members too, since a user may derive from a type).
/// </summary>
internal static class PublicSurface
{
    /// <summary>
    /// NonPublic is needed to see protected members; it also brings in private and internal ones,
    /// which Uses filters out. DeclaredOnly leaves inherited members to the type that declares
    /// them.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static IEnumerable<TypeUse> Walk(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (!IsVisible(type))
            {
                continue;
            }

            var name = type.FullName ?? type.Name;
            foreach (var use in Attributes(name, type.CustomAttributes))
            {
                yield return use;
            }

            // Null for interfaces and for System.Object, which have no base.
            if (type.BaseType is { } b)
            {
                foreach (var t in Expand(b))
                {
                    yield return new TypeUse($"{name} (base)", t);
                }
            }

            foreach (var i in type.GetInterfaces())
            {
                foreach (var t in Expand(i))
                {
                    yield return new TypeUse($"{name} (interface)", t);
                }
            }

            // Constraints hang on the type parameters, not on the type, so they are read here;
            // Expand yields nothing for a bare parameter.
            foreach (var g in type.IsGenericTypeDefinition ? type.GetGenericArguments() : [])
            {
                foreach (var c in g.GetGenericParameterConstraints())
                {
                    foreach (var t in Expand(c))
                    {
                        yield return new TypeUse($"{name} (constraint)", t);
                    }
                }
            }

            foreach (var member in type.GetMembers(Members))
            {
                foreach (var use in Uses(name, member))
                {
                    yield return use;
                }
            }
        }
    }

    /// <summary>
    /// Gives the types named by one member, or none when a user cannot reach it. Nested types also
    /// arrive here as members and fall to the default case, because Walk meets them through
    /// GetTypes.
    /// </summary>
    private static IEnumerable<TypeUse> Uses(string owner, MemberInfo member)
    {
        var where = $"{owner}.{member.Name}";
        switch (member)
        {
            case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                return Of(where, f.FieldType).Concat(Attributes(where, f.CustomAttributes));
            // One visible accessor is enough: a public getter exposes the type even when the
            // setter is private.
            case PropertyInfo p when IsVisible(p.GetMethod) || IsVisible(p.SetMethod):
                return Of(where, p.PropertyType)
                    .Concat(p.GetIndexParameters().SelectMany(x => Of(where, x.ParameterType)))
                    .Concat(Attributes(where, p.CustomAttributes));
            case EventInfo e when IsVisible(e.AddMethod):
                return Of(where, e.EventHandlerType!);
            // Property and event accessors are methods with special names and are covered by the
            // cases above, so they are skipped here. Constructors have special names too, hence
            // the second half of the condition.
            case MethodBase m when IsVisible(m) && !m.IsSpecialName || m is ConstructorInfo && IsVisible(m):
                var uses = m.GetParameters().SelectMany(x => Of($"{where}({x.Name})", x.ParameterType)).Concat(Attributes(where, m.CustomAttributes));
                if (m is MethodInfo mi)
                {
                    uses = uses.Concat(Of($"{where} (returns)", mi.ReturnType));
                    if (mi.IsGenericMethodDefinition)
                    {
                        uses = uses.Concat(mi.GetGenericArguments().SelectMany(g => g.GetGenericParameterConstraints()).SelectMany(c => Of($"{where} (constraint)", c)));
                    }
                }

                return uses;
            default:
                return [];
        }
    }

    private static IEnumerable<TypeUse> Of(string where, Type type) => Expand(type).Select(t => new TypeUse(where, t));

    private static IEnumerable<TypeUse> Attributes(string where, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var a in attributes)
        {
            yield return new TypeUse($"{where} [attribute]", a.AttributeType);
            foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
            {
                // Only a typeof argument names a further type; numbers, strings and the like do
                // not.
                if (arg.Value is Type t)
                {
                    foreach (var x in Expand(t))
                    {
                        yield return new TypeUse($"{where} [attribute argument]", x);
                    }
                }
            }
        }
    }

    // A type with everything it is made of: element types, generic arguments, and itself.
    private static IEnumerable<Type> Expand(Type type)
    {
        // Arrays, by-ref parameters and pointers count as their element type: XElement[] yields
        // XElement.
        if (type.HasElementType)
        {
            foreach (var t in Expand(type.GetElementType()!))
            {
                yield return t;
            }

            yield break;
        }

        if (type.IsGenericParameter)
        {
            yield break;
        }

        if (type.IsGenericType)
        {
            foreach (var a in type.GetGenericArguments())
            {
                foreach (var t in Expand(a))
                {
                    yield return t;
                }
            }

            // The open definition comes after its arguments. List<Dictionary<string, XElement>>
            // yields string, XElement, Dictionary<,>, then List<>.
            yield return type.GetGenericTypeDefinition();
            yield break;
        }

        yield return type;
    }

    /// <summary>
    /// A nested type is visible only if every type around it is too, so a public type inside an
    /// internal one is not reported.
    /// </summary>
    private static bool IsVisible(Type type)
    {
        if (type.IsNested)
        {
            return (type.IsNestedPublic || type.IsNestedFamily || type.IsNestedFamORAssem) && IsVisible(type.DeclaringType!);
        }

        return type.IsPublic;
    }

    /// <summary>
    /// Null stands for an accessor the property or event lacks. Protected members count only when
    /// the declaring type can be derived from; in a sealed type only public ones do.
    /// </summary>
    private static bool IsVisible(MethodBase? m) => m is not null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly) && (m.DeclaringType is null || !m.DeclaringType.IsSealed || m.IsPublic);
}
