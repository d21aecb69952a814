namespace KitchenFling.Editor.Interface;

/// <summary>Which text field has the keyboard (at most one); the editor's shortcuts wait while one has it.</summary>
public sealed class EditorFocus
{
    /// <summary>The field typed into now, or null.</summary>
    public TextField? Field { get; private set; }

    /// <summary>Gives the focus to <paramref name="field"/> with its text selected, committing the field that had it.</summary>
    public void Take(TextField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (ReferenceEquals(Field, field))
        {
            // A press on the field typed into selects its whole text again.
            field.Focused();
            return;
        }

        Drop(commit: true);
        Field = field;
        field.Focused();
    }

    /// <summary>Takes the focus away: the field commits what was typed, or gives it up (<paramref name="commit"/> false).</summary>
    public void Drop(bool commit)
    {
        var had = Field;
        Field = null;
        if (had is not null && !had.IsDestroyed)
        {
            had.Unfocused(commit);
        }
    }
}
