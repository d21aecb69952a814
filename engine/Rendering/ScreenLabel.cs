using System.Numerics;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// A line of text drawn over the world with the drawing library's built-in font: a plain label for demos and tools
/// (the game's screens use the interface toolkit). Register it with <see cref="DrawRegistry.Add(IScreenDrawer)"/>.
/// </summary>
public sealed class ScreenLabel : IScreenDrawer
{
    private string? _encodedText;
    private byte[] _encoded = new byte[64];

    /// <summary>The text; null or empty draws nothing.</summary>
    public string? Text { get; set; }

    /// <summary>Top-left corner of the text as a fraction of the screen (0..1 each, origin bottom left, y up).</summary>
    public Vector2 Anchor { get; set; } = new(0.04f, 0.97f);

    /// <summary>Letter height as a fraction of the screen's shorter side.</summary>
    public float Size { get; set; } = 0.05f;

    public Color Color { get; set; } = new(0.35f, 0.22f, 0.15f);

    public int DrawOrder { get; set; } = 100;

    public void DrawOnScreen(Scene scene)
    {
        if (string.IsNullOrEmpty(Text))
        {
            return;
        }

        var w = scene.Screen.Width;
        var h = scene.Screen.Height;
        var size = Math.Max(10, (int)(Math.Min(w, h) * Size));
        var corner = scene.Screen.ScreenToWindow(scene.Screen.ShareToScreen(Anchor));
        var x = (int)corner.X;
        var y = (int)corner.Y;
        var c = Color;
        if (!ReferenceEquals(_encodedText, Text))
        {
            // Encoded once per change of text, so drawing allocates nothing.
            var n = System.Text.Encoding.UTF8.GetByteCount(Text);
            if (_encoded.Length < n + 1)
            {
                _encoded = new byte[n + 1];
            }

            System.Text.Encoding.UTF8.GetBytes(Text, _encoded);
            _encoded[n] = 0;
            _encodedText = Text;
        }

        unsafe
        {
            fixed (byte* p = _encoded)
            {
                RL.DrawText((sbyte*)p, x, y, size, new RColor(Texture.ToByte(c.R), Texture.ToByte(c.G), Texture.ToByte(c.B), Texture.ToByte(c.A)));
            }
        }
    }
}
