/*
 * Draws a scene's interface through raylib's rlgl layer, turning a draw list's batches of
 * triangles into textured, shaded or glyph draws. Draw walks the batches in order and creates what
 * each one needs on first use: ShaderFor compiles, Upload sends pixels, FontFor loads a font.
 * Shaders and fonts are kept in this object's dictionaries, while a texture's card id and uploaded
 * version are kept on the UITexture itself. Loading a font also replaces the UIFont's metrics, so
 * drawing feeds back into text layout. Since resources are created while drawing, Draw needs the
 * thread that owns the OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using Tovenrik.Runtime.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.UI;

/// <summary>The graphics-card side of the interface for one scene: uploaded textures, compiled shaders, loaded fonts.</summary>
internal sealed unsafe class UIGpu
{
    private const int Triangles = 0x0004;

    /// <summary>
    /// Shared by both fragment shaders. The attribute names, mvp, texture0 and colDiffuse are the
    /// names raylib looks up by default, so renaming one here or below would leave it unbound.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Tints by a vertical band placed across the graphic's width in window pixels. With
    /// _GraphicRect running from x 100 to 300, pixel 220 gives x = 0.6; a band centred at 0.5 and
    /// 0.4 wide has hw = 0.2, so d = 0.5, and with solid 0 the mix is half _BackColor, half
    /// _ForeColor. Solid is capped below 1 because smoothstep needs its two edges to differ; the
    /// 1e-6 floors avoid dividing by zero.
    /// </summary>
    private const string BandShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _BackColor;
        uniform vec4 _ForeColor;
        uniform vec4 _ForeColorProperties;
        uniform vec4 _GraphicRect;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            float x = (gl_FragCoord.x - _GraphicRect.x) / max(_GraphicRect.z - _GraphicRect.x, 1e-6);
            float hw = max(_ForeColorProperties.y * 0.5, 1e-6);
            float d = abs(x - _ForeColorProperties.x) / hw;
            float solid = clamp(_ForeColorProperties.z, 0.0, 0.999);
            float t = 1.0 - smoothstep(solid, 1.0, d);
            vec4 band = mix(_BackColor, _ForeColor, t);
            finalColor = tex * fragColor * colDiffuse * band;
        }
        """;

    /// <summary>
    /// Cuts the picture off to the right of _Progress, measured across the sprite's own span of the
    /// texture. For a span of 0.25 to 0.75 and a progress of 0.5, texture x 0.6 gives 0.7 and is
    /// discarded, while 0.45 gives 0.4 and is kept. A _SpriteRect without positive width gives way
    /// to _MainTexRect, which Apply sets for each batch.
    /// </summary>
    private const string FillShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Progress;
        uniform vec4 _SpriteRect;
        uniform vec4 _MainTexRect;
        out vec4 finalColor;
        void main()
        {
            vec4 r = _SpriteRect.z > _SpriteRect.x ? _SpriteRect : _MainTexRect;
            float x = (fragTexCoord.x - r.x) / max(r.z - r.x, 1e-6);
            if (x > _Progress) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// Also holds names that are unknown or failed to compile, marked invalid, so each is tried and
    /// logged once.
    /// </summary>
    private readonly Dictionary<string, ShaderEntry> _shaders = new(StringComparer.Ordinal);
    /// <summary>
    /// UIFont does not override equality, so the key is the instance: two UIFont objects of the
    /// same family are loaded separately.
    /// </summary>
    private readonly Dictionary<UIFont, FontEntry> _fonts = new();

    public void Draw(DrawList list)
    {
        if (list.BatchCount == 0)
        {
            return;
        }

        // Culling is applied when rlgl draws, not when vertices are queued, so geometry already
        // pending is flushed before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var verts = list.Vertices;
        foreach (ref readonly var b in list.Batches)
        {
            // Null means plain drawing, whether the batch has no material, uses the default
            // shader, or names one that is unavailable.
            var shader = b.Material is { } m && m.Shader != UIShaders.Default ? ShaderFor(m.Shader) : null;
            if (shader is not null)
            {
                RL.BeginShaderMode(shader.Shader);
                // The bounds come from this batch's vertices alone, so a band spans the whole
                // batch.
                shader.Apply(b.Material!, b.TextureRect, PixelBounds(verts.Slice(b.First, b.Count)));
            }

            if (b.Font is not null)
            {
                DrawGlyphs(FontFor(b.Font), verts.Slice(b.First, b.Count));
            }
            else
            {
                var tex = b.Texture ?? b.Material?.MainTexture;
                // rlgl's default texture is a single white pixel, so an untextured batch shows its
                // plain vertex colours.
                var id = tex is null ? Rlgl.GetTextureIdDefault() : Upload(tex);

                // Begin first (on a fresh batch): starting a new kind of primitive resets the batch's texture.
                Rlgl.Begin(Triangles);
                Rlgl.SetTexture(id);
                var end = b.First + b.Count;
                for (var i = b.First; i < end; i++)
                {
                    ref readonly var v = ref verts[i];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }

                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            if (shader is not null)
            {
                RL.EndShaderMode();
            }
            else
            {
                // One draw per batch: a texture change inside rlgl's batch would start a draw of another primitive kind.
                Rlgl.DrawRenderBatchActive();
            }
        }

        // Flushes while culling is still off; otherwise pending triangles that face away would
        // vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Places each glyph inside its layout quad, whose top edge is one advance long and whose left
    /// edge is one line height. Positions are built from those two edges, so rotated or skewed text
    /// keeps its shape. The character and colour are read from the quad's first vertex.
    /// </summary>
    private static void DrawGlyphs(FontEntry f, ReadOnlySpan<MeshVertex> v)
    {
        var font = f.Font;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var pad = (float)font.GlyphPadding;
        var baseSize = (float)font.BaseSize;
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(font.Texture.Id);
        // Six vertices make one quad; an incomplete group at the end is ignored.
        for (var q = 0; q + 5 < v.Length; q += 6)
        {
            // Quad order: bottom left, top left, top right (then the second triangle).
            var bl = new Vector2(v[q].Position.X, v[q].Position.Y);
            var tl = new Vector2(v[q + 1].Position.X, v[q + 1].Position.Y);
            var tr = new Vector2(v[q + 2].Position.X, v[q + 2].Position.Y);
            var idx = RL.GetGlyphIndex(font, v[q].Glyph);
            var info = font.Glyphs[idx];
            var rec = font.Recs[idx];
            var advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
            // Avoids a division by zero and skips glyphs with nothing to draw.
            if (advance <= 0 || rec.Width <= 0)
            {
                continue;
            }

            // Fractions of the quad may pass 0 and 1, as glyphs overhang their advance. With
            // offset 1, width 8, padding 4 and advance 10, nx0 is -0.3 and nx1 is 1.3.
            var nx0 = (info.OffsetX - pad) / advance;
            var nx1 = (info.OffsetX + rec.Width + pad) / advance;
            var ny0 = (info.OffsetY - pad) / baseSize;
            var ny1 = (info.OffsetY + rec.Height + pad) / baseSize;
            var ax = tr - tl;
            var ay = bl - tl;
            var p00 = tl + (ax * nx0) + (ay * ny0);
            var p10 = tl + (ax * nx1) + (ay * ny0);
            var p11 = tl + (ax * nx1) + (ay * ny1);
            var p01 = tl + (ax * nx0) + (ay * ny1);
            // Widened by the same padding as the position, so the picture is not stretched.
            var u0 = (rec.X - pad) / texW;
            var u1 = (rec.X + rec.Width + pad) / texW;
            var v0 = (rec.Y - pad) / texH;
            var v1 = (rec.Y + rec.Height + pad) / texH;
            var c = v[q].Color;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(p01, u0, v1);
            Corner(p00, u0, v0);
            Corner(p10, u1, v0);
            Corner(p10, u1, v0);
            Corner(p11, u1, v1);
            Corner(p01, u0, v1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The batch's box in window pixels: min x, min y, max x, max y.
    private static Vector4 PixelBounds(ReadOnlySpan<MeshVertex> v)
    {
        // Reversed extremes let the first vertex set both corners; an empty span would return the
        // box inverted.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var p in v)
        {
            var q = new Vector2(p.Position.X, p.Position.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }

        return new Vector4(min, max.X, max.Y);
    }

    private static void Corner(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Returns the texture's card id, sending pixels only when there is none yet (id 0) or Version
    /// has moved since the last upload.
    /// </summary>
    private static uint Upload(UITexture t)
    {
        if (t.GpuId != 0 && t.GpuVersion == t.Version)
        {
            return t.GpuId;
        }

        fixed (byte* p = t.Pixels)
        {
            if (t.GpuId == 0)
            {
                t.GpuId = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                var tex = new Texture2D { Id = t.GpuId, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                RL.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            }
            else
            {
                // Overwrites the existing storage under the same id, which relies on width and
                // height being those it was created with. The filter set at creation stays.
                Rlgl.UpdateTexture(t.GpuId, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
        }

        t.GpuVersion = t.Version;
        return t.GpuId;
    }

    private ShaderEntry? ShaderFor(string name)
    {
        if (_shaders.TryGetValue(name, out var s))
        {
            return s.Valid ? s : null;
        }

        var fs = name switch
        {
            UIShaders.Band => BandShader,
            UIShaders.Fill => FillShader,
            _ => null,
        };
        if (fs is null)
        {
            Log.Warning($"Interface shader '{name}' is unknown; drawing plainly.");
            UIShaders.ReportUnavailable(name);
            _shaders[name] = new ShaderEntry(default, false);
            return null;
        }

        var shader = RL.LoadShaderFromMemory(VertexShader, fs);
        var ok = RL.IsShaderValid(shader);
        if (!ok)
        {
            Log.Error($"Interface shader '{name}' did not compile; drawing plainly.");
            UIShaders.ReportUnavailable(name);
        }

        var entry = new ShaderEntry(shader, ok);
        _shaders[name] = entry;
        return ok ? entry : null;
    }

    private FontEntry FontFor(UIFont font)
    {
        if (_fonts.TryGetValue(font, out var f))
        {
            return f;
        }

        // Stays default when no path is found, and the check below then picks the built-in font.
        Font loaded = default;
        var path = SystemFonts.Find(font.Family, font.Bold);
        if (path is not null)
        {
            // Rasterised ahead on the thread pool when it was prepared; otherwise here.
            loaded = FontPreparation.Take(font, path) is { } prepared ? prepared.Upload() : RL.LoadFontEx(path, FontPreparation.LoadSize, null!, 0);
        }

        // raylib hands back its built-in font when a file does not load.
        if (path is null || !RL.IsFontValid(loaded) || loaded.GlyphCount == 0 || loaded.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font '{font}' was not found on this system; using the built-in font.");
            loaded = RL.GetFontDefault();
        }
        else
        {
            RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            // Only for fonts loaded here: the built-in font is shared and belongs to raylib.
            ReleaseGlyphPictures(loaded);
        }

        f = new FontEntry(loaded);
        _fonts[font] = f;
        // Raises the font's Version, so texts measured with the earlier widths are laid out again.
        font.Metrics = new LoadedMetrics(loaded);
        return f;
    }

    /// <summary>
    /// Frees the glyphs' own pictures of a loaded font: they only served to build its atlas texture, and drawing
    /// reads the texture, the rectangles and the metrics.
    /// </summary>
    private static void ReleaseGlyphPictures(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private sealed class FontEntry(Font font)
    {
        public Font Font { get; } = font;
    }

    /// <summary>
    /// Advance widths of a loaded font, read once into managed memory: a table by codepoint (the fonts hold a few
    /// hundred codepoints at most), NaN where the font has no glyph.
    /// </summary>
    private sealed class LoadedMetrics : IGlyphMetrics
    {
        private readonly float[] _advances;
        private readonly float _fallback;

        public LoadedMetrics(Font font)
        {
            var baseSize = Math.Max(1, font.BaseSize);
            var top = 0;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                top = Math.Max(top, font.Glyphs[i].Value);
            }

            // Sized by the highest codepoint, so 255 gives 256 entries; the cap keeps one stray
            // high codepoint from making a huge table.
            _advances = new float[Math.Min(top, 0xFFFF) + 1];
            for (var c = 0; c < _advances.Length; c++)
            {
                // NaN rather than 0, so a missing glyph differs from one with no width.
                _advances[c] = float.NaN;
            }

            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                if (g.Value >= 0 && g.Value < _advances.Length)
                {
                    // The same advance rule as DrawGlyphs, so measured and drawn widths agree. An
                    // advance of 16 at base size 32 is stored as 0.5, and UIFont.Measure at size
                    // 20 turns that into 10.
                    var adv = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width;
                    _advances[g.Value] = adv / baseSize;
                }
            }

            // Needs the filled table. Characters the font lacks measure as its question mark, or
            // 0.55 of the size without one.
            var q = Find('?');
            _fallback = float.IsNaN(q) ? 0.55f : q;
        }

        public float Advance(int codepoint)
        {
            var a = Find(codepoint);
            return float.IsNaN(a) ? _fallback : a;
        }

        /// <summary>
        /// The unsigned comparison rejects negative codepoints too, since they wrap to very large
        /// values.
        /// </summary>
        private float Find(int codepoint) => (uint)codepoint < (uint)_advances.Length ? _advances[codepoint] : float.NaN;
    }

    private sealed class ShaderEntry(Shader shader, bool valid)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Shader Shader { get; } = shader;

        public bool Valid { get; } = valid;

        /// <summary>
        /// The rectangles go first, so a material vector or colour of the same name overrides them.
        /// Properties the shader does not declare are skipped.
        /// </summary>
        public void Apply(UIMaterial m, Vector4 textureRect, Vector4 pixelRect)
        {
            SetVec4("_MainTexRect", textureRect);
            SetVec4("_GraphicRect", pixelRect);
            foreach (var kv in m.Floats)
            {
                var loc = Location(kv.Key);
                if (loc >= 0)
                {
                    RL.SetShaderValue(Shader, loc, kv.Value, ShaderUniformDataType.Float);
                }
            }

            foreach (var kv in m.Vectors)
            {
                SetVec4(kv.Key, kv.Value);
            }

            foreach (var kv in m.Colors)
            {
                SetVec4(kv.Key, new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A));
            }
        }

        private void SetVec4(string name, Vector4 value)
        {
            var loc = Location(name);
            if (loc >= 0)
            {
                RL.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
            }
        }

        private int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var loc))
            {
                // raylib returns -1 for a uniform the linked shader lacks; that is cached as well,
                // so absent names are not looked up for each batch.
                loc = RL.GetShaderLocation(Shader, name);
                _locations[name] = loc;
            }

            return loc;
        }
    }
}
