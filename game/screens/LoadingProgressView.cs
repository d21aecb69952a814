using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The loading screen's progress: the bar fills with the loading panel's wait, the dots after "Loading" step on
/// unscaled time, and the mascot bobs. Runs after all per-frame calls.
/// </summary>
public sealed class LoadingProgressView : Component
{
    // The hidden panel keeps animating, so its four texts are made once instead of every third of a second.
    private static readonly string[] LoadingTexts = { "Loading", "Loading.", "Loading..", "Loading..." };

    public LoadingPanel Panel = null!;

    /// <summary>The bar's fill, anchored at the track's left end; its width grows from <see cref="MinWidth"/> to <see cref="FullWidth"/>.</summary>
    public UIRect Fill = null!;

    public float MinWidth = 56f;

    public float FullWidth = 700f;

    public TextElement? Label;

    public Transform? Mascot;

    private Vector3 _mascotRest;
    private int _shownDots = -1;

    protected override void OnStart() => _mascotRest = Mascot?.LocalPosition ?? Vector3.Zero;

    protected override void OnLateUpdate()
    {
        var p = Panel.Progress;
        var w = MinWidth + ((FullWidth - MinWidth) * p);
        if (MathF.Abs(Fill.Size.X - w) > 0.01f)
        {
            Fill.SetWidth(w);
        }

        var t = Scene.Time.UnscaledTotalTime;
        if (Label is not null)
        {
            var dots = (int)(t * 3.0) % 4;
            if (dots != _shownDots)
            {
                _shownDots = dots;
                Label.Text = LoadingTexts[dots];
            }
        }

        if (Mascot is not null)
        {
            var bob = MathF.Abs(MathF.Sin((float)t * 4f)) * 36f;
            Mascot.LocalPosition = _mascotRest + new Vector3(0f, bob, 0f);
        }
    }
}
