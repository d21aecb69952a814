using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Joystick;

namespace KitchenFling.Demos.Gallery;

/// <summary>Shows a stick's value as text and moves a dot by it (up to 180 canvas units from its start).</summary>
public sealed class JoystickReadout : Component
{
    private readonly Action<Vector2> onValue;
    private Vector2 dotPosition;
    private Vector2 shown = new(float.NaN);

    public JoystickReadout()
    {
        onValue = Show;
    }

    /// <summary>The stick read.</summary>
    public VirtualJoystickWidget stick = null!;

    /// <summary>The value text.</summary>
    public TextElement text = null!;

    /// <summary>The dot moved by the value.</summary>
    public UIRect dot = null!;

    protected override void OnStart()
    {
        stick.OnValueChanged += onValue;
        Show(stick.Value);
    }

    protected override void OnDestroyed() => stick.OnValueChanged -= onValue;

    protected override void OnUpdate()
    {
        // The dot drifts by the value (up to 240 canvas units a second), kept inside a circle of 180.
        dotPosition += stick.Value * 240f * Scene.Time.DeltaTime;
        if (dotPosition.Length() > 180f)
        {
            dotPosition = Vector2.Normalize(dotPosition) * 180f;
        }

        dot.AnchoredPosition = dotPosition + new Vector2(0f, -40f);
    }

    private void Show(Vector2 value)
    {
        if (value == shown)
        {
            return;
        }

        shown = value;
        text.Text = string.Create(CultureInfo.InvariantCulture, $"Value ({value.X:0.00}, {value.Y:0.00})");
    }
}
