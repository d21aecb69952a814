namespace Tovenrik.Runtime.UI;

/// <summary>The look a control is in.</summary>
public enum ControlState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}
