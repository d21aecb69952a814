/*
 * Tests an effect that runs a group of particle emitters on one schedule: wait playDelay, emit for
 * playDuration, then stop. Play starts the schedule and ticks carry it on, while Stop ends it at
 * any point. A negative duration leaves it emitting until stopped. Enabling the component starts
 * the schedule afresh if playOnEnable is set, and otherwise stops the effect. Build makes two
 * emitters as children of the effect's object, so the tests can check that both follow it.
 */
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace Tovenrik.Widgets.Tests.Feedback;

public class UIParticleEffectTests
{
    private readonly WidgetRig _rig = new();

    private (UIParticleEffect Effect, ParticleEmitter[] Emitters) Build(float delay, float duration, bool playOnEnable = false)
    {
        var root = new SceneObject("Confetti");
        var effect = root.AddComponent<UIParticleEffect>();
        effect.playDelay = delay;
        effect.playDuration = duration;
        effect.playOnEnable = playOnEnable;
        // The emitters are never handed to the effect, which finds them below its own object. At
        // 128 particles a second, two per frame, some are soon alive, and each lives for 1 s.
        var emitters = new[] { "Left", "Right" }.Select(n =>
        {
            var e = new SceneObject(n, root).AddComponent<ParticleEmitter>();
            e.Space = ParticleSpace.Interface;
            e.EmissionRate = 128f;
            e.StartLifetime = 1f;
            return e;
        }).ToArray();
        _rig.Scene.Add(root, _rig.Root);
        return (effect, emitters);
    }

    /// <summary>
    /// Frames are seconds x 64: a delay of 0.5 gives 32, and 0.5 + 2 gives 160. The duration counts
    /// from the end of the delay, not from the first emitting frame, so with no delay emission
    /// starts on frame 1 and still stops on 64.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 32, 160)]
    [InlineData(0f, 1f, 1, 64)]
    [InlineData(0.25f, 0.5f, 16, 48)]
    public void EmissionStartsAfterTheDelayAndStopsAfterTheDuration(float delay, float duration, int startFrame, int stopFrame)
    {
        var (effect, emitters) = Build(delay, duration);
        Assert.Equal(2, effect.ParticleSystems.Count);
        effect.Play();
        int? started = null;
        int? stopped = null;
        for (var frame = 1; frame <= 400; frame++)
        {
            _rig.Tick();
            // Single throws if the two emitters differ, so each frame also checks that they switch
            // together.
            var emitting = emitters.Select(e => e.IsEmitting).Distinct().Single();
            Assert.Equal(emitting, effect.IsParticleEmitting);
            if (emitting && started is null)
            {
                started = frame;
            }

            if (!emitting && started is not null && stopped is null)
            {
                stopped = frame;
                // Stopping ends emission only: the particles alive finish their lives.
                Assert.All(emitters, e => Assert.True(e.AliveCount > 0));
            }
        }

        Assert.Equal(startFrame, started);
        Assert.Equal(stopFrame, stopped);
        Assert.False(effect.IsPlayActive);
        // The latest stop is frame 160 and particles live for 64 frames, so by frame 400 the last
        // ones are gone.
        Assert.All(emitters, e => Assert.Equal(0, e.AliveCount));
    }

    [Fact]
    public void StoppingDuringTheDelayEmitsNothing()
    {
        var (effect, emitters) = Build(0.5f, 2f);
        effect.Play();
        // 20 frames are about 0.31 s, inside the 0.5 s delay. The 300 frames that follow run past
        // both the start and the end that the schedule would have had.
        _rig.Tick(20);
        effect.Stop();
        for (var i = 0; i < 300; i++)
        {
            _rig.Tick();
            Assert.All(emitters, e => Assert.False(e.IsEmitting));
            Assert.All(emitters, e => Assert.Equal(0, e.AliveCount));
        }
    }

    [Fact]
    public void WithoutADurationItEmitsUntilStopped()
    {
        var (effect, emitters) = Build(0f, -1f);
        effect.Play();
        _rig.Tick(64 * 10);
        Assert.All(emitters, e => Assert.True(e.IsEmitting));
        effect.Stop();
        _rig.Tick();
        Assert.All(emitters, e => Assert.False(e.IsEmitting));
    }

    [Fact]
    public void PlayOnEnableRestartsTheScheduleEachTimeItIsEnabled()
    {
        var (effect, emitters) = Build(0.25f, 0.5f, playOnEnable: true);
        Assert.True(effect.IsPlayActive);
        // 15 frames fall just short of the 0.25 s delay and the 16th reaches it exactly. The 100
        // after that go well beyond the end at frame 48.
        _rig.Tick(15);
        Assert.False(emitters[0].IsEmitting);
        _rig.Tick();
        Assert.True(emitters[0].IsEmitting);
        _rig.Tick(100);
        Assert.False(effect.IsPlayActive);

        // Switching the whole object off and on counts as enabling the component. The full delay
        // of 16 frames applies again.
        effect.Object.SetActive(false);
        effect.Object.SetActive(true);
        Assert.True(effect.IsPlayActive);
        _rig.Tick(16);
        Assert.True(emitters[0].IsEmitting);
    }

    [Fact]
    public void WithoutPlayOnEnableEnablingStopsTheEffect()
    {
        var (effect, emitters) = Build(0f, -1f);
        effect.Play();
        _rig.Tick();
        Assert.True(emitters[1].IsEmitting);
        // The duration of -1 means that the schedule would not end by itself, so it is the
        // enabling that stops the emission, with no tick needed.
        effect.Enabled = false;
        effect.Enabled = true;
        Assert.False(effect.IsPlayActive);
        Assert.All(emitters, e => Assert.False(e.IsEmitting));
        _rig.Tick(10);
        Assert.All(emitters, e => Assert.False(e.IsEmitting));
    }
}
