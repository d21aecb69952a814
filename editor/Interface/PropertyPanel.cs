/*
 * Turns the session's selection into a column of editable rows and sends what is typed or chosen
 * back to the session. Build comes first, since it makes the labels that Refresh writes to.
 * Refresh then compares a key for the selection with the key the rows were built for: a new key
 * rebuilds the rows, the same key only puts fresh values into them. Typed text passes through
 * Typed as a trial that fills Preview and TypingFault, and through Commit when it is taken.
 * Switches and lists write to the session directly, after the focused field has been committed.
 */
using System.Globalization;
using KitchenFling.Editor.Editing;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// The property panel: every field the level format has for the selected piece (or the level's own when nothing is
/// selected), checked by the level reader as it is typed. A value the reader refuses turns its field red and shows the
/// reader's message under the fields (and on the piece, in the level); it is not taken. Enter, Tab or a click elsewhere
/// takes a good value as one step. Switches flip with a click; a look, a type, a hinge or a button's target is chosen
/// from a list.
/// </summary>
public sealed class PropertyPanel
{
    private const float LabelWidth = 104f;

    private readonly EditorSession _session;
    private readonly EditorFocus _focus;
    private readonly Scene _scene;
    /// <summary>
    /// Kept in the order PieceFields gave the fields, because Refresh pairs rows and fields by
    /// position alone.
    /// </summary>
    private readonly List<Row> _rows = [];
    private Transform _panel = null!;
    private float _width;
    private TextElement _heading = null!;
    private TextElement _faultText = null!;
    private TextElement _info = null!;
    /// <summary>
    /// Key of the selection the rows were built for: "index:kind" for one piece, "level" for none,
    /// "many" for several.
    /// </summary>
    private string _shownFor = string.Empty;
    private Canvas? _popup;

    public PropertyPanel(Scene scene, EditorSession session, EditorFocus focus)
    {
        _scene = scene;
        _session = session;
        _focus = focus;
    }

    /// <summary>The level a valid value being typed would make (shown in the level meanwhile), or null.</summary>
    public LevelDocument? Preview { get; private set; }

    /// <summary>The reader's fault with the value being typed, or null.</summary>
    public LevelFileException? TypingFault { get; private set; }

    /// <summary>The piece the typed value is about (-1: the level), while <see cref="TypingFault"/> is set.</summary>
    public int TypingPiece { get; private set; } = -1;

    /// <summary>Height the panel's fields take now, pixels.</summary>
    public float UsedHeight { get; private set; }

    /// <summary>True when the panel lists the keys with nothing selected (a narrow window has no room for them under the palette).</summary>
    public bool ShowKeys { get; set; }

    /// <summary>True while a list of choices is open.</summary>
    public bool IsChoosing => _popup is not null;

    /// <summary>Builds the panel into <paramref name="panel"/>, <paramref name="width"/> pixels wide.</summary>
    public void Build(Transform panel, float width)
    {
        _panel = panel;
        _width = width;
        _heading = Ui.Label(panel, "PropertiesHeading", string.Empty, EditorStyle.Margin, 6f, width - (2 * EditorStyle.Margin), 20f, EditorStyle.Text, 15f, bold: true);
        _info = Ui.Label(panel, "PropertiesInfo", string.Empty, EditorStyle.Margin, 28f, width - (2 * EditorStyle.Margin), 60f, EditorStyle.Dim, EditorStyle.SmallFontSize, TextAlign.UpperLeft);
        _info.Wrap = true;
        _faultText = Ui.Label(panel, "PropertiesFault", string.Empty, EditorStyle.Margin, 0f, width - (2 * EditorStyle.Margin), 54f, EditorStyle.Fault, EditorStyle.SmallFontSize, TextAlign.UpperLeft);
        _faultText.Wrap = true;
        // No selection yields this key, so the Refresh below must build the rows, even when Build
        // runs again for the same selection.
        _shownFor = "\u0000";
        Refresh();
    }

