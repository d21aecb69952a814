using System.Numerics;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>
/// A hand tracing a figure eight: (W sin 2πf, −H sin 4πf) about where the hand was when enabled, with f the scene's
/// scaled time since start ÷ <see cref="animationTime"/>, so re-enabling does not restart the phase.
/// </summary>
/// <remarks>Sizes are canvas units; times scaled seconds.</remarks>
public sealed class TutorialEightWidget : TutorialWidget
{
    /// <summary>Seconds of one figure eight.</summary>
    public float animationTime = 2f;

    /// <summary>Half width (x) and half height (y) of the figure, canvas units.</summary>
    public Vector2 shapeSize = new(200f, 70f);

    private Vector3 _handStartPosition;

    protected override void OnEnabled()
    {
        if (handImage is not null)
        {
            _handStartPosition = handImage.Transform.LocalPosition;
        }
    }

    protected override void OnUpdate()
    {
        if (handImage is null || animationTime <= 0f)
        {
            return;
        }

        var f = Scene.Time.TotalTime / animationTime;
        var x = shapeSize.X * Math.Sin(2.0 * Math.PI * f);
        var y = -shapeSize.Y * Math.Sin(4.0 * Math.PI * f);
        handImage.Transform.LocalPosition = new Vector3((float)x, (float)y, _handStartPosition.Z);
    }
}
