using System.Numerics;
using Tovenrik.Runtime.Particles;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// Draws the particles of an interface-space <see cref="ParticleEmitter"/> (on the same object) as sprites on the canvas:
/// each particle a quad of its size (canvas units) turned by its rotation and tinted by its colour times the graphic's
/// colour. Takes no pointer events. The sprites are picked per particle from <see cref="Sprites"/> (all from one texture).
/// </summary>
public sealed class ParticleImage : Graphic, ICanvasSpaceGraphic
{
    private ParticleEmitter? _emitter;

    public ParticleImage()
    {
        PointerTarget = false;
    }

    /// <summary>Pictures for the particles, chosen by each particle's index; empty draws white squares.</summary>
    public List<Sprite> Sprites { get; } = new();

    /// <summary>Colours picked per particle (multiplied by its own colour); empty keeps the particle's colour.</summary>
    public List<Color> Palette { get; } = new();

    public override UITexture? MainTexture => Sprites.Count > 0 ? Sprites[0].Texture : base.MainTexture;

    protected override bool NeedsRebuild() => true;

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        _emitter ??= GetComponent<ParticleEmitter>();
        if (_emitter is null)
        {
            return;
        }

        var tint = Color;
        var particles = _emitter.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // A choice that stays with the particle for its life (its list slot changes as others die).
            var pick = (int)((uint)BitConverter.SingleToInt32Bits(p.Lifetime) * 2654435761u >> 8);
            var sprite = Sprites.Count > 0 ? Sprites[pick % Sprites.Count] : null;
            var uv = sprite?.UvRect ?? new Vector4(0f, 0f, 1f, 1f);
            var aspect = sprite is { Size.Y: > 0f } ? sprite.Size.X / sprite.Size.Y : 1f;
            var baseColor = Palette.Count > 0 ? Palette[(pick >> 4) % Palette.Count] * p.Color : p.Color;
            var col = VertexColor.From(baseColor * tint);
            var half = new Vector2(p.Size * 0.5f * aspect, p.Size * 0.5f);
            var rad = p.Rotation * Rotation.Deg2Rad;
            var (sin, cos) = MathF.SinCos(rad);
            var ax = new Vector2(cos, sin) * half.X;
            var ay = new Vector2(-sin, cos) * half.Y;
            var c = new Vector2(p.Position.X, p.Position.Y);
            mesh.AddQuad(
                new MeshVertex(c - ax - ay, col, new Vector2(uv.X, uv.W)),
                new MeshVertex(c - ax + ay, col, new Vector2(uv.X, uv.Y)),
                new MeshVertex(c + ax + ay, col, new Vector2(uv.Z, uv.Y)),
                new MeshVertex(c + ax - ay, col, new Vector2(uv.Z, uv.W)));
        }
    }
}
