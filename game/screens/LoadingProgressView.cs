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

    public LoadingPanel panel = null!;

    /// <summary>The bar's fill, anchored at the track's left end; its width grows from <see cref="minWidth"/> to <see cref="fullWidth"/>.</summary>
    public UIRect fill = null!;

    public float minWidth = 56f;

    public float fullWidth = 700f;

    public TextElement? label;

    public Transform? mascot;

    private Vector3 mascotRest;
    private int shownDots = -1;

    protected override void OnStart() => mascotRest = mascot?.LocalPosition ?? Vector3.Zero;

    protected override void OnLateUpdate()
    {
        var p = panel.Progress;
        var w = minWidth + ((fullWidth - minWidth) * p);
        if (MathF.Abs(fill.Size.X - w) > 0.01f)
        {
            fill.SetWidth(w);
        }

        var t = Scene.Time.UnscaledTotalTime;
        if (label is not null)
        {
            var dots = (int)(t * 3.0) % 4;
            if (dots != shownDots)
            {
                shownDots = dots;
                label.Text = LoadingTexts[dots];
            }
        }

        if (mascot is not null)
        {
            var bob = MathF.Abs(MathF.Sin((float)t * 4f)) * 36f;
            mascot.LocalPosition = mascotRest + new Vector3(0f, bob, 0f);
        }
    }
}
