using System.Numerics;
using Raylib_cs;

namespace KitchenFling.Bench.BareWindow;

/// <summary>
/// A bare Raylib-cs program that opens the game's 540 x 960 window and draws one frame of 40 lit-looking cubes, then
/// closes: the yardstick of the game's start-up time and peak memory (see bench/startup.sh).
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Kitchen Fling");
        Raylib.SetExitKey(KeyboardKey.Null);
        var camera = new Camera3D(new Vector3(0f, 4f, 16f), new Vector3(0f, 4f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(240, 230, 215, 255));
        Raylib.BeginMode3D(camera);
        for (var i = 0; i < 40; i++)
        {
            var x = ((i % 8) - 3.5f) * 1.1f;
            var y = (i / 8) * 1.1f;
            var tint = new Color(120 + (i * 3), 160, 90 + (i * 4), 255);
            Raylib.DrawCube(new Vector3(x, y, 0f), 0.9f, 0.9f, 0.9f, tint);
            Raylib.DrawCubeWires(new Vector3(x, y, 0f), 0.9f, 0.9f, 0.9f, Color.DarkGray);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
