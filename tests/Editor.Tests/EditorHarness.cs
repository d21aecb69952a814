using System.Numerics;
using KitchenFling.Editor.Editing;
using KitchenFling.Editor.Search;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Tests;

/// <summary>
/// An editor on the real frame loop and the headless backend, 1280 x 720 pixels, editing a copy of shipped levels in a
/// temporary folder, driven with the mouse and the keys as a level maker drives it.
/// </summary>
public sealed class EditorHarness : IDisposable
{
    private readonly DirectoryInfo _folder;

    public EditorHarness(string what = "0", ISearchRunner? runner = null, int width = 1280, int height = 720, bool watch = true, string? folder = null)
    {
        _folder = Directory.CreateTempSubdirectory("editor-test-");
        Levels = Path.Combine(_folder.FullName, "levels");
        Directory.CreateDirectory(Levels);
        foreach (var f in Directory.GetFiles(folder ?? LevelCatalog.DefaultFolder, "*.json"))
        {
            File.Copy(f, Path.Combine(Levels, Path.GetFileName(f)));
        }

        Host = new HeadlessHost(width: width, height: height);
        Host.Scene.Screen.Width = width;
        Host.Scene.Screen.Height = height;
        Session = EditorRun.Open(what, Levels, out var error) ?? throw new InvalidOperationException(error);
        Editor = LevelEditor.Install(Host.Scene, Session, runner, watch, Path.Combine(_folder.FullName, "data"));
        Host.State = () => $"notice: {Session.Notice}; selection [{string.Join(",", Session.Selection)}]; steps {Session.History.UndoCount}";
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public EditorSession Session { get; }

    public LevelEditor Editor { get; }

    /// <summary>The folder of the level files being edited.</summary>
    public string Levels { get; }

    /// <summary>The screen point (pixels, origin bottom left) of the interface element named <paramref name="name"/>.</summary>
    public Vector2 Centre(string name)
    {
        var rect = Host.Scene.Find(name)?.GetComponent<UIRect>() ?? throw new InvalidOperationException($"no element {name}");
        return rect.ScreenRect().Center;
    }

    /// <summary>The screen point (pixels, origin bottom left) of a point of the level.</summary>
    public Vector2 Screen(Vector2 world) => Editor.ScreenOf(world);

    /// <summary>Presses the mouse at <paramref name="from"/>, moves it in <paramref name="steps"/> frames to <paramref name="to"/> and lets go (screen pixels, origin bottom left).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, params Key[] held)
    {
        Mouse(from, true, held);
        for (var i = 1; i <= steps; i++)
        {
            Mouse(Vector2.Lerp(from, to, i / (float)steps), true, held);
        }

        Mouse(to, false, held);
        Mouse(to, false);
    }

    /// <summary>A click at <paramref name="at"/> (screen pixels, origin bottom left).</summary>
    public void Click(Vector2 at, params Key[] held)
    {
        Mouse(at, true, held);
        Mouse(at, false, held);
        Mouse(at, false);
    }

    /// <summary>A click on the interface element named <paramref name="name"/>.</summary>
    public void Click(string name) => Click(Centre(name));

    /// <summary>One frame with the mouse at <paramref name="at"/>, its button held or not, <paramref name="held"/> keys down.</summary>
    public void Mouse(Vector2 at, bool down, params Key[] held)
    {
        var h = Host.Scene.Screen.Height;
        Host.Input(raw =>
        {
            raw.MouseInsideWindow = true;
            raw.MousePosition = new Vector2(at.X, h - at.Y);
            raw.MouseLeftDown = down;
            foreach (var k in new[] { Key.LeftControl, Key.LeftShift, Key.Space })
            {
                raw.SetKey(k, held.Contains(k));
            }
        });
        Host.Step();
    }

    /// <summary>Presses <paramref name="key"/> (with <paramref name="modifiers"/> held) for a frame and lets go.</summary>
    public void Press(Key key, params Key[] modifiers)
    {
        Host.Input(raw =>
        {
            foreach (var m in modifiers)
            {
                raw.SetKey(m, true);
            }

            raw.SetKey(key, true);
        });
        Host.Step();
        Host.Input(raw =>
        {
            foreach (var m in modifiers)
            {
                raw.SetKey(m, false);
            }

            raw.SetKey(key, false);
        });
        Host.Step();
    }

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public void Type(string text)
    {
        Host.Input(raw => raw.AddTypedText(text));
        Host.Step();
    }

    /// <summary>The path of the level file at <paramref name="index"/> of the folder.</summary>
    public string FileAt(int index) => Directory.GetFiles(Levels, "*.json").Order(StringComparer.Ordinal).ElementAt(index);

    public void Dispose()
    {
        Host.Dispose();
        Host.Scene.Destroy(Editor.Object, immediate: true);
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
