namespace Tovenrik.Runtime;

/// <summary>
/// A named recipe for an object tree. <see cref="Build"/> makes a fresh tree with no scene;
/// <see cref="Scene.Instantiate"/> adds it and runs its creation moments before returning.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _builder;

    public Template(string name, Func<SceneObject> builder)
    {
        Name = name;
        this._builder = builder;
    }

    public string Name { get; }

    /// <summary>Makes a new tree (not yet alive).</summary>
    public SceneObject Build()
    {
        var root = _builder();
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"Template '{Name}' returned an object that is already in a scene.");
        }

        return root;
    }

    public override string ToString() => Name;
}
