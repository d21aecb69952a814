/*
 * Times one frame of a built level two ways, through the world renderer and through direct Raylib
 * calls, within one window and one scene. Setup opens the window, builds the scene, then has
 * SetUpBare freeze what the renderer would draw into a list of items plus light, shadow map and
 * camera values. The bare frame reads only those fields, so it follows no later change to the
 * scene. Setup also runs both paths a few times and compares their mesh and caster counts before
 * anything is timed. Every graphics call needs the open window, so it opens before the uploads and
 * closes last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Play;
using Raylib_cs;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace KitchenFling.Bench;

/// <summary>
/// Drawing the busiest level in a real window (run it under Xvfb): one frame of the game's world renderer (shadow
/// pass and lit pass of every mesh) beside the same meshes drawn with the same shader, uniforms and shadow pass
/// through bare Raylib-cs calls. The difference is what the renderer itself costs.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release -- --filter '*RenderBenchmarks*'</c>
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    /// <summary>
    /// Texture unit for the shadow map. The sampler uniform and the texture binding both use it, so
    /// they must agree.
    /// </summary>
    private const int ShadowSlot = 10;

    private readonly DrawRegistry _noDrawers = new();
    private readonly List<Item> _items = new();
    private Scene _scene = null!;
    private KitchenGameObjects _game = null!;
    private WorldRenderer _renderer = null!;

    private Shader _shader;
    private LitShaderUniforms _uniforms;
    private RMaterial _lit;
    private RMaterial _depth;
    private Texture2D _white;
    private RenderTexture2D _shadowMap;
    private Camera3D _eye;
    private Camera3D _lightEye;
    private float _lightRadius;
    /// <summary>
    /// World to light clip space, computed once in SetUpBare because the bare path's light does not
    /// move between frames.
    /// </summary>
    private Matrix4x4 _lightVP;
    /// <summary>
    /// Starts at -1, a value no item has (theirs lie in 0 to 1), so the first Send of each value
    /// reaches the shader. It carries over between frames, as the shader keeps its uniforms too.
    /// </summary>
    private Sent _sent = new(-1f, -1f, -1f, -1f);
    private float _near;
    private float _far;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private Vector3 _sky;
    private Vector3 _ground;
    private float _shadowStrength;
    private int _shadowSize;

    /// <summary>Name of the level drawn.</summary>
    [Params(BenchLevels.Busiest)]
    public string Level { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibBackend.HasDisplay())
        {
            throw new InvalidOperationException(RaylibBackend.NoDisplayMessage);
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(HeadlessPlay.Width, HeadlessPlay.Height, "render benchmark");
        // Zero means no frame cap; with one, EndDrawing would wait and the wait would be measured.
        RL.SetTargetFPS(0);
        (_scene, _game) = GameBenchmarks.BuiltGame(Level, inPlay: true);
        _renderer = WorldRenderer.For(_scene);
        // Needs both the open window and the built scene.
        SetUpBare();

        // Both paths upload and compile on their first frame; past that, frames are steady.
        for (var i = 0; i < 5; i++)
        {
            GameRenderer();
            BareRaylib();
        }

        // Equal counts show that the filters in SetUpBare match the renderer's. The bare loop
        // draws each item once, since its pass is 0 or 1, so the list length is its draw count.
        var casters = _items.Count(i => i.CastsShadows);
        if (_renderer.LastDrawCount != _items.Count || _renderer.LastShadowCasterCount != casters)
        {
            throw new InvalidOperationException($"The two paths draw different things: the renderer {_renderer.LastDrawCount} meshes and {_renderer.LastShadowCasterCount} casters, the bare loop {_items.Count} and {casters}.");
        }

        Console.WriteLine($"// {_items.Count} meshes, {casters} shadow casters, shadow map {_shadowSize} px");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Frees the graphics buffers and the native arrays allocated in Upload, while the window's
        // graphics context still exists.
        foreach (var item in _items)
        {
            RL.UnloadMesh(item.Mesh);
        }

        _game.Destroy(_scene);
        (_scene.PhysicsModule as IDisposable)?.Dispose();
        RL.CloseWindow();
    }

    /// <summary>One frame of the level through the game's world renderer.</summary>
    [Benchmark]
    public void GameRenderer()
    {
        RL.BeginDrawing();
        // SetUpBare passes the same 1f to GetDrawMatrix.
        _renderer.DrawWorld(_scene, _noDrawers, 1f);
        RL.EndDrawing();
    }

    /// <summary>One frame of the same meshes, shader and shadow pass through bare Raylib-cs calls.</summary>
    [Benchmark(Baseline = true)]
    public unsafe void BareRaylib()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));

        // Shadow pass: back faces of every caster into the depth map, from the light.
        RL.BeginTextureMode(_shadowMap);
        RL.ClearBackground(RColor.White);
        // The light's eye stands two radii from the centre, so the covered sphere lies one to
        // three radii away, within the far plane at four. BeginMode3D builds its projection from
        // these planes, so they must be set first.
        Rlgl.SetClipPlanes(0.05, _lightRadius * 4f);
        RL.BeginMode3D(_lightEye);
        // Culls front faces, leaving the back ones; the call after the loop restores back-face
        // culling for the lit pass.
        Rlgl.SetCullFace(0);
        foreach (var item in _items)
        {
            if (item.CastsShadows)
            {
                RL.DrawMesh(item.Mesh, _depth, item.Matrix);
            }
        }

        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndTextureMode();

        RL.SetShaderValue(_shader, _uniforms.LightDir, _lightDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.LightColor, _lightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.Sky, _sky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.Ground, _ground, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.ViewPos, _eye.Position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.ShadowsOn, 1f, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _uniforms.ShadowTexel, 1f / _shadowSize, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _uniforms.ShadowStrength, _shadowStrength, ShaderUniformDataType.Float);
        RL.SetShaderValueMatrix(_shader, _uniforms.LightVP, _lightVP);
        // Rlgl.SetUniform writes to whichever shader is active, so this one is enabled first.
        Rlgl.EnableShader(_shader.Id);
        var slot = ShadowSlot;
        Rlgl.SetUniform(_uniforms.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowMap.Depth.Id);
        // Back to unit 0, so that later texture calls do not replace the shadow map.
        Rlgl.ActiveTextureSlot(0);

        // Lit pass: opaque meshes, then see-through ones.
        Rlgl.SetClipPlanes(_near, _far);
        RL.BeginMode3D(_eye);
        // Points into the material's native map array, so writes through it are what DrawMesh
        // reads from _lit.
        var map = &_lit.Maps[(int)MaterialMapIndex.Albedo];
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var item in _items)
            {
                if (item.Pass != pass)
                {
                    continue;
                }

                map->Color = item.Color;
                // Without the fallback an untextured item would keep the texture of the item drawn
                // before it.
                map->Texture = item.Texture ?? _white;
                // Per-draw values are sent only when they change, as a careful hand-written loop would.
                Send(_uniforms.UseVertexColor, ref _sent.UseVertexColor, item.UseVertexColor);
                Send(_uniforms.ReceiveShadows, ref _sent.ReceivesShadows, item.ReceivesShadows);
                Send(_uniforms.Specular, ref _sent.Specular, item.Specular);
                Send(_uniforms.Unlit, ref _sent.Unlit, item.Unlit);
                RL.DrawMesh(item.Mesh, _lit, item.Matrix);
            }
        }

        RL.EndMode3D();
        // Unbinds the shadow map, because the next frame renders into that same texture.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        RL.EndDrawing();
    }

    /// <summary>
    /// Sends a float uniform only if it differs from the last one sent, and records it through the
    /// reference. Uniforms sent elsewhere under the same location would make the record stale.
    /// </summary>
    private void Send(int location, ref float last, float value)
    {
        if (last != value)
        {
            last = value;
            RL.SetShaderValue(_shader, location, value, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Builds all that BareRaylib reads: shader and materials, items, light, shadow map, then
    /// camera.
    /// </summary>
    private unsafe void SetUpBare()
    {
        _shader = RL.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _uniforms = LitShaderUniforms.Find(_shader);
        _depth = RL.LoadMaterialDefault();
        _lit = RL.LoadMaterialDefault();
        _white = _lit.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _lit.Shader = _shader;

        // The meshes as the level stands, each copied to the graphics card once.
        var all = default(Bounds);
        // Tells whether a caster has been met. Encapsulating into the default bounds instead would
        // pull their initial value into the shadow area.
        var any = false;
        // Materials that share a texture share one upload.
        var textures = new Dictionary<Tovenrik.Runtime.Rendering.Texture, Texture2D>();
        foreach (var r in RenderList.For(_scene).Renderers)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            var m = r.GetDrawMatrix(1f);
            var mat = r.DrawMaterial;
            // Unlit materials cast no shadow, whatever the mesh renderer says; casters alone shape
            // the bounds below.
            var casts = r.CastsShadows && !mat.Unlit;
            if (casts)
            {
                var b = MeshRenderer.TransformBounds(mesh.LocalBounds, m);
                if (any)
                {
                    all.Encapsulate(b);
                }
                else
                {
                    all = b;
                    any = true;
                }
            }

            Texture2D? texture = null;
            if (mat.Texture is { } t)
            {
                if (!textures.TryGetValue(t, out var gpu))
                {
                    gpu = Upload(t);
                    textures[t] = gpu;
                }

                texture = gpu;
            }

            // The matrix is transposed because System.Numerics keeps translation in the fourth row
            // and raylib in the fourth column. Alpha picks the pass: 0.5 goes to pass 1 with the
            // see-through meshes, 1 to pass 0. Within a pass, items keep the render list's order.
            _items.Add(new Item(
                Upload(mesh),
                Matrix4x4.Transpose(m),
                Rgba(mat.Color),
                texture,
                mat.Color.A < 0.999f ? 1 : 0,
                casts,
                mat.UseVertexColors ? 1f : 0f,
                r.ReceivesShadows ? 1f : 0f,
                Math.Clamp(mat.Specular, 0f, 1f),
                mat.Unlit ? 1f : 0f));
        }

        var light = DirectionalLight.Of(_scene);
        _lightDir = light?.Direction ?? DirectionalLight.DefaultDirection;
        var color = light is null ? new Tovenrik.Runtime.Color(1f, 0.94f, 0.84f) * 0.72f : light.Color * light.Intensity;
        _lightColor = new Vector3(color.R, color.G, color.B);
        var s = light?.SkyAmbient ?? new Tovenrik.Runtime.Color(0.46f, 0.47f, 0.54f);
        var g = light?.GroundAmbient ?? new Tovenrik.Runtime.Color(0.4f, 0.34f, 0.29f);
        _sky = new Vector3(s.R, s.G, s.B);
        _ground = new Vector3(g.R, g.G, g.B);
        _shadowStrength = Math.Clamp(light?.ShadowStrength ?? 0.7f, 0f, 1f);
        // With no light in the scene the map is 1024 pixels wide; a light's own size is held to
        // 128 to 4096.
        _shadowSize = Math.Clamp(light?.ShadowMapSize ?? 1024, 128, 4096);
        _shadowMap = ShadowMap(_shadowSize);

        var fixedArea = light is { ShadowExtent: > 0 };
        var center = fixedArea ? light!.ShadowCenter : all.Center;
        // A light with a positive extent sets the radius itself. Otherwise it comes from the
        // casters' bounds with a 5% margin, rounded up: extents (3, 4, 12) have length 13, giving
        // 13.65 and so 14. The 0.5 floor makes the smallest fitted radius 1.
        _lightRadius = fixedArea ? light!.ShadowExtent : MathF.Ceiling(MathF.Max(all.Extents.Length() * 1.05f, 0.5f));
        // A view needs an up vector that is not parallel to its direction, so a nearly vertical
        // light uses Z.
        var up = MathF.Abs(_lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // For an orthographic camera the fourth argument is the height of the view in world units,
        // here the sphere's diameter.
        _lightEye = new Camera3D(center - (_lightDir * _lightRadius * 2f), center, up, _lightRadius * 2f, CameraProjection.Orthographic);

        // The light's view and projection as raylib's 3D mode sets them.
        RL.BeginDrawing();
        // The map must be the target before BeginMode3D, which takes the aspect ratio from the
        // current target: square here, unlike the window.
        RL.BeginTextureMode(_shadowMap);
        Rlgl.SetClipPlanes(0.05, _lightRadius * 4f);
        RL.BeginMode3D(_lightEye);
        // Must be read inside the 3D mode, as EndMode3D restores the earlier matrices.
        _lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        RL.EndMode3D();
        RL.EndTextureMode();
        RL.EndDrawing();

        var cam = Camera.Main(_scene)!;
        // Adds the shake offset, so the eye stands where the camera is displaced to.
        var p = cam.Transform.Position + cam.ShakeOffset;
        _eye = new Camera3D(p, p + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        _near = cam.NearPlane;
        _far = cam.FarPlane;
    }

    /// <summary>
    /// Makes a framebuffer with a depth attachment and no colour one.
    /// </summary>
    private static RenderTexture2D ShadowMap(int size)
    {
        var rt = default(RenderTexture2D);
        rt.Id = Rlgl.LoadFramebuffer();
        // No colour texture exists, but BeginTextureMode takes the viewport size from these two
        // fields.
        rt.Texture.Width = size;
        rt.Texture.Height = size;
        Rlgl.EnableFramebuffer(rt.Id);
        // False asks for a texture rather than a renderbuffer, so the lit pass can sample it.
        rt.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        rt.Depth.Width = size;
        rt.Depth.Height = size;
        rt.Depth.Format = (PixelFormat)19;
        rt.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return rt;
    }

    /// <summary>
    /// Copies a mesh into native arrays and uploads it; the caller owns the result and must unload
    /// it.
    /// </summary>
    private static RMesh Upload(Tovenrik.Runtime.Rendering.Mesh mesh)
    {
        var rm = new RMesh(mesh.VertexCount, mesh.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        mesh.Positions.CopyTo(rm.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(rm.NormalsAs<Vector3>());
        mesh.TexCoords.CopyTo(rm.TexCoordsAs<Vector2>());
        var c = rm.ColorsAs<RColor>();
        var colors = mesh.Colors;
        for (var i = 0; i < colors.Length; i++)
        {
            c[i] = Rgba(colors[i]);
        }

        var idx = rm.IndicesAs<ushort>();
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            // Raylib indices are 16-bit, so vertex indices must not exceed 65,535.
            idx[i] = (ushort)indices[i];
        }

        RL.UploadMesh(ref rm, false);
        return rm;
    }

    private static unsafe Texture2D Upload(Tovenrik.Runtime.Rendering.Texture texture)
    {
        // The pixels stay pinned during the upload. The image only borrows them, so it must not be
        // unloaded.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(t, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            RL.SetTextureWrap(t, TextureWrap.Repeat);
            return t;
        }
    }

    /// <summary>
    /// Clamps before the byte cast, which would otherwise wrap: 1.2 gives 306, then 255. Halves
    /// round to even, so 0.5 gives 127.5, then 128.
    /// </summary>
    private static RColor Rgba(Tovenrik.Runtime.Color c) =>
        new((byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>The per-draw values last sent to the shader.</summary>
    private struct Sent(float useVertexColor, float receivesShadows, float specular, float unlit)
    {
        /// <summary>
        /// Mutable fields, since Send takes them by reference.
        /// </summary>
        public float UseVertexColor = useVertexColor;
        public float ReceivesShadows = receivesShadows;
        public float Specular = specular;
        public float Unlit = unlit;
    }

    /// <summary>
    /// One mesh ready to draw. Matrix is already in raylib's layout, and the flags are floats of 0
    /// or 1 because they go out as float uniforms.
    /// </summary>
    private sealed record Item(RMesh Mesh, Matrix4x4 Matrix, RColor Color, Texture2D? Texture, int Pass, bool CastsShadows, float UseVertexColor, float ReceivesShadows, float Specular, float Unlit);
}
