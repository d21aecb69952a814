using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// Paints anti-aliased shapes into a rectangle of a <see cref="UITexture"/>, in plain managed code.
/// Coordinates are pixels from the rectangle's top-left corner, y down. Shapes are given as signed distance
/// functions (negative inside, in pixels) and blended over what is there.
/// </summary>
public readonly struct PixelCanvas
{
    private readonly UITexture _texture;
    private readonly int _ox;
    private readonly int _oy;

    internal PixelCanvas(UITexture texture, int x, int y, int width, int height)
    {
        this._texture = texture;
        _ox = x;
        _oy = y;
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Blends <paramref name="color"/> over every pixel, weighted by the coverage of the shape <paramref name="distance"/>.</summary>
    public void Fill(Func<Vector2, float> distance, Color color)
    {
        ArgumentNullException.ThrowIfNull(distance);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f)
                {
                    Blend(x, y, color, cover);
                }
            }
        }
    }

    /// <summary>Like the plain fill, with a colour that depends on the point (gradients).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        ArgumentNullException.ThrowIfNull(distance);
        ArgumentNullException.ThrowIfNull(color);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover > 0f)
                {
                    Blend(x, y, color(p), cover);
                }
            }
        }
    }

    /// <summary>Clears shape pixels back to transparent, weighted by coverage (cut-outs).</summary>
    public void Erase(Func<Vector2, float> distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        var px = _texture.Pixels;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0f)
                {
                    var i = Index(x, y);
                    px[i + 3] = (byte)MathF.Round(px[i + 3] * (1f - cover));
                }
            }
        }
    }

    /// <summary>The pixel at (x, y) of this rectangle.</summary>
    public Color GetPixel(int x, int y) => _texture.GetPixel(_ox + x, _oy + y);

    private int Index(int x, int y) => (((_oy + y) * _texture.Width) + _ox + x) * 4;

    private void Blend(int x, int y, Color c, float cover)
    {
        var px = _texture.Pixels;
        var i = Index(x, y);
        var sa = c.A * cover;
        var da = px[i + 3] / 255f;
        var outA = sa + (da * (1f - sa));
        if (outA <= 0f)
        {
            return;
        }

        for (var k = 0; k < 3; k++)
        {
            var s = k == 0 ? c.R : k == 1 ? c.G : c.B;
            var d = px[i + k] / 255f;
            var o = ((s * sa) + (d * da * (1f - sa))) / outA;
            px[i + k] = (byte)Math.Clamp((int)MathF.Round(o * 255f), 0, 255);
        }

        px[i + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
    }
}
