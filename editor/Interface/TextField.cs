using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// A field a value is typed into. A press focuses it with its whole text selected (typing replaces it); Backspace takes
/// the last character (or the whole selected text); Enter or Tab commits, Escape gives back the value it had. The
/// editor hands it the typed text and the keys while it has the focus (<see cref="EditorFocus"/>). A field whose value
/// is refused shows it in red (<see cref="Fault"/>).
/// </summary>
public sealed class TextField : Component, IPointerDownTarget
{
    private string _text = string.Empty;
    private string _committed = string.Empty;
    private string? _fault;
    private bool _selected;

    /// <summary>The field's face.</summary>
    public Image Face { get; private set; } = null!;

    /// <summary>The text shown in it.</summary>
    public TextElement Shown { get; private set; } = null!;

    /// <summary>The focus it takes when pressed, set by its builder.</summary>
    public EditorFocus Focus { get; set; } = null!;

    /// <summary>The text in the field now (typed or given).</summary>
    public string Text => _text;

    /// <summary>True while the field has the focus.</summary>
    public bool IsFocused => ReferenceEquals(Focus?.Field, this);

    /// <summary>The reader's fault with the typed value, or null; shown as a red field.</summary>
    public string? Fault
    {
        get => _fault;
        set
        {
            _fault = value;
            Paint();
        }
    }

    /// <summary>Raised with the text after each key typed.</summary>
    public event Action<TextField>? Edited;

    /// <summary>Raised with the text when the field commits it (Enter, Tab or losing the focus).</summary>
    public event Action<TextField>? Committed;

    /// <summary>Makes the field for <paramref name="parent"/> at the given place.</summary>
    public static TextField Create(Transform parent, string name, EditorFocus focus, float x, float y, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var face = Ui.Box(parent, name, EditorStyle.Field, x, y, w, h);
        var field = face.Object.AddComponent<TextField>();
        field.Face = face;
        field.Focus = focus;
        field.Shown = Ui.Label(face.Transform, "Text", string.Empty, 5f, 0f, w - 10f, h);
        return field;
    }

    /// <summary>Shows <paramref name="value"/> as the field's value (not while it is being typed in).</summary>
    public void SetValue(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (IsFocused)
        {
            return;
        }

        _committed = value;
        _text = value;
        Paint();
    }

    public void OnPointerDown(PointerEventData e) => Focus.Take(this);

    /// <summary>Called by the focus when the field gets it.</summary>
    internal void Focused()
    {
        _selected = true;
        Paint();
    }

    /// <summary>Called by the focus when the field loses it: commits what was typed.</summary>
    internal void Unfocused(bool commit)
    {
        _selected = false;
        if (commit && !string.Equals(_text, _committed, StringComparison.Ordinal))
        {
            _committed = _text;
            Committed?.Invoke(this);
        }
        else if (!commit)
        {
            _text = _committed;
            Edited?.Invoke(this);
        }

        Paint();
    }

    /// <summary>Types <paramref name="typed"/> (replacing the selected text).</summary>
    public void Type(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (typed.Length == 0)
        {
            return;
        }

        _text = _selected ? typed : _text + typed;
        _selected = false;
        Paint();
        Edited?.Invoke(this);
    }

    /// <summary>Takes the last character, or the whole text while it is selected.</summary>
    public void Backspace()
    {
        _text = _selected || _text.Length == 0 ? string.Empty : _text[..^1];
        _selected = false;
        Paint();
        Edited?.Invoke(this);
    }

    /// <summary>Commits the typed text and keeps the focus (Enter).</summary>
    public void CommitNow()
    {
        if (!string.Equals(_text, _committed, StringComparison.Ordinal))
        {
            _committed = _text;
            Committed?.Invoke(this);
        }

        _selected = true;
        Paint();
    }

    private void Paint()
    {
        if (Shown is null)
        {
            return;
        }

        var focused = IsFocused;
        Shown.Text = focused && !_selected ? _text + "|" : _text;
        Shown.Color = _selected && focused ? new Color(0.6f, 0.8f, 1f, 1f) : EditorStyle.Text;
        Face.Color = _fault is not null ? EditorStyle.FieldFault : focused ? EditorStyle.FieldFocused : EditorStyle.Field;
    }
}
