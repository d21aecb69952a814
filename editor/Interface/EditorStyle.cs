using Tovenrik.Runtime;

namespace KitchenFling.Editor.Interface;

/// <summary>The editor's colours and sizes (window pixels: the editor's interface is drawn one canvas unit to a pixel).</summary>
public static class EditorStyle
{
    public static readonly Color Panel = new(0.15f, 0.16f, 0.19f, 0.97f);
    public static readonly Color PanelLine = new(0.27f, 0.29f, 0.34f, 1f);
    public static readonly Color Heading = new(0.62f, 0.67f, 0.76f, 1f);
    public static readonly Color Text = new(0.92f, 0.93f, 0.95f, 1f);
    public static readonly Color Dim = new(0.62f, 0.65f, 0.7f, 1f);
    public static readonly Color Field = new(0.09f, 0.1f, 0.12f, 1f);
    public static readonly Color FieldFocused = new(0.07f, 0.19f, 0.33f, 1f);
    public static readonly Color FieldFault = new(0.36f, 0.08f, 0.07f, 1f);
    public static readonly Color ButtonFace = new(0.26f, 0.28f, 0.33f, 1f);
    public static readonly Color Accent = new(0.2f, 0.48f, 0.85f, 1f);
    public static readonly Color Good = new(0.45f, 0.85f, 0.5f, 1f);
    public static readonly Color Warning = new(1f, 0.74f, 0.3f, 1f);
    public static readonly Color Fault = new(1f, 0.42f, 0.36f, 1f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);

    /// <summary>Size of most text, pixels.</summary>
    public const float FontSize = 14f;

    /// <summary>Size of small text (hints, headings), pixels.</summary>
    public const float SmallFontSize = 12f;

    /// <summary>Height of a row of the panels, pixels.</summary>
    public const float Row = 24f;

    /// <summary>Inner margin of the panels, pixels.</summary>
    public const float Margin = 8f;
}
