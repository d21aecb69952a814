using Tovenrik.Runtime;

namespace Tovenrik.Services.Recording;

/// <summary>
/// Where a stand-in service keeps its state: with the host the code runs under (<see cref="HostContext.Current"/>), as
/// the real services are the process's; under no host, with the current scene. So every program, tool or test that
/// is a host of its own has stand-ins of its own, and a scene replaced by another in the same host keeps talking to
/// the same services.
/// </summary>
internal static class StandInState
{
    /// <summary>The state of type T of the current host (else scene), made on first use; fails naming <paramref name="door"/> with neither.</summary>
    public static T Of<T>(string door)
        where T : class, new()
    {
        if (HostContext.Current is { } host)
        {
            return host.GetService(static _ => new T());
        }

        if (Scene.Current is { } scene)
        {
            return scene.GetService(static _ => new T());
        }

        throw new InvalidOperationException(
            $"{door}: the stand-in services belong to the host (or the scene) the code runs under, and none is current on this " +
            "thread. Call them from a scene's code or a host's run (ProgramHost, a headless driver), or within " +
            "'using var _ = new HostContext().Enter();'.");
    }
}
