/*
 * Builds ready-configured particle emitters in code and returns them, so the caller can keep the
 * reference and play or stop them. Burst and Stream each hang a new child object on the given
 * parent, which lets them sit at an offset from it, while Trail adds its emitter straight to the
 * body's own object. No state is kept here, so every call adds another emitter.
 */
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>The particle effects of the level furniture and the body.</summary>
internal static class Particles
{
    /// <summary>A one-shot burst of <paramref name="count"/> particles at a local point of <paramref name="parent"/>.</summary>
    public static ParticleEmitter Burst(SceneObject parent, Vector3 localPos, Color color, int count)
    {
        var o = new SceneObject("Burst", parent) { Layer = 0 };
        o.Transform.LocalPosition = localPos;
        var p = o.AddComponent<ParticleEmitter>();
        p.Looping = false;
        p.Duration = 0.6f;
        p.EmissionRate = 0f;
        // With a rate of 0, this burst at time 0 is the only source of particles; the cap below
        // equals its count, so all of it fits.
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.MaxParticles = count;
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(1.5f, 3.5f);
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.StartColorA = color;
        // Moves 40% of the way to white: a channel of 0.5 becomes 0.7.
        p.StartColorB = Color.Lerp(color, Color.White, 0.4f);
        p.Gravity = new Vector3(0f, -6f, 0f);
        p.ConeAngle = 35f;
        p.Seed = 7;
        return p;
    }

    /// <summary>The air stream of a fan: light streaks flowing along the fan's up axis over the stream's length.</summary>
    public static ParticleEmitter Stream(SceneObject fan, FanPiece f)
    {
        var o = new SceneObject("Air stream", fan) { Layer = 0 };
        o.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var p = o.AddComponent<ParticleEmitter>();
        p.Looping = true;
        // Scales with width so that wide fans look as dense as narrow ones.
        p.EmissionRate = 14f * f.Width;
        p.MaxParticles = 64;
        p.Shape = EmitterShape.Box;
        p.BoxSize = new Vector3(f.Width * 0.8f, 0.05f, 0.2f);
        p.StartSpeed = new FloatRange(4f, 6f);
        // 5 is the middle of the speed range: for a length of 10 streaks live 2 seconds and travel
        // 8 to 12 units.
        p.StartLifetime = f.Length / 5f;
        p.StartSize = new FloatRange(0.05f, 0.09f);
        p.StartColorA = new Color(1f, 1f, 1f, 0.7f);
        p.StartColorB = new Color(0.8f, 0.9f, 1f, 0.5f);
        p.ColorOverLife = ColorGradient.Between(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f));
        p.Seed = 11;
        return p;
    }

    /// <summary>The trail behind the flying body.</summary>
    public static ParticleEmitter Trail(SceneObject body)
    {
        var p = body.AddComponent<ParticleEmitter>();
        p.Looping = true;
        p.PlayOnEnable = true;
        p.EmissionRate = 40f;
        // About 40 x 0.45 = 18 particles live at once, well under this cap.
        p.MaxParticles = 80;
        p.Shape = EmitterShape.Sphere;
        p.Radius = 0.2f;
        p.StartSpeed = 0f;
        p.StartLifetime = 0.45f;
        p.StartSize = new FloatRange(0.12f, 0.2f);
        p.StartColorA = new Color(0.45f, 0.78f, 0.3f, 0.8f);
        p.StartColorB = new Color(0.7f, 0.9f, 0.45f, 0.6f);
        p.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        p.Seed = 3;
        return p;
    }
}
