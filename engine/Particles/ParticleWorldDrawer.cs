using System.Numerics;
using Raylib_cs;

namespace Tovenrik.Runtime.Particles;

/// <summary>
/// Draws the scene's world-space particle emitters inside the world camera pass: each particle a flat square in the
/// x-y plane (facing the camera that looks along z) or a small cube, turned by its rotation, in its colour.
/// Made and added to the scene's draw registry the first time an emitter is enabled.
/// </summary>
public sealed class ParticleWorldDrawer : IWorldDrawer
{
    private readonly List<ParticleEmitter> _emitters = new();

    private ParticleWorldDrawer()
    {
    }

    /// <summary>Draws after the meshes of most world drawers.</summary>
    public int DrawOrder { get; set; } = 500;

    /// <summary>The emitters drawn, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The scene's drawer, made and registered on first use.</summary>
    public static ParticleWorldDrawer Of(Scene scene)
    {
        var made = scene.FindService<ParticleWorldDrawer>();
        if (made is null)
        {
            made = new ParticleWorldDrawer();
            scene.SetService(made);
            scene.Drawing.Add(made);
        }

        return made;
    }

    internal void Register(ParticleEmitter e)
    {
        if (!_emitters.Contains(e))
        {
            _emitters.Add(e);
        }
    }

    internal void Unregister(ParticleEmitter e) => _emitters.Remove(e);

    /// <inheritdoc />
    public void DrawInWorld(Scene scene)
    {
        foreach (var e in _emitters)
        {
            if (e.IsDestroyed || e.Space != ParticleSpace.World)
            {
                continue;
            }

            var cube = e.Look == ParticleLook.Cube;
            foreach (ref readonly var p in e.Particles)
            {
                if (p.Size <= 0f || p.Color.A <= 0f)
                {
                    continue;
                }

                var c = ToRaylib(p.Color);
                Rlgl.PushMatrix();
                Rlgl.Translatef(p.Position.X, p.Position.Y, p.Position.Z);
                Rlgl.Rotatef(p.Rotation, 0f, 0f, 1f);
                if (cube)
                {
                    Raylib.DrawCube(Vector3.Zero, p.Size, p.Size, p.Size, c);
                }
                else
                {
                    var h = p.Size * 0.5f;
                    var a = new Vector3(-h, -h, 0f);
                    var b = new Vector3(h, -h, 0f);
                    var d = new Vector3(h, h, 0f);
                    var f = new Vector3(-h, h, 0f);

                    // Both windings, so the square shows from either side whatever the face culling.
                    Raylib.DrawTriangle3D(a, b, d, c);
                    Raylib.DrawTriangle3D(a, d, f, c);
                    Raylib.DrawTriangle3D(a, d, b, c);
                    Raylib.DrawTriangle3D(a, f, d, c);
                }

                Rlgl.PopMatrix();
            }
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}