    /// <summary>Shows the selection's fields (built again when the selection or its kind changed) with the level's current values.</summary>
    public void Refresh()
    {
        var sel = _session.Selection;
        var level = _session.Level;
        // The index is in the key because each row keeps the index it edits, and the kind because
        // it decides which fields there are. Going from piece 3 to piece 4 of the same kind
        // therefore rebuilds, while moving piece 3 does not. Two and five selected pieces share
        // "many", as neither has rows.
        var key = sel.Count == 1 ? string.Create(CultureInfo.InvariantCulture, $"{sel[0]}:{level.Pieces[sel[0]].KindName}") : sel.Count == 0 ? "level" : "many";
        if (key != _shownFor)
        {
            // Stored before Rebuild, whose commit of a focused field can change the level: a
            // Refresh entered from there would find the key already matching and not start a
            // second rebuild.
            _shownFor = key;
            // An open list acts on the row it was opened from, which is about to be destroyed.
            CloseChoices();
            Rebuild();
        }

        if (sel.Count == 1)
        {
            var piece = level.Pieces[sel[0]];
            _heading.Text = Title(level, sel[0]);
            var fields = PieceFields.For(piece);
            // Bounded by both counts, so a field list that differs in length from the rows cannot
            // run past either.
            for (var i = 0; i < _rows.Count && i < fields.Count; i++)
            {
                _rows[i].Show(fields[i]);
            }
        }
        else if (sel.Count == 0)
        {
            _heading.Text = "Level";
            var fields = PieceFields.ForLevel(level);
            for (var i = 0; i < _rows.Count && i < fields.Count; i++)
            {
                _rows[i].Show(fields[i]);
            }

            _info.Text = string.Create(CultureInfo.InvariantCulture, $"{level.Pieces.Count} pieces. Drag one in from the palette; click a piece to select it, Shift-click or drag a box for more.") +
                (ShowKeys ? "\n\n" + EditorInterface.KeysHint : string.Empty);
        }
        else
        {
            _heading.Text = string.Create(CultureInfo.InvariantCulture, $"{sel.Count} pieces selected");
            _info.Text = "Drag to move them together, R to turn them, Ctrl+D to duplicate, Delete to remove.";
        }

        ShowFault();
    }

    /// <summary>Closes a list of choices without choosing.</summary>
    public void CloseChoices()
    {
        if (_popup is not null)
        {
            // Destroyed at once and then forgotten, so IsChoosing turns false and a second call
            // does nothing.
            _scene.Destroy(_popup.Object, immediate: true);
            _popup = null;
        }
    }

