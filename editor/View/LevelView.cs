using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.World;
using Tovenrik.Runtime;

namespace KitchenFling.Editor.View;

/// <summary>
/// The level as the editor shows it: built by the game's own level builder, so every piece looks as it will in play,
/// with the broccoli at the start. Nothing in it moves or acts: the editor's scene runs without game time (physics,
/// fans, the bounds' watch and the level's counting stay still), and the whole tree is built again for each new
/// version of the level.
/// </summary>
public sealed class LevelView : Component
{
    private SceneObject? _root;
    private SceneObject? _start;

    /// <summary>The version of the level shown, or null.</summary>
    public LevelDocument? Shown { get; private set; }

    /// <summary>Times the level was built (each version shown once).</summary>
    public int Builds { get; private set; }

    /// <summary>The level's built tree, or null when nothing is shown.</summary>
    public SceneObject? Root => _root;

    /// <summary>Shows <paramref name="level"/> (built again only when it is another version than the one shown).</summary>
    public void Show(LevelDocument level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (ReferenceEquals(level, Shown) && _root is not null)
        {
            return;
        }

        Clear();
        Shown = level;
        Builds++;
        if (level.Pieces.Count > 0)
        {
            var tree = LevelBuilder.Build(new LevelDefinition { File = level.Name, Name = level.Name, Pieces = level.Pieces });
            Quiet(tree);
            _root = Scene.Add(tree, Transform);
        }

        if (level.Pieces.OfType<StartPiece>().FirstOrDefault() is { } start)
        {
            _start = Scene.Add(Broccoli(start), Transform);
        }
    }

    /// <summary>Takes the shown level away (before a play-test builds the game in its place).</summary>
    public void Clear()
    {
        if (_root is not null)
        {
            Scene.Destroy(_root, immediate: true);
            _root = null;
        }

        if (_start is not null)
        {
            Scene.Destroy(_start, immediate: true);
            _start = null;
        }

        Shown = null;
    }

    protected override void OnDestroyed() => Shown = null;

    // What would act in play is switched off: the level's counting, the bounds' watch, the fans' hum.
    private static void Quiet(SceneObject tree)
    {
        foreach (var c in tree.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (c is Level or LevelBoundsWatch or Fan)
            {
                c.Enabled = false;
            }
        }
    }

    // The broccoli's look at the start, without its body or controls.
    private static SceneObject Broccoli(StartPiece start)
    {
        var o = PlayerFactory.BuildLook("Start marker");
        o.Transform.LocalPosition = new Vector3(start.Position, 0f);
        return o;
    }
}
