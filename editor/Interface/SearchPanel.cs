/*
 * Puts the state of the background search into a fixed set of labels, a progress bar and a store
 * button. Build makes them and must run before Show, which is given the whole search state each
 * time and keeps nothing of it but the texts and colours. Show first decides whether the state
 * belongs to the level as edited now; results for another version are blanked rather than shown as
 * if they held. It then fills the texts and ends with Stack, which places the blocks again because
 * their heights depend on the new texts.
 */
using System.Globalization;
using KitchenFling.Editor.Search;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// The solver and ramp panel: what the background search is doing (with a progress bar), the win it found or the
/// stored solution's check (and the button that stores it with its proof mark), the ramp ("N% of M random drags
/// win") and what the solution does with each piece, unused ones marked.
/// </summary>
public sealed class SearchPanel
{
    private TextElement _stage = null!;
    private Image _barBack = null!;
    private Image _bar = null!;
    private TextElement _solution = null!;
    private TextElement _ramp = null!;
    private TextElement _usage = null!;
    /// <summary>
    /// Sizes given to Build, kept because Stack lays the blocks out again on each Show.
    /// </summary>
    private float _barWidth;
    private float _textWidth;
    private float _height;

    /// <summary>The button that stores the found solution (or the proof of the stored one).</summary>
    public Button Store { get; private set; } = null!;

    /// <summary>What the stage line says now.</summary>
    public string StageText => _stage.Text;

    /// <summary>What the ramp line says now.</summary>
    public string RampText => _ramp.Text;

    /// <summary>Builds the panel into <paramref name="panel"/> (<paramref name="width"/> x <paramref name="height"/> pixels); <paramref name="store"/> runs on the store button.</summary>
    public void Build(Transform panel, float width, float height, Action store)
    {
        var m = EditorStyle.Margin;
        var w = width - (2 * m);
        Ui.Box(panel, "SearchLine", EditorStyle.PanelLine, 0f, 0f, width, 1f, takesPointer: false);
        Ui.Label(panel, "SearchHeading", "SOLUTION AND RAMP", m, 6f, w, 18f, EditorStyle.Heading, EditorStyle.SmallFontSize, bold: true);
        // The positions from here down hold only until the first Show, when Stack sets them from
        // the measured texts.
        _stage = Ui.Label(panel, "SearchStage", string.Empty, m, 24f, w, 34f, EditorStyle.Text, EditorStyle.SmallFontSize + 1f, TextAlign.UpperLeft);
        _stage.Wrap = true;
        _barWidth = w;
        _textWidth = w;
        _height = height;
        _barBack = Ui.Box(panel, "SearchBarBack", EditorStyle.Field, m, 60f, w, 6f, takesPointer: false);
        // A child of its back, so Stack has to move only the back; Show sets its width.
        _bar = Ui.Box(_barBack.Transform, "SearchBar", EditorStyle.Accent, 0f, 0f, 0f, 6f, takesPointer: false);
        _solution = Ui.Label(panel, "SearchSolution", string.Empty, m, 72f, w, 48f, EditorStyle.Text, EditorStyle.SmallFontSize + 1f, TextAlign.UpperLeft);
        _solution.Wrap = true;
        Store = Ui.Button(panel, "StoreSolutionButton", "Store solution", m, 122f, Math.Min(w, 200f), 26f, store, EditorStyle.Accent);
        _ramp = Ui.Label(panel, "SearchRamp", string.Empty, m, 154f, w, 34f, EditorStyle.Text, EditorStyle.SmallFontSize + 1f, TextAlign.UpperLeft);
        _ramp.Wrap = true;
        _usage = Ui.Label(panel, "SearchUsage", string.Empty, m, 190f, w, Math.Max(20f, height - 196f), EditorStyle.Dim, EditorStyle.SmallFontSize, TextAlign.UpperLeft);
        _usage.Wrap = true;
    }

    /// <summary>Shows <paramref name="state"/> for <paramref name="level"/> (the version edited now).</summary>
    public void Show(SearchState state, LevelDocument level, bool settling)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(level);
        // The same instance is the quick case; a separate document with equal contents counts as
        // current too. A state for no level is never current.
        var current = ReferenceEquals(state.For, level) || (state.For is not null && state.For.Equals(level));
        string stage;
        var fraction = 0f;
        // While the level is settling the progress is held back even if the state matches; the bar
        // then stays at 0, as it does while the solver waits.
        if (!current || settling)
        {
            stage = "The solver starts once the level stops changing...";
        }
        else if (state.Waiting is { } why)
        {
            stage = "The solver waits until the game can play the level: " + why;
        }
        else
        {
            stage = state.Stage switch
            {
                "start" => "Starting the search...",
                "check" => "Checking the stored solution...",
                "solve" => Text($"Searching for a win... {state.Done} tries ({state.Step}: {state.StepDone} of at most {state.StepOf})"),
                "ramp" => Text($"Measuring the ramp... {state.Done} of {state.Of} drags"),
                "done" => "Done.",
                "failed" => "The search failed: " + state.Fault,
                _ => string.Empty,
            };
            // The guards keep a total of 0 from being divided by; such a state falls through to
            // 0.02, a sliver that shows the search is under way. With 30 of 120 steps done the
            // fraction is 0.25, which fills 71 pixels of a bar 284 wide.
            fraction = state.Stage switch
            {
                "solve" when state.StepOf > 0 => (float)state.StepDone / state.StepOf,
                "ramp" when state.Of > 0 => (float)state.Done / state.Of,
                "done" => 1f,
                _ => 0.02f,
            };
        }

