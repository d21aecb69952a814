using System.Numerics;
using Raylib_cs;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Diagnostics;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// Draws a scene's meshes in the window: a shadow pass into a depth map from the scene's
/// <see cref="DirectionalLight"/> (skipped while <see cref="DeviceInfo.ShadowsEnabled"/> is false), then the camera pass
/// from the main <see cref="Camera"/> (its position plus <see cref="Camera.ShakeOffset"/>) with the lit shader, then every
/// <see cref="IWorldDrawer"/> inside the same camera pass. Meshes and textures go to the graphics card the first time
/// they are drawn; the frame is cleared to the main camera's <see cref="Camera.Background"/>. A mesh not drawn for <see cref="IdleFramesBeforeUnload"/> frames is taken off it again (and comes
/// back on its next draw). Making a renderer touches no graphics library, so headless scenes can hold one.
/// Per-frame drawing allocates nothing once every mesh is uploaded.
/// </summary>
public sealed class WorldRenderer : IWorldRenderer
{
    private const int ShadowSlot = 10;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;

    private readonly List<Mesh> _uploaded = new();
    private readonly double[] _drawTimes = new double[4096];
    private int _drawTimeCount;
    private Matrix4x4[] _matrices = new Matrix4x4[64];

    private bool _gpuReady;
    private Shader _shader;
    private LitShaderUniforms _uniforms;
    private RMaterial _litMaterial;
    private RMaterial _depthMaterial;
    private Texture2D _whiteTexture;
    private RenderTexture2D _shadowMap;
    private int _shadowMapSize;
    private long _frame;


    // Last values sent for the per-draw uniforms, so unchanged ones are not sent again.
    private float _lastUseVertexColor = -1;
    private float _lastReceiveShadows = -1;
    private float _lastSpecular = -1;
    private float _lastUnlit = -1;

    /// <summary>Frames a mesh may go undrawn before it is taken off the graphics card.</summary>
    public int IdleFramesBeforeUnload { get; set; } = 600;

    /// <summary>Meshes drawn in the last frame's camera pass.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Meshes drawn into the shadow map last frame (0 when shadows are off).</summary>
    public int LastShadowCasterCount { get; private set; }

    /// <summary>Wall time of the last <see cref="DrawWorld"/> call in milliseconds (the work of submitting it; the window's clock).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Median of <see cref="LastDrawMilliseconds"/> over the last frames drawn (up to 4096), 0 before any.</summary>
    public double DrawMillisecondsMedian()
    {
        var n = Math.Min(_drawTimeCount, _drawTimes.Length);
        if (n == 0)
        {
            return 0;
        }

        var copy = _drawTimes[..n];
        Array.Sort(copy);
        return n % 2 == 1 ? copy[n / 2] : (copy[(n / 2) - 1] + copy[n / 2]) * 0.5;
    }

    /// <summary>Meshes on the graphics card now.</summary>
    public int UploadedMeshCount => _uploaded.Count;

    /// <summary>The scene's renderer, made (without touching the graphics library) on first use.</summary>
    public static WorldRenderer For(Scene scene) => scene.GetService(static _ => new WorldRenderer());

    /// <summary>Makes the scene's renderer the one its window draws with and returns it.</summary>
    public static WorldRenderer Install(Scene scene)
    {
        var r = For(scene);
        scene.Drawing.WorldRenderer = r;
        return r;
    }

    /// <summary>
    /// One frame of the world: the draw matrices (and the shadow casters' bounds), the shadow pass, the frame's
    /// uniforms, the camera pass with the world drawers, then the idle meshes leave the graphics card.
    /// </summary>
    public void DrawWorld(Scene scene, DrawRegistry registry, float interpolation)
    {
        var cam = Camera.Main(scene);
        if (cam is null)
        {
            return;
        }

        var started = RL.GetTime();
        EnsureGpu();
        _frame++;
        RL.ClearBackground(ToRaylib(cam.Background));

        var renderers = RenderList.For(scene).Renderers;
        var count = renderers.Count;
        var casters = ComputeMatrices(renderers, count, interpolation);
        var light = DirectionalLight.Of(scene);
        var lightDir = light?.Direction ?? DirectionalLight.DefaultDirection;
        var shadows = scene.Device.ShadowsEnabled && casters is not null;
        var lightVP = shadows ? DrawShadows(scene, light, lightDir, renderers, count, casters!.Value) : Matrix4x4.Identity;
        if (!shadows)
        {
            LastShadowCasterCount = 0;
        }

        SetFrameUniforms(light, lightDir, cam, shadows, lightVP);
        DrawCameraPass(scene, registry, cam, renderers, count);
        UnloadIdleMeshes();
        LastDrawMilliseconds = (RL.GetTime() - started) * 1000.0;
        _drawTimes[_drawTimeCount++ % _drawTimes.Length] = LastDrawMilliseconds;
    }

