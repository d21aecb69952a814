/*
 * Tests a widget that answers positive or negative feedback with a burst of emoji particles. A
 * play call picks a picture at random from the matching set, puts it in the particle material's
 * main texture, clears the live particles and restarts the emitter. Build sets up emitter,
 * particle image and widget on one object, with a fixed seed so that the picks repeat from run to
 * run. Plays come from direct calls, from the K and L keys, or from enabling the widget.
 */
using System.Numerics;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.FeedbackEffects;

namespace Tovenrik.Widgets.Tests.Feedback;

public class EmojiFeedbackWidgetTests
{
    private readonly WidgetRig _rig = new();
    /// <summary>
    /// The two sets have no texture in common, so the picture on show tells which set it came from.
    /// </summary>
    private readonly UITexture[] _happy = { new(8, 8, "happy"), new(8, 8, "wow"), new(8, 8, "love") };
    private readonly UITexture[] _sad = { new(8, 8, "sad"), new(8, 8, "angry") };

    /// <summary>
    /// Emission is a single burst of 12 at time 0, with no steady rate, so the alive count shows
    /// how many bursts are live. Particles live 2 s but the emitter's duration is 0.5 s, which
    /// leaves a stretch where it plays without emitting. The widget's fields are set before
    /// Scene.Add, because adding enables it and may play at once.
    /// </summary>
    private (EmojiFeedbackWidget Widget, ParticleEmitter Emitter, ParticleImage Image) Build(bool playOnEnable = false, EmojiFeedbackWidget.Feedback awake = EmojiFeedbackWidget.Feedback.Positive, UIMaterial? material = null)
    {
        var o = WidgetRig.MakeRectObject("Emoji", null, new Vector2(100f, 100f));
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.Space = ParticleSpace.Interface;
        emitter.Looping = false;
        emitter.Duration = 0.5f;
        emitter.EmissionRate = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 12));
        emitter.StartLifetime = 2f;
        var image = o.AddComponent<ParticleImage>();
        image.Material = material;
        var widget = o.AddComponent<EmojiFeedbackWidget>();
        widget.positiveEmojis = _happy;
        widget.negativeEmojis = _sad;
        widget.playOnEnable = playOnEnable;
        widget.awakeFeedback = awake;
        widget.SetRandomSeed(5);
        _rig.Scene.Add(o, _rig.Root);
        return (widget, emitter, image);
    }

    [Fact]
    public void EachFeedbackPicksEveryPictureOfItsOwnSetAndNoOther()
    {
        var (widget, _, image) = Build();
        var positives = new HashSet<UITexture>();
        var negatives = new HashSet<UITexture>();
        // Sixty rounds give each picture many chances to come up. SetEquals then checks both ways:
        // none of the set is missing and none from the other set appears.
        for (var i = 0; i < 60; i++)
        {
            widget.PlayPositiveFeedback();
            positives.Add(widget.ParticleMaterial!.MainTexture!);
            Assert.Same(widget.ParticleMaterial.MainTexture, image.MainTexture);
            widget.PlayNegativeFeedback();
            negatives.Add(widget.ParticleMaterial.MainTexture!);
        }

        Assert.True(positives.SetEquals(_happy));
        Assert.True(negatives.SetEquals(_sad));
    }

    [Fact]
    public void PlayingAgainClearsTheLiveParticlesAndBurstsAfresh()
    {
        var (widget, emitter, _) = Build();
        widget.PlayPositiveFeedback();
        Assert.Equal(12, emitter.AliveCount);
        // 40 frames are 0.625 s: past the 0.5 s duration, so emission has ended, but short of the
        // 2 s lifetime, so all 12 particles remain.
        _rig.Tick(40);
        Assert.True(emitter.IsPlaying);
        Assert.False(emitter.IsEmitting);
        Assert.Equal(12, emitter.AliveCount);
        widget.PlayNegativeFeedback();
        Assert.True(emitter.IsEmitting);
        // Were the old particles kept, this would be 24. The ages of 0 confirm that these are all
        // new ones.
        Assert.Equal(12, emitter.AliveCount);
        Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void TheSharedMaterialChangesForEveryGraphicThatUsesIt()
    {
        var shared = new UIMaterial(UIShaders.Default);
        var (widget, _, _) = Build(material: shared);
        var other = WidgetRig.MakeRectObject("Other", _rig.Root.Object, new Vector2(10f, 10f)).AddComponent<ParticleImage>();
        other.Material = shared;
        // The widget writes into the assigned material itself rather than a copy, so the picture
        // also changes on the other image, which the widget knows nothing of.
        Assert.Same(shared, widget.ParticleMaterial);
        widget.PlayNegativeFeedback();
        Assert.Contains(other.MainTexture, _sad);
    }

    [Theory]
    [InlineData(Key.K, true)]
    [InlineData(Key.L, false)]
    public void KeysKAndLPlayPositiveAndNegativeFeedback(Key key, bool positive)
    {
        var (widget, emitter, _) = Build();
        // An ordinary frame first shows that nothing plays without a key. The key is then set
        // through the host, and the host step runs the frame that reacts to it.
        _rig.Tick();
        Assert.False(emitter.IsPlaying);
        _rig.Host.Input(raw => raw.SetKey(key, true));
        _rig.Host.Step();
        Assert.True(emitter.IsPlaying);
        Assert.Contains(widget.ParticleMaterial!.MainTexture, positive ? _happy : _sad);
    }

    [Theory]
    [InlineData(EmojiFeedbackWidget.Feedback.Positive)]
    [InlineData(EmojiFeedbackWidget.Feedback.Negative)]
    public void PlayOnEnablePlaysTheAwakeFeedback(EmojiFeedbackWidget.Feedback awake)
    {
        var (widget, emitter, _) = Build(playOnEnable: true, awake: awake);
        // No tick is needed: the play happens while Build adds the object to the scene.
        Assert.True(emitter.IsEmitting);
        Assert.Contains(widget.ParticleMaterial!.MainTexture, awake == EmojiFeedbackWidget.Feedback.Positive ? _happy : _sad);
    }

    [Fact]
    public void AnEmptySetKeepsThePictureAndStillBursts()
    {
        var (widget, emitter, _) = Build();
        // A first play puts a picture in the material, so there is something for the empty set to
        // leave in place.
        widget.PlayPositiveFeedback();
        var shown = widget.ParticleMaterial!.MainTexture;
        widget.negativeEmojis = Array.Empty<UITexture>();
        widget.PlayNegativeFeedback();
        Assert.Same(shown, widget.ParticleMaterial.MainTexture);
        Assert.True(emitter.IsEmitting);
    }
}
