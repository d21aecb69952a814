using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Joystick;

namespace KitchenFling.Demos.Gallery;

/// <summary>Shows a stick's value as text and moves a dot by it (up to 180 canvas units from its start).</summary>
public sealed class JoystickReadout : Component
{
    private readonly Action<Vector2> _onValue;
    private Vector2 _dotPosition;
    private Vector2 _shown = new(float.NaN);

    public JoystickReadout()
    {
        _onValue = Show;
    }

    /// <summary>The stick read.</summary>
    public VirtualJoystickWidget Stick = null!;

    /// <summary>The value text.</summary>
    public TextElement Text = null!;

    /// <summary>The dot moved by the value.</summary>
    public UIRect Dot = null!;

    protected override void OnStart()
    {
        Stick.OnValueChanged += _onValue;
        Show(Stick.Value);
    }

    protected override void OnDestroyed() => Stick.OnValueChanged -= _onValue;

    protected override void OnUpdate()
    {
        // The dot drifts by the value (up to 240 canvas units a second), kept inside a circle of 180.
        _dotPosition += Stick.Value * 240f * Scene.Time.DeltaTime;
        if (_dotPosition.Length() > 180f)
        {
            _dotPosition = Vector2.Normalize(_dotPosition) * 180f;
        }

        Dot.AnchoredPosition = _dotPosition + new Vector2(0f, -40f);
    }

    private void Show(Vector2 value)
    {
        if (value == _shown)
        {
            return;
        }

        _shown = value;
        Text.Text = string.Create(CultureInfo.InvariantCulture, $"Value ({value.X:0.00}, {value.Y:0.00})");
    }
}
