using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// The list of edits of one editing session: every edit is a step (<see cref="EditStep"/>), undone and redone in
/// order, without limit. A new edit after undoing drops the steps that were undone. An edit that leaves the level as it
/// was (its text unchanged) is no step.
/// </summary>
public sealed class EditHistory
{
    private readonly List<EditStep> _steps = [];
    private int _done;

    /// <summary>Starts the list at <paramref name="start"/>, with nothing selected.</summary>
    public EditHistory(LevelDocument start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Current = start;
    }

    /// <summary>The level as it stands.</summary>
    public LevelDocument Current { get; private set; }

    /// <summary>The selection that goes with <see cref="Current"/> (piece indices).</summary>
    public IReadOnlyList<int> Selection { get; private set; } = [];

    /// <summary>Steps that can be undone.</summary>
    public int UndoCount => _done;

    /// <summary>Steps that can be redone.</summary>
    public int RedoCount => _steps.Count - _done;

    /// <summary>The name of the step <see cref="Undo"/> would undo, or null.</summary>
    public string? UndoLabel => _done > 0 ? _steps[_done - 1].Label : null;

    /// <summary>The name of the step <see cref="Redo"/> would redo, or null.</summary>
    public string? RedoLabel => _done < _steps.Count ? _steps[_done].Label : null;

    /// <summary>Every step, done and undone, oldest first.</summary>
    public IReadOnlyList<EditStep> Steps => _steps;

    /// <summary>Raised after every change of <see cref="Current"/> or <see cref="Selection"/>.</summary>
    public event Action? Changed;

    /// <summary>
    /// Records an edit that turns <see cref="Current"/> into <paramref name="after"/> with <paramref name="selectionAfter"/>
    /// selected. Returns false (and records nothing) when the level's text did not change; the selection is taken anyway.
    /// </summary>
    public bool Do(string label, LevelDocument after, IReadOnlyList<int> selectionAfter)
    {
        ArgumentNullException.ThrowIfNull(after);
        ArgumentNullException.ThrowIfNull(selectionAfter);
        if (after.Equals(Current))
        {
            Select(selectionAfter);
            return false;
        }

        if (_done < _steps.Count)
        {
            _steps.RemoveRange(_done, _steps.Count - _done);
        }

        _steps.Add(new EditStep(label, Current, after, Selection, selectionAfter.ToArray()));
        _done++;
        Current = after;
        Selection = selectionAfter.ToArray();
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Makes the last step done and the one before it one step (a held key's many small moves undo as one): it keeps the
    /// earlier one's name and start and the later one's end. False when there are not two steps done at the end of the list.
    /// </summary>
    public bool MergeLast()
    {
        if (_done < 2 || _done != _steps.Count)
        {
            return false;
        }

        var last = _steps[_done - 1];
        var before = _steps[_done - 2];
        _steps.RemoveAt(_done - 1);
        _done--;
        _steps[_done - 1] = before with { After = last.After, SelectionAfter = last.SelectionAfter };
        return true;
    }

    /// <summary>Changes the selection only (not a step).</summary>
    public void Select(IReadOnlyList<int> selection)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var clean = selection.Where(i => i >= 0 && i < Current.Pieces.Count).Distinct().Order().ToArray();
        if (clean.SequenceEqual(Selection))
        {
            return;
        }

        Selection = clean;
        Changed?.Invoke();
    }

    /// <summary>Undoes the last step done: the level and the selection as they were before it. False when there is none.</summary>
    public bool Undo()
    {
        if (_done == 0)
        {
            return false;
        }

        var step = _steps[--_done];
        Current = step.Before;
        Selection = step.SelectionBefore;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Redoes the last step undone. False when there is none.</summary>
    public bool Redo()
    {
        if (_done == _steps.Count)
        {
            return false;
        }

        var step = _steps[_done++];
        Current = step.After;
        Selection = step.SelectionAfter;
        Changed?.Invoke();
        return true;
    }
}