    private static string Title(LevelDocument level, int index)
    {
        var p = level.Pieces[index];
        var kind = p switch
        {
            BlockPiece b => $"{b.Look} block",
            EnemyPiece e => e.Kind.ToString().ToLowerInvariant(),
            ShelfPiece => "drop shelf",
            _ => p.KindName,
        };
        // A drop shelf at index 4 named "top" reads: Drop shelf  #4  "top"; without a name the
        // quoted part is left out. The kind must not be empty, since its first letter is taken for
        // the capital.
        return string.Create(CultureInfo.InvariantCulture, $"{char.ToUpperInvariant(kind[0])}{kind[1..]}  #{index}{(p.Name is { } n ? $"  \"{n}\"" : string.Empty)}");
    }

    private void Rebuild()
    {
        // Must come before the rows are destroyed: dropping the focus commits the typed text
        // through its own row, whose Index still names the piece it was typed for, although the
        // selection has already moved on.
        _focus.Drop(commit: true);
        foreach (var r in _rows)
        {
            _scene.Destroy(r.Root, immediate: true);
        }

        _rows.Clear();
        // Cleared after the drop above, because that commit may just have set a fault for a row
        // that is going away.
        Preview = null;
        TypingFault = null;
        var sel = _session.Selection;
        IReadOnlyList<PieceField> fields = sel.Count switch
        {
            0 => PieceFields.ForLevel(_session.Level),
            1 => PieceFields.For(_session.Level.Pieces[sel[0]]),
            _ => [],
        };
        // -1 stands for the level itself, here and in TypingPiece.
        var index = sel.Count == 1 ? sel[0] : -1;
        // Rows start at 30 and step by 27 (24 and a gap of 3), so three rows end at y = 111.
        var y = 30f;
        foreach (var f in fields)
        {
            _rows.Add(new Row(this, index, f, y));
            y += EditorStyle.Row + 3f;
        }

        _info.Object.SetActive(sel.Count != 1);
        if (sel.Count != 1)
        {
            // The key list needs the taller block; ShowKeys is read here, so changing it later
            // does not resize the block until the next rebuild.
            var infoHeight = ShowKeys && sel.Count == 0 ? 200f : 48f;
            Ui.Place(_info.Rect, EditorStyle.Margin, y + 2f, _width - (2 * EditorStyle.Margin), infoHeight);
            y += infoHeight + 2f;
        }

        // Room for the fault is kept even when there is none, so UsedHeight does not jump while
        // typing. One piece with three fields gives y = 111, the fault text from 113 to 167 and a
        // used height of 169.
        Ui.Place(_faultText.Rect, EditorStyle.Margin, y + 2f, _width - (2 * EditorStyle.Margin), 54f);
        UsedHeight = y + 58f;
    }

    private void ShowFault()
    {
        _faultText.Text = TypingFault?.Message ?? string.Empty;
    }

    /// <summary>
    /// Runs after each key, and also when an edit is given up: the field then puts its old text
    /// back and raises Edited, so the fault and the preview are worked out again for that text.
    /// Only rows with a text field subscribe, hence row.Text cannot be null here.
    /// </summary>
    private void Typed(Row row, string text)
    {
        var edit = _session.TryField(row.Index, row.Field.Name, text);
        row.Text!.Fault = edit.Fault?.Fault;
        TypingFault = edit.Fault;
        TypingPiece = row.Index;
        Preview = edit.After;
        ShowFault();
    }

    private void Commit(Row row, string text)
    {
        // Cleared before the session is changed, so that nothing reading Preview during the call
        // sees the trial level.
        Preview = null;
        // A null result clears the fault; otherwise the refusal is kept on the field and in
        // TypingFault, as it is while typing.
        var fault = _session.SetField(row.Index, row.Field.Name, text);
        row.Text!.Fault = fault?.Fault;
        TypingFault = fault;
        TypingPiece = row.Index;
        ShowFault();
    }

    private void Flip(Row row)
    {
        // A value still being typed in another row is committed first, so it lands as its own edit
        // before the flip. Any value other than "true" flips to "true".
        _focus.Drop(commit: true);
        _session.SetField(row.Index, row.Field.Name, row.Field.Value == "true" ? "false" : "true");
    }

    private void OpenChoices(Row row)
    {
        _focus.Drop(commit: true);
        CloseChoices();
        // Each entry pairs its label with the edit it makes, so the drawing code below is the same
        // for targets and plain choices.
        var options = new List<(string Label, Action Choose)>();
        if (row.Field.Kind == FieldKind.Target)
        {
            var level = _session.Level;
            var button = row.Index;
            // An empty target text is how a button is unwired.
            options.Add(("(wired to nothing)", () => _session.SetField(button, "target", string.Empty)));
            foreach (var i in PieceEdits.Drivable(level, level.Pieces[button].Position))
            {
                var target = i;
                var p = level.Pieces[i];
                // Wiring goes by piece index rather than by name, so a piece without a name can be
                // offered too; its label warns that it will be given one.
                options.Add((p.Name is { } n ? $"{p.KindName} \"{n}\"" : $"{PieceEdits.Label(level, i)} (gets a name)", () => _session.Wire(button, target)));
            }
        }
        else
        {
            foreach (var c in row.Field.Choices)
            {
                var choice = c;
                options.Add((c, () => _session.SetField(row.Index, row.Field.Name, choice)));
            }
        }

        var screen = row.Control.ScreenRect();
        _popup = Ui.PixelCanvas(_scene, "Editor Choices", 2500);
        // Fills the canvas, all but invisible, so that a press outside the list closes it without
        // choosing.
        var catcher = UIFactory.CreateImage("ChoicesBackdrop", _popup.Transform, System.Numerics.Vector2.Zero, color: new Color(0f, 0f, 0f, 0.01f));
        catcher.Rect.Stretch();
        catcher.Object.AddComponent<Button>().OnClick += CloseChoices;
        var h = options.Count * (EditorStyle.Row + 2f);
        // ScreenRect counts up from the bottom while Ui.Box counts down from the top, so Height -
        // YMin is the control's lower edge. On a screen 720 high with YMin 200 the list opens at
        // 520; ten options make h = 260, and the second limit lifts it to 456. A list taller than
        // the screen is held at 0 below.
        var top = Math.Min(_scene.Screen.Height - screen.YMin, _scene.Screen.Height - h - 4f);
        var list = Ui.Box(_popup.Transform, "ChoicesList", EditorStyle.PanelLine, screen.XMin, Math.Max(0f, top), screen.Width, h + 2f);
        var y = 1f;
        foreach (var (label, choose) in options)
        {
            var act = choose;
            // The list is closed before the edit runs, so the level changes with no popup open
            // over it.
            Ui.Button(list.Transform, "Choice " + label, label, 1f, y, screen.Width - 2f, EditorStyle.Row, () =>
            {
                CloseChoices();
                act();
            });
            y += EditorStyle.Row + 2f;
        }
    }

    /// <summary>One field's row: its name and the control that edits it.</summary>
    private sealed class Row
    {
        private readonly PropertyPanel _owner;
        private readonly Button? _button;

        public Row(PropertyPanel owner, int index, PieceField field, float y)
        {
            _owner = owner;
            Index = index;
            Field = field;
            var width = owner._width - (2 * EditorStyle.Margin);
            var rowBox = Ui.Box(owner._panel, "Row " + field.Name, new Color(0f, 0f, 0f, 0f), EditorStyle.Margin, y, width, EditorStyle.Row, takesPointer: false);
            Root = rowBox.Object;
            Ui.Label(rowBox.Transform, "Name", field.Name, 0f, 0f, LabelWidth - 4f, EditorStyle.Row, EditorStyle.Dim, EditorStyle.SmallFontSize + 1f);
            var cw = width - LabelWidth;
            switch (field.Kind)
            {
                case FieldKind.Switch:
                case FieldKind.Choice:
                case FieldKind.Target:
                    _button = Ui.Button(rowBox.Transform, "Field " + field.Name, field.Value, LabelWidth, 0f, cw, EditorStyle.Row, () =>
                    {
                        // The kind is read from Field at the press, not from the constructor's
                        // argument, as Show replaces Field.
                        if (Field.Kind == FieldKind.Switch)
                        {
                            _owner.Flip(this);
                        }
                        else
                        {
                            _owner.OpenChoices(this);
                        }
                    }, EditorStyle.Field);
                    Ui.LabelOf(_button).Alignment = TextAlign.MiddleLeft;
                    // OpenChoices places its list by this rectangle and gives it the same width.
                    Control = _button.Object.GetComponent<UIRect>()!;
                    break;
                default:
                    Text = TextField.Create(rowBox.Transform, "Field " + field.Name, owner._focus, LabelWidth, 0f, cw, EditorStyle.Row);
                    Text.Edited += t => _owner.Typed(this, t.Text);
                    Text.Committed += t => _owner.Commit(this, t.Text);
                    Control = Text.Face.Rect;
                    break;
            }

            // Last, because Show fills whichever control the switch above has made.
            Show(field);
        }

        /// <summary>
        /// Index of the piece in the level, or -1 for the level. It is fixed for the row's life, so
        /// a row cannot be reused for another piece.
        /// </summary>
        public int Index { get; }

        public PieceField Field { get; private set; }

        public SceneObject Root { get; }

        public TextField? Text { get; }

        public UIRect Control { get; } = null!;

        public void Show(PieceField field)
        {
            // Replaced even while the text field is focused, so Flip and OpenChoices work from the
            // level's latest value.
            Field = field;
            if (Text is not null)
            {
                // A field being typed in keeps its text and its fault; an unfocused one takes the
                // level's value and loses its red.
                if (!Text.IsFocused)
                {
                    Text.SetValue(field.Value);
                    Text.Fault = null;
                }
            }
            else if (_button is not null)
            {
                var label = field.Kind switch
                {
                    FieldKind.Switch => field.Value == "true" ? "[x] true" : "[ ] false",
                    FieldKind.Target => field.Value.Length == 0 ? "(wired to nothing)  v" : field.Value + "  v",
                    _ => field.Value + "  v",
                };
                Ui.LabelOf(_button).Text = "  " + label;
            }
        }
    }
}