        _stage.Text = stage;
        _stage.Color = state.Stage == "failed" && current ? EditorStyle.Fault : EditorStyle.Text;
        // Clamped so that a count past its total cannot push the bar beyond its back.
        _bar.Rect.SizeDelta = new System.Numerics.Vector2(_barWidth * Math.Clamp(fraction, 0f, 1f), 6f);
        _bar.Color = state.Stage == "done" ? EditorStyle.Good : EditorStyle.Accent;

        // No offer hides the button, and the same test tells Stack whether to leave room for it.
        var offer = StoreOffer(state, level, current);
        Store.Object.SetActive(offer is not null);
        if (offer is not null)
        {
            Ui.LabelOf(Store).Text = offer;
        }

        _solution.Text = !current ? string.Empty : SolutionText(state, level);
        _solution.Color = current && state.Solution is { Passes: true } ? EditorStyle.Good : EditorStyle.Text;
        // RandomShare is a fraction: 0.125 shows as 12.5%, and 0.3 as 30% without a trailing zero.
        _ramp.Text = current && state.Ramp is { } r
            ? Text($"{r.RandomShare * 100:0.#}% of {r.RandomTries} random drags win (lost {r.RandomLosses}, stuck {r.RandomStuck}, undecided {r.RandomUndecided}); around the solution {r.GridWins} of {r.GridSize} win")
            : string.Empty;
        _usage.Text = current && state.Solution is { } s ? UsageText(s) : string.Empty;
        Stack(offer is not null);
    }

    // Each block of text below the last, as tall as its lines.
    private void Stack(bool storeShown)
    {
        var m = EditorStyle.Margin;
        // Put leaves 6 pixels under a text; taking 2 back sets the bar 4 below the stage line.
        var y = Put(_stage, 24f) - 2f;
        Ui.Place(_barBack.Rect, m, y, _barWidth, 6f);
        // The bar's own 6 pixels and a gap of 6.
        y = Put(_solution, y + 12f);
        if (storeShown)
        {
            Ui.Place(Store.Object.GetComponent<UIRect>()!, m, y, Math.Min(_textWidth, 200f), 26f);
            y += 32f;
        }

        y = Put(_ramp, y);
        // Takes whatever height is left, but at least 16 pixels, so long texts above cannot give
        // it a negative size.
        Ui.Place(_usage.Rect, m, y, _textWidth, Math.Max(16f, _height - y - 4f));
    }

    private float Put(TextElement text, float y)
    {
        // An empty text takes no room: y is returned unchanged and the next block moves up into
        // its place.
        if (text.Text.Length == 0)
        {
            Ui.Place(text.Rect, EditorStyle.Margin, y, _textWidth, 1f);
            return y;
        }

        // An estimate: the text's width on one line over 92% of the column, since wrapping at
        // words leaves line ends unfilled. Text measuring 500 at size 13 in a column of 284 gives
        // 500 / 261.28, so 2 lines, a height of 2 * 17 + 2 = 36, and the next block 42 further
        // down.
        var lines = (int)MathF.Ceiling(UIFont.Default.Measure(text.Text, text.FontSize) / (_textWidth * 0.92f));
        var h = (Math.Max(1, lines) * (text.FontSize + 4f)) + 2f;
        Ui.Place(text.Rect, EditorStyle.Margin, y, _textWidth, h);
        return y + h + 6f;
    }

    /// <summary>What the store button offers for <paramref name="level"/>, or null when there is nothing to store.</summary>
    public static string? StoreOffer(SearchState state, LevelDocument level, bool current)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(level);
        if (!current || state.Solution is not { } s)
        {
            return null;
        }

        // A newly found solution can be stored whether or not it passes the check; the label tells
        // which.
        if (s.Source == "found")
        {
            return s.Passes ? "Store solution + proof" : "Store solution (unproven)";
        }

        // For any other source the solution is in the level already, so only the proof mark can be
        // missing, and it is offered only when the check passes.
        return s.Passes && !level.IsProven ? "Store the proof mark" : null;
    }

    private static string SolutionText(SearchState state, LevelDocument level)
    {
        if (state.Solution is { } s)
        {
            var throws = s.Play.Throws == 1 ? "1 throw" : Text($"{s.Play.Throws} throws");
            var won = Text($"{throws}, {s.Play.Seconds:0.0} s");
            // The first matching arm wins, so the order matters: the bare "stored" arm is reached
            // only when the check did not pass, and the last two take every source other than
            // "stored".
            return s.Source switch
            {
                "stored" when s.Passes && level.IsProven => $"The stored solution wins ({won}) and is proven on this version.",
                "stored" when s.Passes => $"The stored solution still wins ({won}): store its proof mark for this version.",
                "stored" => $"The stored solution no longer passes: {FirstLine(s.Text)}",
                _ when s.Passes => $"Found a win ({won}) that uses every hazard and mechanism; the arrow shows it.",
                _ => $"Found a win ({won}), but the check says: {FirstLine(s.Text)}",
            };
        }

        // With neither a solution nor a finished failure to report, the line stays empty and Stack
        // closes the gap.
        return state.Unsolved is { } u ? Text($"No win found in {u.Done} tries (best play: {u.Text}).") : string.Empty;
    }

    private static string UsageText(SearchMessage s)
    {
        // Leaves out only pieces that are used but do not count. One that counts and is unused is
        // marked UNUSED with its text in brackets; an unused one that does not count is listed
        // plainly.
        var parts = s.Usage.Where(u => u.Counts || !u.Used).Select(u => u.Counts && !u.Used ? $"{u.Label} UNUSED ({u.What})" : $"{u.Label} {u.What}");
        return "Uses: " + string.Join("; ", parts);
    }

    private static string FirstLine(string? text) => text is null ? string.Empty : text.Split('\n')[0];

    /// <summary>
    /// Numbers keep a decimal point whatever the system's language, so 2.5 seconds reads "2.5 s"
    /// and not "2,5 s".
    /// </summary>
    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
