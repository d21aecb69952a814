namespace Tovenrik.Runtime;

// The current scene: the one whose code is running on this thread or async flow, which the static doors of the
// libraries (a class-level accessor, a static event) read their state from.
public sealed partial class Scene
{
    private static readonly AsyncLocal<Scene?> CurrentScene = new();

    /// <summary>
    /// The scene whose code is running on this thread or async flow, or null: the scene during its frame
    /// (<see cref="Tick"/>) and during every moment it calls (creation, enabling, destroys, pause, shut-down); outside
    /// them, the scene a host runs on this flow (<see cref="Platform.MainLoop"/>, a headless driver) or the one made current
    /// with <see cref="MakeCurrent"/> or <see cref="Enter"/>. A scene that has ended (<see cref="Shutdown"/>) is never
    /// current. The flow's value passes into tasks started from it and never out of them, so two hosts on two
    /// threads (two tests at once) each see their own scene.
    /// </summary>
    /// <remarks>
    /// State that the libraries keep for "the running game" behind a static name (the game manager's instance, the
    /// input handler's queries, the save system's events, the marketing accessors) lives in the scene as one of its
    /// services (<see cref="GetService{T}"/>); the static name is a door that finds it through this property.
    /// </remarks>
    public static Scene? Current => CurrentScene.Value is { IsEnded: false } s ? s : null;

    /// <summary>The scene that ran before this property was renamed: the same as <see cref="Current"/>.</summary>
    public static Scene? Running => Current;

    /// <summary>True once <see cref="Shutdown"/> ran: the scene is no longer current anywhere and its doors give way.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>
    /// The current scene, or an <see cref="InvalidOperationException"/> that names <paramref name="door"/> and says how
    /// a scene becomes current. For doors that cannot answer without a scene (a setter, an operation that changes
    /// state).
    /// </summary>
    public static Scene RequireCurrent(string door) => Current ?? throw NoCurrentScene(door);

    /// <summary>The fault of a door used with no current scene (see <see cref="RequireCurrent"/>).</summary>
    public static InvalidOperationException NoCurrentScene(string door) => new(
        $"{door} needs a running scene, and none is current on this thread: it keeps its state in the scene whose code is " +
        "running. Use it from a component's call or a frame, or run the scene on a host (MainLoop.Run, a HeadlessDriver), " +
        "or make it current with scene.MakeCurrent() or 'using var _ = scene.Enter();'.");

    /// <summary>
    /// Makes this scene (and its host) current on the calling flow until another is made current or it ends; what a host
    /// does for the flow it runs on. Prefer <see cref="Enter"/> where the previous scene should come back.
    /// </summary>
    public void MakeCurrent()
    {
        CurrentScene.Value = this;
        if (Host is { } host)
        {
            host.MakeCurrent();
        }
    }

    /// <summary>Makes this scene (and its host) current on the calling flow until the returned scope is disposed.</summary>
    public SceneScope Enter() => new(this);

    internal static Scene? CurrentValue
    {
        get => CurrentScene.Value;
        set => CurrentScene.Value = value;
    }
}
