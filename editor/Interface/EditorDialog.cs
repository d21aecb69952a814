using System.Numerics;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// A question over the whole editor (unsaved changes on quit, a delete that unwires buttons, a file changed on disk,
/// the name of a new level's file): a message, buttons, and optionally a field. While it is open nothing else takes
/// input; Enter chooses the default button and Escape the cancelling one.
/// </summary>
public sealed class EditorDialog
{
    private readonly Scene _scene;
    private readonly EditorFocus _focus;
    private Canvas? _canvas;
    private IReadOnlyList<DialogChoice> _choices = [];

    public EditorDialog(Scene scene, EditorFocus focus)
    {
        _scene = scene;
        _focus = focus;
    }

    /// <summary>True while a dialog is shown.</summary>
    public bool IsOpen => _canvas is not null;

    /// <summary>The message shown, or null.</summary>
    public string? Message { get; private set; }

    /// <summary>The dialog's field, while it has one.</summary>
    public TextField? Field { get; private set; }

    /// <summary>Shows <paramref name="message"/> with <paramref name="choices"/> (and a field holding <paramref name="fieldValue"/> when given).</summary>
    public void Show(string message, IReadOnlyList<DialogChoice> choices, string? fieldValue = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(choices);
        Close();
        _focus.Drop(commit: true);
        Message = message;
        _choices = choices;
        var w = Math.Min(520f, _scene.Screen.Width - 24f);
        var lines = Math.Max(1, (int)MathF.Ceiling(UIFont.Default.Measure(message, EditorStyle.FontSize) / (w - 32f)) + message.Count(c => c == '\n') + 1);
        var textHeight = (lines * 19f) + 8f;
        var h = 16f + textHeight + (fieldValue is null ? 0f : 34f) + 46f;
        _canvas = Ui.PixelCanvas(_scene, "Editor Dialog", 3000);
        var backdrop = UIFactory.CreateImage("DialogBackdrop", _canvas.Transform, Vector2.Zero, color: EditorStyle.Backdrop);
        backdrop.Rect.Stretch();
        var box = UIFactory.CreateImage("DialogBox", _canvas.Transform, new Vector2(w, h), color: new Color(0.2f, 0.21f, 0.25f, 1f));
        var text = Ui.Label(box.Transform, "DialogMessage", message, 16f, 12f, w - 32f, textHeight, align: TextAlign.UpperLeft);
        text.Wrap = true;
        var y = 12f + textHeight + 4f;
        if (fieldValue is not null)
        {
            Field = TextField.Create(box.Transform, "DialogField", _focus, 16f, y, w - 32f, 26f);
            Field.SetValue(fieldValue);
            _focus.Take(Field);
            y += 34f;
        }

        var bw = Math.Min(150f, (w - 32f - ((choices.Count - 1) * 8f)) / Math.Max(1, choices.Count));
        var x = w - 16f - (choices.Count * bw) - ((choices.Count - 1) * 8f);
        foreach (var c in choices)
        {
            var choice = c;
            Ui.Button(box.Transform, "Dialog" + c.Name, c.Text, x, y + 4f, bw, 30f, () => Choose(choice), c.IsDefault ? EditorStyle.Accent : null);
            x += bw + 8f;
        }
    }

    /// <summary>Chooses the default button (Enter); false when there is none.</summary>
    public bool ChooseDefault() => ChooseWhere(static c => c.IsDefault);

    /// <summary>Chooses the cancelling button (Escape); false when there is none.</summary>
    public bool ChooseCancel() => ChooseWhere(static c => c.IsCancel);

    /// <summary>Closes the dialog without choosing.</summary>
    public void Close()
    {
        if (Field is not null && _focus.Field == Field)
        {
            _focus.Drop(commit: false);
        }

        Field = null;
        Message = null;
        if (_canvas is not null)
        {
            _scene.Destroy(_canvas.Object, immediate: true);
            _canvas = null;
        }
    }

    private bool ChooseWhere(Func<DialogChoice, bool> which)
    {
        var c = _choices.FirstOrDefault(which);
        if (c is null || !IsOpen)
        {
            return false;
        }

        Choose(c);
        return true;
    }

    private void Choose(DialogChoice choice)
    {
        var typed = Field?.Text;
        Close();
        LastFieldText = typed;
        choice.Act();
    }

    /// <summary>What the field held when the last choice was made (for a dialog with a field).</summary>
    public string? LastFieldText { get; private set; }
}
