using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime.UI;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>The shipped game with its screens and the placeholder ads: no interface element over a piece of a level.</summary>
[Collection(RemoteValuesCollection.Name)]
public sealed class LevelClearanceTests
{
    private const string Remote = """{ "latencySeconds": 0.5, "mode": "ok", "values": {} }""";

    /// <summary>
    /// Every shipped level, on the menu and in play, in a tall phone window, a large one and a near-square
    /// landscape one: each shown interface element (every image and text of every canvas, those of modal screens
    /// and elements meant to lie over the level aside) against the screen box of each of the level's pieces.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 1024)]
    public void NoInterfaceElementCoversAPieceOfAnyLevel(int width, int height)
    {
        using var g = new ServicesGame(Remote, width: width, height: height);
        g.Host.StepUntil("the menu", () => g.Manager.CurrentGameState == GameState.Menu, 10);
        g.Host.StepUntil("the banner ad", () => BannerShown(g.Scene), 5);
        var faults = new List<string>();
        var clearance = g.Scene.FindFirst<LevelClearance>()!;
        var offers = 0;
        var levels = g.Objects.LevelManager.levels.Count;
        for (var i = 0; i < levels; i++)
        {
            g.Objects.LevelManager.OverrideLevelIndex(i);
            g.Manager.ChangeCurrentGameState(GameState.Menu);
            g.Host.Step(2);
            Check(g, $"level {i + 1}, menu", faults);
            ClearOfTheBanner(g, $"level {i + 1}, menu", faults);
            g.Screens.Menu.startButton.Press();
            g.Host.Step();
            g.Host.StepUntil("the framing of play", () => !clearance.IsGliding, 2);
            Check(g, $"level {i + 1}, play", faults);

            // Lost three times over, the level offers a hint on the gameplay screen: it too keeps clear of the level.
            for (var loss = 0; loss < HintCoach.LossesBeforeOffer; loss++)
            {
                g.Manager.ChangeCurrentGameState(GameState.FinishFail);
                g.Host.Step();
                g.Manager.ChangeCurrentGameState(GameState.Menu);
                g.Host.Step();
                g.Screens.Menu.startButton.Press();
                g.Host.Step();
            }

            g.Host.Step();
            g.Host.StepUntil("the framing of play with the hint", () => !clearance.IsGliding, 2);
            if (g.Screens.Hint.IsShown)
            {
                offers++;
                Check(g, $"level {i + 1}, play with the hint offer", faults);
            }
        }

        Assert.True(offers > levels / 2, $"only {offers} levels offered a hint");

        Assert.True(faults.Count == 0, $"{width} x {height}:\n" + string.Join('\n', faults));
    }

    // The start button keeps a gap above the banner ad along the bottom.
    private static void ClearOfTheBanner(ServicesGame g, string where, List<string> faults)
    {
        var banner = g.Scene.Find("DummyBannerAd")!.Transform.Find("Background")!.Object.GetComponent<UIRect>()!.ScreenRect();
        var start = g.Scene.Find("StartButton")!.GetComponent<UIRect>()!.ScreenRect();
        if (start.Overlaps(banner) || start.YMin < banner.YMax + 4f)
        {
            faults.Add($"{where}: the start button at {start} touches the banner at {banner}");
        }
    }

    private static bool BannerShown(Scene scene) => scene.Find("DummyBannerAd") is { ActiveInHierarchy: true };

    private static void Check(ServicesGame g, string where, List<string> faults)
    {
        var scene = g.Scene;
        var screen = new Vector2(scene.Screen.Width, scene.Screen.Height);
        var elements = new List<(string Name, Rect Box)>();
        foreach (var canvas in UISystem.Of(scene).Canvases)
        {
            var boxes = new List<Rect>();
            ScreenElements.Collect(canvas, boxes, outermost: false);
            elements.AddRange(boxes.Select(b => (canvas.Object.Name, b)));
        }

        // The pieces: every drawn mesh of the built level, as the box its corners cover on the screen.
        var camera = g.Objects.Camera;
        var level = g.Objects.LevelManager.currentLevel!;
        var all = new Rect(screen.X, screen.Y, 0f, 0f);
        var first = true;
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var box = OnScreen(camera, r.WorldBounds);
            all = first ? box : Rect.MinMax(MathF.Min(all.XMin, box.XMin), MathF.Min(all.YMin, box.YMin), MathF.Max(all.XMax, box.XMax), MathF.Max(all.YMax, box.YMax));
            first = false;
            foreach (var (name, e) in elements)
            {
                if (e.Overlaps(box) && Overlap(e, box) > 0.5f)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: an element of {name} at {e} covers {r.Object.Name} at {box}"));
                }
            }
        }

        // A framing that hid the level or shrank it to nothing would cover nothing: the level must be on screen and large.
        if (first || all.XMin < -0.5f || all.YMin < -0.5f || all.XMax > screen.X + 0.5f || all.YMax > screen.Y + 0.5f)
        {
            faults.Add($"{where}: the level is not wholly on the screen ({all})");
        }
        else if (all.Height < 0.45f * MathF.Min(screen.X, screen.Y))
        {
            faults.Add($"{where}: the level is only {all.Height:0} pixels high");
        }
    }

    // Overlap of two boxes along the thinner direction, pixels.
    private static float Overlap(Rect a, Rect b) =>
        MathF.Min(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin));

    private static Rect OnScreen(Camera camera, Bounds b)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = camera.WorldToScreenPoint(c);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }

        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
