using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.Tutorial;

namespace Tovenrik.Widgets.Tests.Tutorial;

/// <summary>A tutorial hand widget at the canvas centre with its hand and ring images (and a drop target for drag and drop).</summary>
internal sealed class TutorialFixture<T>
    where T : TutorialWidget, new()
{
    public TutorialFixture(Action<T>? configure = null)
    {
        var o = WidgetRig.MakeRectObject(typeof(T).Name, null, new Vector2(600f, 600f));
        Tap = WidgetRig.MakeRectObject("Ring", o, new Vector2(120f, 120f)).AddComponent<Image>();
        Hand = WidgetRig.MakeRectObject("Hand", o, new Vector2(140f, 140f)).AddComponent<Image>();
        Target = WidgetRig.MakeRectObject("Target", o, new Vector2(80f, 80f), new Vector2(220f, 160f)).GetComponent<UIRect>()!;
        Widget = o.AddComponent<T>();
        Widget.handImage = Hand;
        Widget.tapImage = Tap;
        if (Widget is TutorialDragDropWidget dd)
        {
            dd.dropTarget = Target;
        }

        configure?.Invoke(Widget);
        Rig.Scene.Add(o, Rig.Root);
    }

    public WidgetRig Rig { get; } = new();

    public T Widget { get; }

    public Image Hand { get; }

    public Image Tap { get; }

    public UIRect Target { get; }

    public Vector3 HandPosition => Hand.Transform.LocalPosition;

    public float HandScale => Hand.Transform.LocalScale.X;

    public float TapScale => Tap.Transform.LocalScale.X;

    /// <summary>Seconds into the current loop of the widget's sequence.</summary>
    public float LoopTime => Widget is TutorialSequenceWidget s ? s.TutorialSequence.Elapsed % s.TutorialSequence.Duration : 0f;

    /// <summary>Samples <paramref name="read"/> after each of <paramref name="frames"/> frames.</summary>
    public List<(double Time, TValue Value)> Record<TValue>(int frames, Func<TValue> read)
    {
        var list = new List<(double, TValue)>();
        for (var i = 0; i < frames; i++)
        {
            Rig.Tick();
            list.Add((Rig.Now, read()));
        }

        return list;
    }
}
