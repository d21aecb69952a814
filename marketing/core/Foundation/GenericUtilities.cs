using System.Reflection;
using System.Text;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK;

/// <summary>Type and text utilities of the marketing library, among them the type-name factory that builds every platform adapter.</summary>
public static class GenericUtilities
{
    /// <summary>The call that makes the placeholders and the service adapters visible to the factory.</summary>
    public const string RegistrationCall = "GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly)";

    private static readonly List<Assembly> Registered = new();

    /// <summary>
    /// Creates the type named <paramref name="typeFullName"/> (looked up in the loaded modules in load order, first hit
    /// wins) with the constructor matching <paramref name="constructorParameters"/>. A name that answers to no type, or
    /// to a type that is not a <typeparamref name="T"/>, falls back to <paramref name="fallbackTypeFullName"/>. Returns
    /// null when neither gives a <typeparamref name="T"/> or construction fails; failures are logged, never thrown.
    /// </summary>
    public static T? CreateInstanceFromTypeName<T>(string? typeFullName, string? fallbackTypeFullName, params object?[] constructorParameters)
        where T : class
    {
        var type = FindDerived<T>(typeFullName);
        if (type is null && !string.IsNullOrEmpty(fallbackTypeFullName))
        {
            type = FindDerived<T>(fallbackTypeFullName);
            if (type is null)
            {
                Log.Error(
                    $"Marketing SDK: neither '{typeFullName}' nor the placeholder '{fallbackTypeFullName}' is a {typeof(T).Name} of the loaded modules; "
                    + "the placeholders and adapters are in Tovenrik.Marketing.Adapters: register it at start-up with "
                    + RegistrationCall + ".");
                return null;
            }

            if (!string.IsNullOrEmpty(typeFullName) && !string.Equals(typeFullName, fallbackTypeFullName, StringComparison.Ordinal))
            {
                // The settings named a platform that is not there: say so, whatever the library's log threshold.
                Log.Warning($"Marketing SDK: no usable {typeof(T).Name} is named '{typeFullName}'; the placeholder {fallbackTypeFullName} is used instead.");
            }
        }

        if (type is null)
        {
            return null;
        }

        try
        {
            return Activator.CreateInstance(type, constructorParameters) as T;
        }
        catch (TargetInvocationException e)
        {
            SDKLog.Error($"Creating {type.FullName} failed: {e.InnerException?.Message ?? e.Message}", nameof(CreateInstanceFromTypeName));
            return null;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException or TypeLoadException)
        {
            SDKLog.Error($"Cannot create {type.FullName} with {constructorParameters.Length} arguments: {e.Message}", nameof(CreateInstanceFromTypeName));
            return null;
        }
    }

    /// <summary>
    /// Makes the types of <paramref name="module"/> visible to the factory. A module the program references but whose
    /// types no code names is never loaded by the runtime (the compiler drops such references), so a program that
    /// selects adapters by name registers their module at start-up, e.g. with <c>typeof(DummyAdPlatform).Assembly</c>.
    /// </summary>
    public static void RegisterModule(Assembly module)
    {
        ArgumentNullException.ThrowIfNull(module);
        lock (Registered)
        {
            if (!Registered.Contains(module))
            {
                Registered.Add(module);
            }
        }
    }

    /// <summary>The first type with the full name <paramref name="typeFullName"/> in the loaded modules, in load order; null when none.</summary>
    public static Type? FindType(string? typeFullName)
    {
        if (string.IsNullOrEmpty(typeFullName))
        {
            return null;
        }

        var found = Search(typeFullName);
        if (found is null && LoadReferencedModules())
        {
            found = Search(typeFullName);
        }

        return found;
    }

    /// <summary>Every type of every loaded module that derives, directly or indirectly, from <paramref name="baseType"/>, in module and declaration order.</summary>
    public static List<Type> GetInheritedClassTypes(Type baseType) => GetInheritedClassTypes(new List<Type> { baseType });

    /// <summary>Every type of every loaded module that derives from any of <paramref name="baseTypes"/>, in module and declaration order.</summary>
    public static List<Type> GetInheritedClassTypes(List<Type> baseTypes)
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

            foreach (var t in types)
            {
                foreach (var b in baseTypes)
                {
                    if (t != b && b.IsAssignableFrom(t))
                    {
                        result.Add(t);
                        break;
                    }
                }
            }
        }

        return result;
    }

    /// <summary>
    /// The start of a text for a message that must not carry it whole: the text itself when it has at most
    /// <paramref name="length"/> characters, else its first <paramref name="length"/> characters, "…" and its length.
    /// </summary>
    public static string Excerpt(string? text, int length = 40)
    {
        if (text is null)
        {
            return string.Empty;
        }

        if (text.Length <= length)
        {
            return text;
        }

        var cut = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{text.AsSpan(0, cut)}… ({text.Length:N0} characters)");
    }

    /// <summary>The text without any white-space character.</summary>
    public static string RemoveWhitespace(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (!char.IsWhiteSpace(ch))
            {
                sb.Append(ch);
            }
        }

        return sb.ToString();
    }

    private static Type? FindDerived<T>(string? name)
    {
        var type = FindType(name);
        if (type is null)
        {
            return null;
        }

        if (!typeof(T).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface)
        {
            SDKLog.Error($"{type.FullName} is not a usable {typeof(T).Name}; it is not created.", nameof(CreateInstanceFromTypeName));
            return null;
        }

        return type;
    }

    private static Type? Search(string name)
    {
        Assembly[] registered;
        lock (Registered)
        {
            registered = Registered.ToArray();
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Concat(registered))
        {
            Type? t;
            try
            {
                t = assembly.GetType(name, throwOnError: false);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                continue;
            }

            if (t is not null)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Loads the modules that loaded ones reference but the runtime has not loaded yet (it loads them lazily), so a
    /// type in an adapter module that nothing has touched yet is still found. True when anything new was loaded.
    /// </summary>
    private static bool LoadReferencedModules()
    {
        if (!AssemblyReferences.AreReadable)
        {
            // A program compiled ahead of time holds every module from the start.
            return false;
        }

        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? string.Empty), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        var any = false;
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            if (a.IsDynamic)
            {
                continue;
            }

            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is null || !loaded.Add(r.Name))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(r));
                    any = true;
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
        }

        return any;
    }
}