    /// <summary>Each renderer's draw matrix for this frame into <see cref="_matrices"/>; returns the bounds of the shadow casters, or null when there is none.</summary>
    private Bounds? ComputeMatrices(List<MeshRenderer> renderers, int count, float interpolation)
    {
        if (_matrices.Length < count)
        {
            _matrices = new Matrix4x4[Math.Max(count, _matrices.Length * 2)];
        }

        Bounds? all = null;
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            _matrices[i] = r.GetDrawMatrix(interpolation);
            if (r.Mesh is { } m && r.CastsShadows && !r.DrawMaterial.Unlit)
            {
                var b = MeshRenderer.TransformBounds(m.LocalBounds, _matrices[i]);
                if (all is { } soFar)
                {
                    soFar.Encapsulate(b);
                    all = soFar;
                }
                else
                {
                    all = b;
                }
            }
        }

        return all;
    }

    /// <summary>The shadow pass over the casters' area (or the light's fixed area), timed apart for the profiler; returns the light's view-projection.</summary>
    private Matrix4x4 DrawShadows(Scene scene, DirectionalLight? light, Vector3 lightDir, List<MeshRenderer> renderers, int count, Bounds casters)
    {
        var size = Math.Clamp(light?.ShadowMapSize ?? 1024, 128, 4096);
        EnsureShadowMap(size);
        var fixedArea = light is { ShadowExtent: > 0 };
        var center = fixedArea ? light!.ShadowCenter : casters.Center;

        // A fitted area grows in whole units and its middle moves in whole texels, so shadows do not shimmer as things move.
        var radius = fixedArea ? light!.ShadowExtent : MathF.Ceiling(MathF.Max(casters.Extents.Length() * 1.05f, 0.5f));
        center = SnapToTexels(center, lightDir, 2f * radius / size);
        var shadowMark = FrameProfiler.Now();
        var lightVP = DrawShadowPass(renderers, count, center, radius, lightDir);
        if (scene.Profiler is { Enabled: true } profiler)
        {
            if (profiler.SyncGpu)
            {
                Rlgl.DrawRenderBatchActive();
                GpuSync.Finish();
            }

            // Reported apart: the profiler takes it out of the world part.
            profiler.Add(FramePart.Shadows, shadowMark);
        }

        return lightVP;
    }

    /// <summary>The camera pass: opaque meshes, then see-through ones over them, then the world drawers, from the main camera (shake included).</summary>
    private void DrawCameraPass(Scene scene, DrawRegistry registry, Camera cam, List<MeshRenderer> renderers, int count)
    {
        var eye = cam.Transform.Position + cam.ShakeOffset;
        var camera = new Camera3D
        {
            Position = eye,
            Target = eye + cam.Transform.Forward,
            Up = cam.Transform.Up,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var near = Rlgl.GetCullDistanceNear();
        var far = Rlgl.GetCullDistanceFar();
        Rlgl.SetClipPlanes(cam.NearPlane, cam.FarPlane);
        RL.BeginMode3D(camera);
        var drawn = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < count; i++)
            {
                var r = renderers[i];
                if (r.Mesh is not { } mesh || mesh.VertexCount == 0)
                {
                    continue;
                }

                var mat = r.DrawMaterial;
                if ((mat.Color.A < 0.999f ? 1 : 0) != pass)
                {
                    continue;
                }

                DrawLit(mesh, mat, r.ReceivesShadows, _matrices[i]);
                drawn++;
            }
        }

        LastDrawCount = drawn;
        var drawers = registry.WorldDrawers;
        for (var i = 0; i < drawers.Count; i++)
        {
            try
            {
                drawers[i].DrawInWorld(scene);
            }
            catch (Exception e)
            {
                Log.Unhandled(e, $"{drawers[i]}.DrawInWorld");
            }
        }

        RL.EndMode3D();
        Rlgl.SetClipPlanes(near, far);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Moves <paramref name="p"/> across the light onto a grid of <paramref name="texel"/> world units.</summary>
    private static Vector3 SnapToTexels(Vector3 p, Vector3 lightDir, float texel)
    {
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(lightDir, up));
        var across = Vector3.Cross(right, lightDir);
        var x = Vector3.Dot(p, right);
        var y = Vector3.Dot(p, across);
        return p + (right * ((MathF.Round(x / texel) * texel) - x)) + (across * ((MathF.Round(y / texel) * texel) - y));
    }

    private Matrix4x4 DrawShadowPass(List<MeshRenderer> renderers, int count, Vector3 center, float radius, Vector3 lightDir)
    {
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new Camera3D
        {
            Position = center - (lightDir * radius * 2f),
            Target = center,
            Up = up,
            FovY = radius * 2f,
            Projection = CameraProjection.Orthographic,
        };

        var near = Rlgl.GetCullDistanceNear();
        var far = Rlgl.GetCullDistanceFar();
        RL.BeginTextureMode(_shadowMap);
        RL.ClearBackground(RColor.White);
        Rlgl.SetClipPlanes(0.05, radius * 4f);
        RL.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        // Back faces into the map: lit surfaces then never shadow themselves.
        Rlgl.SetCullFace(0);
        var casters = 0;
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (!r.CastsShadows || r.Mesh is not { } mesh || mesh.VertexCount == 0 || r.DrawMaterial.Unlit)
            {
                continue;
            }

            RL.DrawMesh(Upload(mesh), _depthMaterial, Matrix4x4.Transpose(_matrices[i]));
            casters++;
        }

        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndTextureMode();
        Rlgl.SetClipPlanes(near, far);
        LastShadowCasterCount = casters;
        return Raymath.MatrixMultiply(view, proj);
    }

    private void SetFrameUniforms(DirectionalLight? light, Vector3 lightDir, Camera cam, bool shadows, Matrix4x4 lightVP)
    {
        var color = light is null ? new Color(1f, 0.94f, 0.84f) * 0.72f : light.Color * light.Intensity;
        var sky = light?.SkyAmbient ?? new Color(0.46f, 0.47f, 0.54f);
        var ground = light?.GroundAmbient ?? new Color(0.4f, 0.34f, 0.29f);
        RL.SetShaderValue(_shader, _uniforms.LightDir, lightDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.LightColor, new Vector3(color.R, color.G, color.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.Sky, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.Ground, new Vector3(ground.R, ground.G, ground.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.ViewPos, cam.Transform.Position + cam.ShakeOffset, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _uniforms.ShadowsOn, shadows ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _uniforms.ShadowTexel, _shadowMapSize > 0 ? 1f / _shadowMapSize : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _uniforms.ShadowStrength, Math.Clamp(light?.ShadowStrength ?? 0.7f, 0f, 1f), ShaderUniformDataType.Float);
        RL.SetShaderValueMatrix(_shader, _uniforms.LightVP, lightVP);
        Rlgl.EnableShader(_shader.Id);
        var slot = ShadowSlot;
        unsafe
        {
            Rlgl.SetUniform(_uniforms.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadows ? _shadowMap.Depth.Id : _whiteTexture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    private unsafe void DrawLit(Mesh mesh, Material mat, bool receivesShadows, Matrix4x4 m)
    {
        var gpuMesh = Upload(mesh);
        var map = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(mat.Color);
        map->Texture = mat.Texture is { } t ? Upload(t) : _whiteTexture;
        SetIfChanged(_uniforms.UseVertexColor, ref _lastUseVertexColor, mat.UseVertexColors ? 1f : 0f);
        SetIfChanged(_uniforms.ReceiveShadows, ref _lastReceiveShadows, receivesShadows ? 1f : 0f);
        SetIfChanged(_uniforms.Specular, ref _lastSpecular, Math.Clamp(mat.Specular, 0f, 1f));
        SetIfChanged(_uniforms.Unlit, ref _lastUnlit, mat.Unlit ? 1f : 0f);
        RL.DrawMesh(gpuMesh, _litMaterial, Matrix4x4.Transpose(m));
    }

    private void SetIfChanged(int loc, ref float last, float value)
    {
        if (last != value)
        {
            last = value;
            RL.SetShaderValue(_shader, loc, value, ShaderUniformDataType.Float);
        }
    }

    private void EnsureGpu()
    {
        if (_gpuReady)
        {
            return;
        }

        _gpuReady = true;
        _shader = RL.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!RL.IsShaderValid(_shader))
        {
            Log.Error("The world's lit shader did not compile; drawing with the plain shader.");
        }

        _uniforms = LitShaderUniforms.Find(_shader);

        _depthMaterial = RL.LoadMaterialDefault();
        _litMaterial = RL.LoadMaterialDefault();
        unsafe
        {
            _whiteTexture = _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }

        if (RL.IsShaderValid(_shader))
        {
            _litMaterial.Shader = _shader;
        }
    }

    private void EnsureShadowMap(int size)
    {
        if (_shadowMapSize == size)
        {
            return;
        }

        if (_shadowMapSize > 0)
        {
            Rlgl.UnloadFramebuffer(_shadowMap.Id);
            Rlgl.UnloadTexture(_shadowMap.Depth.Id);
        }

        var rt = default(RenderTexture2D);
        rt.Id = Rlgl.LoadFramebuffer();
        rt.Texture.Width = size;
        rt.Texture.Height = size;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        rt.Depth.Width = size;
        rt.Depth.Height = size;
        rt.Depth.Format = (PixelFormat)19;
        rt.Depth.Mipmaps = 1;
        Rlgl.TextureParameters(rt.Depth.Id, GlTextureWrapS, GlClampToEdge);
        Rlgl.TextureParameters(rt.Depth.Id, GlTextureWrapT, GlClampToEdge);
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id))
        {
            Log.Error("The shadow map's frame buffer is incomplete; shadows may be missing.");
        }

        Rlgl.DisableFramebuffer();
        _shadowMap = rt;
        _shadowMapSize = size;
    }

    private RMesh Upload(Mesh mesh)
    {
        if (mesh.Gpu is { } g)
        {
            g.LastFrame = _frame;
            return g.Mesh;
        }

        var rm = new RMesh(mesh.VertexCount, mesh.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        var v = rm.VerticesAs<Vector3>();
        var n = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var c = rm.ColorsAs<RColor>();
        var idx = rm.IndicesAs<ushort>();
        mesh.Positions.CopyTo(v);
        mesh.Normals.CopyTo(n);
        mesh.TexCoords.CopyTo(uv);
        var colors = mesh.Colors;
        for (var i = 0; i < colors.Length; i++)
        {
            c[i] = ToRaylib(colors[i]);
        }

        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }

        RL.UploadMesh(ref rm, false);
        ReleaseCpuCopy(ref rm);
        mesh.Gpu = new GpuMesh(rm) { LastFrame = _frame };
        _uploaded.Add(mesh);
        return rm;
    }

    /// <summary>
    /// Frees the vertex arrays raylib keeps beside an uploaded mesh: drawing reads only the buffers on the graphics
    /// card, and a mesh taken off the card is built again from its managed arrays. The index array stays: raylib draws
    /// a mesh as indexed triangles only while it has one.
    /// </summary>
    private static unsafe void ReleaseCpuCopy(ref RMesh rm)
    {
        RL.MemFree(rm.Vertices);
        RL.MemFree(rm.Normals);
        RL.MemFree(rm.TexCoords);
        RL.MemFree(rm.Colors);
        rm.Vertices = null;
        rm.Normals = null;
        rm.TexCoords = null;
        rm.Colors = null;
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        if (texture.Gpu is { } g)
        {
            return g.Texture;
        }

        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(t, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            RL.SetTextureWrap(t, TextureWrap.Repeat);
            texture.Gpu = new GpuTexture(t);
            return t;
        }
    }

    private void UnloadIdleMeshes()
    {
        if (_frame % 120 != 0)
        {
            return;
        }

        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var m = _uploaded[i];
            if (m.Gpu is { } g && _frame - g.LastFrame > IdleFramesBeforeUnload)
            {
                RL.UnloadMesh(g.Mesh);
                m.Gpu = null;
                _uploaded[i] = _uploaded[^1];
                _uploaded.RemoveAt(_uploaded.Count - 1);
            }
        }
    }

    private static RColor ToRaylib(Color c) => new(Texture.ToByte(c.R), Texture.ToByte(c.G), Texture.ToByte(c.B), Texture.ToByte(c.A));
}
