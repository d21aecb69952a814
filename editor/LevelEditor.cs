/*
 * Runs a level editor inside the game window, frame by frame. An update rebuilds the panels if the
 * window size changed, takes search reports and file changes, gives the keys to the open dialog,
 * else to the focused text field, else to the shortcuts, and then reads the mouse. A drag makes a
 * preview from the level held at the press, and the release commits that preview to the session as
 * one step. The late update redraws whatever Shown yields and refreshes the panels when their
 * stamp differs. Once the level has rested it goes to the background search. While Playing is set,
 * both updates return at once.
 */
using System.Globalization;
using System.Numerics;
using KitchenFling.Editor.Editing;
using KitchenFling.Editor.Interface;
using KitchenFling.Editor.Search;
using KitchenFling.Editor.View;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor;

/// <summary>
/// The level editor in the game's window: the level as the game builds it, the palette, the property panel, the
/// solver and ramp panel and the status line around it, and the mouse and keys that edit it (see docs/level-editor.md).
/// Every edit is a step of the session's list (<see cref="EditorSession"/>); what a drag shows before the button comes
/// up is a preview, recorded as one step when it does. The editor's scene runs without game time: nothing in the
/// level moves until a play-test (F5) builds the game itself in its place.
/// </summary>
public sealed class LevelEditor : Component
{
    /// <summary>Seconds the level must stay unchanged before the background search starts on it (unscaled time).</summary>
    public const double SearchDelay = 0.6;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public const float DragThreshold = 4f;

    /// <summary>Pixels around a handle that take a press.</summary>
    public const float HandleReach = 8f;

    /// <summary>
    /// World directions with y up, matching mouse positions that count from the bottom left, so the
    /// Up key is +Y here although the panels are laid out with y down.
    /// </summary>
    private static readonly (Key Key, Vector2 Direction)[] Arrows = [(Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX), (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY)];

    /// <summary>
    /// Reused between frames: cleared before the search fills it, so a report is applied once.
    /// </summary>
    private readonly List<SearchMessage> _reports = [];
    private readonly List<(string Text, Color Color, Vector2 Screen)> _labels = [];
    private EditorInterface _ui = null!;
    private EditorFocus _focus = null!;
    private EditorDialog _dialog = null!;
    private LevelFileWatcher? _watcher;
    private bool _watchFile;
    /// <summary>
    /// Set when a play-test starts and read when it ends, to put the camera back where the level
    /// maker left it.
    /// </summary>
    private GameObjectsKeeper? _keeper;
    /// <summary>
    /// Window size the panels were last built for; a different size makes EnsureInterface build
    /// them anew.
    /// </summary>
    private (int W, int H) _builtFor;
    /// <summary>
    /// Set after the first framing, so that a later window resize rebuilds the panels without
    /// moving the camera.
    /// </summary>
    private bool _framed;
    /// <summary>
    /// Notice count last written to the status line. Setting it to -1 makes the next panel refresh
    /// write the notice again, which fresh panels need.
    /// </summary>
    private int _shownNotice = -1;
    /// <summary>
    /// Level instance at the last reported step. HistoryChanged compares against it by reference to
    /// tell an edit from a change of selection.
    /// </summary>
    private LevelDocument? _historyLevel;

    // The gesture of the mouse in progress.
    private Gesture _gesture;
    /// <summary>
    /// Where the press began, in pixels. The drag threshold is measured from here, for palette
    /// drags as well, which set it themselves because Press does not run for them.
    /// </summary>
    private Vector2 _pressScreen;
    /// <summary>
    /// Level point under the pointer at the press. A move shifts pieces by the pointer's distance
    /// from this point, so a piece keeps its offset from the pointer and does not jump to it.
    /// </summary>
    private Vector2 _pressWorld;
    /// <summary>
    /// Pointer position of the previous frame with a touch. Panning uses the difference to it, and
    /// the selection box takes it as its moving corner.
    /// </summary>
    private Vector2 _lastScreen;
    /// <summary>
    /// Latches once the pointer has gone DragThreshold pixels from the press: coming back to the
    /// starting point does not turn the drag into a click again.
    /// </summary>
    private bool _dragging;
    private bool _pressShift;
    private PaletteItem? _paletteItem;
    /// <summary>
    /// Piece indices the gesture acts on. For a move, _starts holds their positions at the press in
    /// the same order, and _anchor is the place in both arrays of the piece that was pressed, not
    /// its index in the level.
    /// </summary>
    private int[] _moving = [];
    private Vector2[] _starts = [];
    private int _anchor;
    private Handle _handle;
    /// <summary>
    /// The piece as it was when its handle was pressed, from which a resize is worked out each
    /// frame. It is null when the turn handle of several pieces was pressed, since _handleIndex is
    /// then -1.
    /// </summary>
    private LevelPiece? _handleStart;
    private int _handleIndex = -1;
    /// <summary>
    /// Level at the moment of the press. Drag previews start from this level and not from the
    /// preceding preview, so rounding and snapping do not pile up from frame to frame.
    /// </summary>
    private LevelDocument? _gestureBase;
    /// <summary>
    /// Angle of the pointer about the pivot at the press, in degrees; a turn is the present angle
    /// minus this one.
    /// </summary>
    private float _turnFrom;
    /// <summary>
    /// What the running drag would make of the level, or null when there is nothing to preview. It
    /// takes precedence in Shown and reaches the session only through Release.
    /// </summary>
    private LevelDocument? _preview;
    private int _hover = -1;

    // Keys held down repeat.
    private Key _repeatKey;
    /// <summary>
    /// Unscaled time at which the held key counts as pressed again. A single key repeats at a time:
    /// pressing another one takes over these three fields.
    /// </summary>
    private double _repeatAt;
    private bool _repeating;

    // The background search.
    private LevelDocument? _watched;
    /// <summary>
    /// Unscaled time at which _watched became the current level; the search delay counts from here.
    /// </summary>
    private double _changedAt;
    /// <summary>
    /// Last level handed to the search or refused by the check. It keeps ScheduleSearch from
    /// starting over on the same instance, and the panel stamp holds it so the search panel follows
    /// the change.
    /// </summary>
    private LevelDocument? _searched;
    private string? _diskFault;

    /// <summary>
    /// One gesture runs at a time. Palette is started by the panels through BeginPaletteDrag, the
    /// others by Press, and both Release and CancelGesture return to None.
    /// </summary>
    private enum Gesture
    {
        None,
        Palette,
        Move,
        Box,
        Resize,
        Turn,
        Pan,
    }

    /// <summary>The level being edited, its file and its list of edits.</summary>
    public EditorSession Session { get; private set; } = null!;

    /// <summary>The camera the level is seen through.</summary>
    public EditorCamera Camera { get; private set; } = null!;

    /// <summary>The level as shown.</summary>
    public LevelView View { get; private set; } = null!;

    /// <summary>The background search, or null where searches cannot run.</summary>
    public BackgroundSearch? Search { get; private set; }

    /// <summary>What the editor knows of the search of the level.</summary>
    public SearchState SearchState { get; } = new();

    /// <summary>The panels.</summary>
    public EditorInterface Interface => _ui;

    /// <summary>The dialog (open while a question waits for its answer).</summary>
    public EditorDialog Dialog => _dialog;

    /// <summary>Which text field has the keyboard.</summary>
    public EditorFocus Focus => _focus;

    /// <summary>The play-test running now, or null while editing.</summary>
    public PlayTest? Playing { get; private set; }

    /// <summary>The level shown now: what a drag or a typed value would make of it, else the level as it stands.</summary>
    public LevelDocument Shown => _preview ?? _ui.Properties.Preview ?? Session.Level;

    /// <summary>The piece under the pointer, or -1.</summary>
    public int Hover => _hover;

    /// <summary>Play-tests played so far.</summary>
    public int PlayTests { get; private set; }

    /// <summary>Where unsaved edits are kept when the run ends without asking (a signal), or null: not kept.</summary>
    public string? UnsavedFolder { get; private set; }

    /// <summary>
    /// Puts the editor for <paramref name="session"/> into <paramref name="scene"/>: its camera, its view of the level
    /// and its panels. With <paramref name="runner"/> the solver and the ramp run in the background; with
    /// <paramref name="watchFile"/> a change of the level's file on disk is read again (asking first while there are
    /// unsaved edits).
    /// </summary>
    public static LevelEditor Install(Scene scene, EditorSession session, ISearchRunner? runner, bool watchFile = true, string? unsavedFolder = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(session);
        // With game time stopped, the editor's own delays (key repeat, search delay, file polling)
        // have to read unscaled time; scaled time would leave them waiting for good.
        scene.Time.TimeScale = 0f;
        scene.RawInput.WantsFullKeyboard = true;
        UISystem.Of(scene).Pointer.FollowUpSeconds = 0f;
        var root = scene.CreateObject("Level Editor");
        var camera = new SceneObject("Editor Camera", root).AddComponent<EditorCamera>();
        var view = new SceneObject("Editor Level", root).AddComponent<LevelView>();
        var editor = root.AddComponent<LevelEditor>();
        // The component exists before its fields are filled, so these assignments must be done
        // before its first update. The dialog and the panels share one focus object, which lets a
        // single text field own the keyboard across both.
        editor.Session = session;
        editor.Camera = camera;
        editor.View = view;
        editor._focus = new EditorFocus();
        editor._dialog = new EditorDialog(scene, editor._focus);
        editor._ui = new EditorInterface(scene, session, editor._focus);
        editor._watchFile = watchFile;
        editor.UnsavedFolder = unsavedFolder;
        editor.Search = runner is null ? null : new BackgroundSearch(runner);
        // Needs the session and _watchFile, both set above; with the flag off or a level that has
        // no file yet, no watcher is made.
        editor.Watch();
        scene.Screen.CloseGuard = editor.MayClose;
        scene.ShuttingDown += editor.KeepUnsavedEdits;
        editor._historyLevel = session.Level;
        // Subscribed after _ui is set, because the handler closes the open choices of the property
        // panel. OnDestroyed takes the handler off again.
        session.History.Changed += editor.HistoryChanged;
        return editor;
    }

    /// <summary>Where the level's piece <paramref name="index"/> is on the screen now (its middle; pixels, origin bottom left).</summary>
    public Vector2 ScreenOfPiece(int index) => Camera.ScreenOf(PieceShape.Center(Session.Level.Pieces[index]));

    /// <summary>Where a point of the level (world units) is on the screen (pixels, origin bottom left).</summary>
    public Vector2 ScreenOf(Vector2 world) => Camera.ScreenOf(world);

    /// <summary>Asks whether the window may close (its close button): yes without unsaved changes, else the level maker is asked.</summary>
    public bool MayClose()
    {
        // The play-test has to end first: OnUpdate returns early while one is running, so a
        // question asked now would get no key handling.
        if (Playing is not null)
        {
            EndPlayTest();
        }

        if (!Session.IsDirty)
        {
            return true;
        }

        // The answer comes in a later frame. This call refuses the close, and the Save or Discard
        // choice requests the quit itself.
        AskToQuit();
        return false;
    }

    /// <summary>Starts a play-test of the level as it stands (saved or not); refused with the reader's message when the game cannot play it.</summary>
    public void StartPlayTest()
    {
        // A second play-test cannot start over a running one, and an open question has to be
        // answered first.
        if (Playing is not null || _dialog.IsOpen)
        {
            return;
        }

        // Text still being typed is committed so the play-test includes it, and a half-done drag
        // is dropped because the test uses the session's level, not the preview.
        _focus.Drop(commit: true);
        CancelGesture();
        LevelDefinition level;
        try
        {
            // The check comes before anything is hidden. If it throws, the editor is still on
            // screen and only the notice has changed.
            level = Session.Level.Check(Session.File.DisplayName);
        }
        catch (LevelFileException e)
        {
            Session.Tell("Cannot play-test until the game can play the level: " + e.Message, NoticeKind.Error);
            return;
        }

        // The pose is taken before the camera is switched off. Level view, panels and camera give
        // way before game time runs again and the game is built; EndPlayTest undoes these steps.
        _keeper = new GameObjectsKeeper(Camera.Pose);
        View.Clear();
        _ui.SetShown(false);
        Camera.Object.SetActive(false);
        Scene.Time.TimeScale = 1f;
        Playing = PlayTest.Begin(Scene, level);
        // The play-test calls this to hand control back. EndPlayTest returns quietly if no test is
        // running, so a repeated call does no harm.
        Playing.Back = EndPlayTest;
        PlayTests++;
        EventLines.Write(("event", "editor-play"), ("state", "start"), ("frame", Scene.Time.FrameCount));
    }

    /// <summary>Ends the play-test: the editor comes back with its level, its list of edits, its selection and its camera as they were.</summary>
    public void EndPlayTest()
    {
        if (Playing is null)
        {
            return;
        }

        Playing.End();
        // Clearing Playing is what lets OnUpdate and OnLateUpdate work again.
        Playing = null;
        Scene.Time.TimeScale = 0f;
        DebugOverlay.Find(Scene)?.Hide();
        Camera.Object.SetActive(true);
        if (_keeper is { } k)
        {
            Camera.Pose = k.Pose;
        }

        _ui.SetShown(true);
        // Without a stamp to match, the next late update refreshes the panels and the window title
        // whatever the session holds.
        _panelStamp = null;
        // The view was emptied when the test began, so the level has to be shown again.
        View.Show(Shown);
        EventLines.Write(("event", "editor-play"), ("state", "back"), ("frame", Scene.Time.FrameCount));
    }

    /// <summary>Saves the level (a new level is asked a file name first).</summary>
    public void Save()
    {
        // Typed text is committed first so it goes into the file. For a level without a path
        // nothing is written by this call: SaveAs opens a dialog, and the saving happens when it
        // is answered.
        _focus.Drop(commit: true);
        if (Session.File.Path is null)
        {
            SaveAs();
            return;
        }

        if (Session.Save())
        {
            Saved();
        }
    }

    /// <summary>Asks a file name and saves the level there; it becomes the level's file.</summary>
    public void SaveAs()
    {
        _focus.Drop(commit: true);
        var suggested = Session.File.Path ?? Session.File.SuggestedPath();
        _dialog.Show(
            "Save the level as (a path; a new level goes into the level folder):",
            [
                new DialogChoice("Save", "Save", () => SaveTo(_dialog.LastFieldText), IsDefault: true),
                new DialogChoice("Cancel", "Cancel", () => { }, IsCancel: true),
            ],
            suggested);
    }

    /// <summary>Undoes the last step (a field being typed in gives up its text first).</summary>
    public void Undo()
    {
        // With a field open, this call only throws away the typed text. Taking back a step then
        // needs a second call, so a slip while typing does not cost an earlier edit.
        if (_focus.Field is not null)
        {
            _focus.Drop(commit: false);
            return;
        }

        CancelGesture();
        Session.Undo();
    }

    /// <summary>Redoes the last step undone.</summary>
    public void Redo()
    {
        _focus.Drop(commit: true);
        CancelGesture();
        Session.Redo();
    }

    /// <summary>Frames the whole level in the view.</summary>
    public void FrameLevel()
    {
        var level = Session.Level;
        // An empty level has no bounds to frame, so a fixed area 10 units wide and 9 high is used,
        // from (-5, -1) to (5, 8).
        var min = new Vector2(-5f, -1f);
        var max = new Vector2(5f, 8f);
        if (level.Pieces.Count > 0)
        {
            // Starting from the opposite extremes lets the first piece set both corners. This is
            // only done with at least one piece, or the extremes themselves would reach the
            // camera.
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var p in level.Pieces)
            {
                var (lo, hi) = PieceShape.Bounds(p);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
        }

        Camera.Frame(min, max, _ui.Layout.ViewFraction(Scene.Screen.Width, Scene.Screen.Height));
    }

    /// <summary>Deletes the selection, asking first when buttons drive a piece of it (they are then wired to nothing).</summary>
    public void DeleteSelection()
    {
        // Indices of the pieces that refer to the selection. With none the deletion happens at
        // once; otherwise it waits for the dialog, so callers cannot count on the pieces being
        // gone on return.
        var refs = Session.ReferencesToSelection();
        if (refs.Count == 0)
        {
            Session.DeleteSelection();
            return;
        }

        var level = Session.Level;
        var names = string.Join(", ", Session.Selection.Where(i => level.Pieces[i].Name is not null).Select(i => PieceEdits.Label(level, i)));
        var buttons = string.Join(", ", refs.Select(i => PieceEdits.Label(level, i)));
        _dialog.Show(
            $"{names} {(refs.Count == 1 ? "is driven by" : "are driven by")} {buttons}. Delete, and leave {(refs.Count == 1 ? "that button" : "those buttons")} wired to nothing?",
            [
                new DialogChoice("Delete", "Delete", Session.DeleteSelection, IsDefault: true),
                new DialogChoice("Cancel", "Cancel", () => Session.Tell("Nothing deleted"), IsCancel: true),
            ]);
    }

    /// <summary>Stores what the search offers: the solution it found (with its proof mark when it passed), or the proof mark of the stored one.</summary>
    public void StoreFromSearch()
    {
        // A result belongs to the level it was searched for. If the level has been edited since,
        // the solution may not fit it, and storing is refused with a notice.
        var current = SearchState.For is { } f && f.Equals(Session.Level);
        if (!current || SearchState.Solution is not { } s)
        {
            Session.Tell("Nothing to store: the search has no solution for the level as it stands", NoticeKind.Warning);
            return;
        }

        // A script the search found itself is stored together with whether it passes. For a
        // solution from elsewhere only the proof mark is at stake: it is set when the solution
        // passes, and otherwise nothing changes.
        if (s.Source == "found" && s.Script is { } script)
        {
            Session.StoreSolution(script, s.Passes);
        }
        else if (s.Passes)
        {
            Session.Prove();
        }
    }

    /// <summary>Takes the level in the file again when it changed on disk (asks first while there are unsaved edits).</summary>
    public void FileChanged(LevelReload reload)
    {
        ArgumentNullException.ThrowIfNull(reload);
        if (reload.Error is { } fault)
        {
            _diskFault = fault.Message;
            Session.Tell($"{Session.File.DisplayName} changed on disk and does not read: {fault.Message}. The level here is kept; saving writes it over the file.", NoticeKind.Error);
            return;
        }

        _diskFault = null;
        var fromDisk = reload.Definition!.ToDocument();
        // The file already says what the editor holds, for instance after the same change was made
        // in both. The file record is told of it, and neither a reload nor a question follows.
        if (fromDisk.Equals(Session.Level))
        {
            Session.File.Loaded(fromDisk);
            return;
        }

        // Without unsaved edits nothing can be lost, so the file's level is taken without asking.
        if (!Session.IsDirty)
        {
            Session.Reload(fromDisk);
            return;
        }

        // Keeping the edits is the cancel choice, so Escape leaves the level alone, while Enter,
        // the default, reads the file.
        _dialog.Show(
            $"{Session.File.DisplayName} changed on disk, and the level here has unsaved edits. Read the file again? (Your edits stay in the undo list: Ctrl+Z brings them back.)",
            [
                new DialogChoice("Reload", "Read the file", () => Session.Reload(fromDisk), IsDefault: true),
                new DialogChoice("Keep", "Keep my edits", () => Session.Tell($"Kept your edits; saving writes them over {Session.File.DisplayName}", NoticeKind.Warning), IsCancel: true),
            ]);
    }

    protected override void OnUpdate()
    {
        if (Playing is not null)
        {
            return;
        }

        // The panels must exist before anything below uses them, and a file change may open the
        // dialog, so both come before the test of who gets the keys. The three branches exclude
        // one another: a letter typed into a field does not also act as a shortcut.
        EnsureInterface();
        TakeSearchReports();
        PollFile();
        var input = InputReader.Of(Scene);
        if (_dialog.IsOpen)
        {
            DialogKeys(input);
        }
        else if (_focus.Field is { } field)
        {
            TypeInto(field, input);
        }
        else
        {
            Shortcuts(input);
        }

        // A key handled above may have started a play-test (F5). The mouse must not act on an
        // editor that is now hidden, nor may a search be scheduled.
        if (Playing is not null)
        {
            return;
        }

        Mouse(input);
        ScheduleSearch();
    }

    protected override void OnLateUpdate()
    {
        if (Playing is not null || !_ui.IsBuilt)
        {
            return;
        }

        // The panels change only with what they show; the lines over the level are drawn every frame.
        var stamp = new PanelStamp(Session.Level, Session.Selection, Shown, Session.NoticeCount, SearchState.Version, _ui.Properties.TypingFault, _searched, Session.File.SavedText);
        // A stamp of null, as set after a rebuild or a play-test, does not match and so forces the
        // refresh.
        if (!stamp.Same(_panelStamp))
        {
            _panelStamp = stamp;
            _ui.Properties.Refresh();
            Scene.Screen.Title = Session.Title;
            RefreshPanels();
        }

        View.Show(Shown);
        DrawGizmos();
        ShowLabels();
        ReportLayout();
    }

    protected override void OnDestroyed()
    {
        Search?.Dispose();
        // The session is missing when the component is destroyed before Install has filled it in.
        if (Session is not null)
        {
            Session.History.Changed -= HistoryChanged;
        }
    }

    private void EnsureInterface()
    {
        var size = (Scene.Screen.Width, Scene.Screen.Height);
        // Nothing to do while the panels stand and the window has kept its size, which is the
        // usual frame.
        if (_ui.IsBuilt && size == _builtFor)
        {
            return;
        }

        _builtFor = size;
        // The text field in use belongs to the panels about to be replaced, so its text is
        // committed before they go.
        _focus.Drop(commit: true);
        _ui.Build(new ToolbarActions(StartPlayTest, Save, Undo, Redo, FrameLevel), BeginPaletteDrag, StoreFromSearch);
        // The new panels start without content. Resetting the notice count, the stamp and the
        // layout flag makes the status line, the panels and the reported button places be produced
        // again.
        _shownNotice = -1;
        _panelStamp = null;
        _reportedLayout = false;
        // Framing reads the layout for the window's size, so it waits until after the first build
        // and is not done in Install.
        if (!_framed)
        {
            _framed = true;
            FrameLevel();
        }
    }

    private void RefreshPanels()
    {
        var level = Session.Level;
        _ui.FileText.Text = (Session.IsDirty ? "* " : string.Empty) + Session.File.DisplayName + "  -  " + level.Name + (level.IsProven ? "  (proven)" : string.Empty);
        _ui.Undo.Interactable = Session.History.UndoCount > 0;
        _ui.Redo.Interactable = Session.History.RedoCount > 0;
        // The status line is written only for a notice not shown yet, although this method runs
        // for other changes too.
        if (Session.NoticeCount != _shownNotice)
        {
            _shownNotice = Session.NoticeCount;
            _ui.Status.Text = Session.Notice ?? "Ready";
            _ui.Status.Color = Session.NoticeKind switch
            {
                NoticeKind.Error => EditorStyle.Fault,
                NoticeKind.Warning => EditorStyle.Warning,
                _ => EditorStyle.Text,
            };
        }

        _ui.GridText.Text = Session.Grid.Describe("Ctrl");
        // Settling means the current level has not been handed to the search yet and no reason to
        // wait is recorded, which covers the pause of SearchDelay seconds after an edit.
        _ui.Search.Show(SearchState, level, settling: !ReferenceEquals(_searched, level) && SearchState.Waiting is null);
    }

    // ---------------------------------------------------------------- keys

    private void DialogKeys(InputReader input)
    {
        if (input.WasKeyPressed(Key.Escape))
        {
            _dialog.ChooseCancel();
        }
        else if (input.WasKeyPressed(Key.Enter))
        {
            // Enter picks the default choice even while a name is being typed, so a file name is
            // confirmed without leaving the field.
            _dialog.ChooseDefault();
        }
        else if (_dialog.Field is { } field && _focus.Field == field)
        {
            // Text goes in only when the dialog's own field has the focus; a question without a
            // field ignores typing.
            field.Type(input.TypedText);
            if (Repeated(input, Key.Backspace))
            {
                field.Backspace();
            }
        }
    }

    private void TypeInto(TextField field, InputReader input)
    {
        if (input.WasKeyPressed(Key.Escape))
        {
            _focus.Drop(commit: false);
            return;
        }

        if (input.WasKeyPressed(Key.Enter))
        {
            field.CommitNow();
            return;
        }

        if (input.WasKeyPressed(Key.Tab))
        {
            _focus.Drop(commit: true);
            return;
        }

        var ctrl = input.WasKeyDownThisFrame(Key.LeftControl) || input.WasKeyDownThisFrame(Key.RightControl);
        // While typing, Ctrl+Z gives up the text, as the Undo button does, and leaves the list of
        // steps untouched.
        if (ctrl && input.WasKeyPressed(Key.Z))
        {
            _focus.Drop(commit: false);
            return;
        }

        if (input.WasKeyPressed(Key.F5))
        {
            _focus.Drop(commit: true);
            StartPlayTest();
            return;
        }

        if (ctrl && input.WasKeyPressed(Key.S))
        {
            Save();
            return;
        }

        // Letters pressed with Ctrl are commands, so they are kept out of the field's text.
        if (!ctrl)
        {
            field.Type(input.TypedText);
        }

        if (Repeated(input, Key.Backspace))
        {
            field.Backspace();
        }
    }

    /// <summary>
    /// The order matters: F5 and Escape end the method, Ctrl commands come next, and the keys after
    /// them are ignored during a gesture. R and the zoom keys are reached with Ctrl held as well,
    /// since the Ctrl block does not return.
    /// </summary>
    private void Shortcuts(InputReader input)
    {
        var ctrl = input.WasKeyDownThisFrame(Key.LeftControl) || input.WasKeyDownThisFrame(Key.RightControl);
        var shift = input.WasKeyDownThisFrame(Key.LeftShift) || input.WasKeyDownThisFrame(Key.RightShift);
        bool Pressed(Key k) => input.WasKeyPressed(k);
        if (Pressed(Key.F5))
        {
            StartPlayTest();
            return;
        }

        if (Pressed(Key.Escape))
        {
            // During a drag, Escape only drops the drag and keeps the selection; a second press
            // clears the selection.
            if (_gesture != Gesture.None)
            {
                CancelGesture();
            }
            else
            {
                Session.Select([]);
            }

            return;
        }

        if (ctrl)
        {
            if (Pressed(Key.S))
            {
                if (shift)
                {
                    SaveAs();
                }
                else
                {
                    Save();
                }
            }
            else if (Pressed(Key.Z))
            {
                if (shift)
                {
                    Redo();
                }
                else
                {
                    Undo();
                }
            }
            else if (Pressed(Key.Y))
            {
                Redo();
            }
            else if (Pressed(Key.D))
            {
                Session.Duplicate();
            }
            else if (Pressed(Key.C))
            {
                Session.Copy();
            }
            else if (Pressed(Key.X))
            {
                Session.Copy();
                // The copy is made before the deletion, and it stays on hand if the level maker
                // then answers the deletion question with Cancel.
                if (Session.Selection.Count > 0)
                {
                    DeleteSelection();
                }
            }
            else if (Pressed(Key.V))
            {
                var mouse = input.MousePosition;
                // Pasting aims at the pointer only while it is over the level view. Otherwise null
                // is passed, because a point under a panel is not a place the level maker chose.
                Vector2? at = _ui.Layout.InView(mouse, Scene.Screen.Height) ? Camera.WorldAt(mouse) : null;
                Session.Paste(at, bypass: false);
            }
            else if (Pressed(Key.A))
            {
                Session.Select(Enumerable.Range(0, Session.Level.Pieces.Count));
            }
            else if (Pressed(Key.Q))
            {
                if (MayClose())
                {
                    Scene.RequestQuit(0);
                }
            }
        }

        // Gestures hold piece indices and start positions from the press. Deleting, turning or
        // nudging pieces with the keys below would change the level under them.
        if (_gesture != Gesture.None)
        {
            return;
        }

        if (!ctrl && (Pressed(Key.Delete) || Pressed(Key.Backspace)))
        {
            DeleteSelection();
        }

        if (!ctrl && Pressed(Key.F))
        {
            FrameLevel();
        }

        if (Pressed(Key.R))
        {
            // Shift turns the other way and Ctrl picks the fine step: R turns by +AngleStep,
            // Shift+R by -AngleStep and Ctrl+Shift+R by -FineAngleStep. The product is worked out
            // in decimal and converted to float at the end.
            Session.TurnSelection((float)((ctrl ? Session.Grid.FineAngleStep : Session.Grid.AngleStep) * (shift ? -1m : 1m)), bypass: false);
        }

        if (Pressed(Key.Equal))
        {
            // The factors 1.25 and 0.8 are reciprocals, so zooming in and out once cancels out
            // unless the camera limits the zoom.
            Camera.ZoomAt(ViewMiddle(), 1.25f);
        }
        else if (Pressed(Key.Minus))
        {
            Camera.ZoomAt(ViewMiddle(), 0.8f);
        }

        foreach (var (key, dir) in Arrows)
        {
            if (Repeated(input, key))
            {
                // Count and label from before the nudge show afterwards whether it added a step,
                // and whether that step is of the same kind as the one before it.
                var before = Session.History.UndoCount;
                var label = Session.History.UndoLabel;
                Session.Nudge(dir, bypass: ctrl, far: shift);

                // A held arrow key moves the pieces in many small steps, which undo takes back as one.
                if (_repeating && Session.History.UndoCount == before + 1 && label == Session.History.UndoLabel && Session.History.UndoCount >= 2)
                {
                    // With 5 steps on the list, pressing an arrow adds step 6, which stays because
                    // the key is not repeating yet. The first repeat adds step 7 with the same
                    // label, which is merged so the list is back at 6. A nudge that adds no step
                    // leaves the count alone and merges nothing.
                    Session.History.MergeLast();
                }
            }
        }
    }

    // True in the frame the key went down, and again and again while it is held (after a pause).
    private bool Repeated(InputReader input, Key key)
    {
        // A key pressed at 10.0 s returns true at once, again from 10.4 s on, and then at least
        // 0.05 s apart, at most once per call. The next time counts from now and not from the
        // missed time, so a long frame causes no burst. The release is noticed only when this is
        // called for that key, so it must be asked every frame while the key matters.
        var now = Scene.Time.UnscaledTotalTime;
        if (input.WasKeyPressed(key))
        {
            _repeatKey = key;
            _repeatAt = now + 0.4;
            _repeating = false;
            return true;
        }

        if (_repeatKey == key && input.IsKeyDown(key) && now >= _repeatAt)
        {
            _repeatAt = now + 0.05;
            _repeating = true;
            return true;
        }

        if (_repeatKey == key && !input.IsKeyDown(key))
        {
            _repeatKey = Key.None;
            _repeating = false;
        }

        return false;
    }

    // ---------------------------------------------------------------- mouse

    private void BeginPaletteDrag(PaletteItem item)
    {
        // Called by the panels when a palette item is pressed, ahead of any press on the level. An
        // open question or a play-test blocks it.
        if (_dialog.IsOpen || Playing is not null)
        {
            return;
        }

        _focus.Drop(commit: true);
        CancelGesture();
        _gesture = Gesture.Palette;
        _paletteItem = item;
        _dragging = false;
        _pressScreen = InputReader.Of(Scene).MousePosition;
    }

    private void Mouse(InputReader input)
    {
        var touch = FindMouse(input);
        var mouse = input.MousePosition;
        // An open dialog or list of choices counts as outside the view, so no press, wheel turn or
        // hover reaches the level beneath it.
        var inView = _ui.Layout.InView(mouse, Scene.Screen.Height) && !_dialog.IsOpen && !_ui.Properties.IsChoosing;
        var overUi = UISystem.Find(Scene)?.HitTest(mouse) is not null;
        var ctrl = input.WasKeyDownThisFrame(Key.LeftControl) || input.WasKeyDownThisFrame(Key.RightControl);
        var shift = input.WasKeyDownThisFrame(Key.LeftShift) || input.WasKeyDownThisFrame(Key.RightShift);

        if (inView && !overUi && input.MouseWheel != 0f)
        {
            // Each notch multiplies the zoom by 1.15, so two notches give 1.3225 and one notch
            // back divides by 1.15. The point under the pointer is passed as the centre.
            Camera.ZoomAt(mouse, MathF.Pow(1.15f, input.MouseWheel));
        }

        // The reach is fixed in pixels and converted to level units: at 40 pixels per unit, 8
        // pixels are 0.2 units. Thin pieces therefore stay as easy to hit when zoomed out.
        _hover = _gesture == Gesture.None && inView && !overUi ? Session.PieceAt(Camera.WorldAt(mouse), HandleReach / Camera.PixelsPerUnit) : -1;
        if (touch is not { } t)
        {
            // The touch is gone without an Ended phase seen here, so the gesture is dropped
            // instead of committed. A palette drag is spared because it starts from a panel
            // callback and not from a touch handled below.
            if (_gesture != Gesture.None && _gesture != Gesture.Palette)
            {
                CancelGesture();
            }

            return;
        }

        var world = Camera.WorldAt(t.Position);
        if (t.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Cancelled)
        {
            EventLines.Write(("event", "touch"), ("phase", t.Phase.ToString()), ("x", t.Position.X), ("y", t.Position.Y), ("frame", Scene.Time.FrameCount));
        }

        switch (t.Phase)
        {
            case TouchPhase.Began:
                // The panel has already started a palette drag with this same press. Going on to
                // Press would replace it with a new gesture, or return because the pointer is over
                // a panel.
                if (_gesture == Gesture.Palette)
                {
                    break;
                }

                if (!inView || overUi)
                {
                    return;
                }

                _focus.Drop(commit: true);
                Press(t.Position, world, shift, input.IsKeyDown(Key.Space));
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // The distance is taken from the press point: 3 pixels right and 2 up is about
                // 3.6, still a click, while 3 and 3 is about 4.2 and starts the drag.
                if (!_dragging && Vector2.Distance(t.Position, _pressScreen) >= DragThreshold)
                {
                    _dragging = true;
                }

                if (_dragging)
                {
                    // A press that started no gesture can get this far too; DragTo then matches no
                    // case and does nothing.
                    DragTo(t.Position, world, ctrl, inView && !overUi);
                }

                break;
            case TouchPhase.Ended:
                Release(t.Position, world, ctrl, inView && !overUi);
                break;
            case TouchPhase.Cancelled:
                CancelGesture();
                break;
        }

        // Updated after the phase is handled, so that a pan sees the movement since the previous
        // frame. Setting it earlier would make that movement zero.
        _lastScreen = t.Position;
    }

    private static Touch? FindMouse(InputReader input)
    {
        // The pointer that edits is the touch with finger id 0; other touches are ignored, and
        // null means it is not down.
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId == 0)
            {
                return input.GetTouch(i);
            }
        }

        return null;
    }

    private void Press(Vector2 screen, Vector2 world, bool shift, bool space)
    {
        _pressScreen = screen;
        _lastScreen = screen;
        _pressWorld = world;
        _pressShift = shift;
        _dragging = false;
        _gestureBase = Session.Level;
        // Space wins over everything under the pointer, then come the handles, then the pieces,
        // and empty ground starts a selection box. Handles go before pieces because they can lie
        // on top of one, which would otherwise take the press.
        if (space)
        {
            _gesture = Gesture.Pan;
            return;
        }

        var (handle, index) = HandleAt(screen);
        if (handle != Handle.None)
        {
            _handle = handle;
            _handleIndex = index;
            _handleStart = index >= 0 ? Session.Level.Pieces[index] : null;
            _gesture = handle == Handle.Turn ? Gesture.Turn : Gesture.Resize;
            _turnFrom = Angle(world - SelectionPivot());
            _moving = Session.Selection.ToArray();
            return;
        }

        var piece = Session.PieceAt(world, HandleReach / Camera.PixelsPerUnit);
        if (piece < 0)
        {
            _gesture = Gesture.Box;
            return;
        }

        if (shift)
        {
            // Shift adds or removes the pressed piece. Once removed it cannot lead a move, so the
            // press ends there without a gesture.
            Session.Toggle(piece);
            if (!Session.Selection.Contains(piece))
            {
                _gesture = Gesture.None;
                return;
            }
        }
        else if (!Session.Selection.Contains(piece))
        {
            // Only an unselected piece replaces the selection. Pressing one of several selected
            // pieces keeps them all so they can be dragged together; if no drag follows, Release
            // narrows the selection to that piece.
            Session.Select([piece]);
        }

        _gesture = Gesture.Move;
        // Taken after the selection has been settled above, so the pressed piece is in the array
        // and the search for it finds a valid anchor.
        _moving = Session.Selection.ToArray();
        _anchor = Array.IndexOf(_moving, piece);
        _starts = _moving.Select(i => Session.Level.Pieces[i].Position).ToArray();
    }

    private void DragTo(Vector2 screen, Vector2 world, bool bypass, bool inView)
    {
        var level = _gestureBase ?? Session.Level;
        switch (_gesture)
        {
            case Gesture.Palette:
                // Leaving the view clears the preview, which shows the level without the new
                // piece, just as a release there would leave it.
                _preview = inView ? Session.Placed(_paletteItem!, world, bypass).Level : null;
                break;
            case Gesture.Move:
                // The shift is the whole way from the press, applied to the starting positions.
                // The grid receives all of them with the anchor, so the group is snapped as one.
                _preview = PieceEdits.MoveTo(level, _moving, Session.Grid.Move(_starts, _anchor, world - _pressWorld, bypass));
                break;
            case Gesture.Resize when _handleStart is not null:
                _preview = level.WithPiece(_handleIndex, PieceResize.Drag(_handleStart, _handle, world, Session.Grid, bypass));
                break;
            case Gesture.Turn:
                {
                    // Angles come from Atan2, so crossing the negative x axis makes this jump:
                    // from 179 to -179 is -358 and not 2. For several pieces it is normalized
                    // before snapping.
                    var delta = Angle(world - SelectionPivot()) - _turnFrom;
                    var step = bypass ? Session.Grid.FineAngleStep : Session.Grid.AngleStep;
                    if (_moving.Length == 1)
                    {
                        var p = level.Pieces[_moving[0]];
                        // A single piece has its final angle snapped, while several pieces have
                        // the amount of the turn snapped: a piece at 10 degrees turned by 20 asks
                        // the grid for 30, but a group asks for 20.
                        _preview = level.WithPiece(_moving[0], p with { Angle = Session.Grid.SnapAngle(p.Angle + delta, bypass) });
                    }
                    else
                    {
                        _preview = PieceEdits.Turn(level, _moving, EditorSession.SelectionCenter(level, _moving), EditorGrid.Snap(EditorGrid.Normalize(delta), step), Session.Grid.FineStep);
                    }

                    break;
                }

            case Gesture.Pan:
                // Panning moves the camera directly and makes no preview, so Release has nothing
                // to commit for it.
                Camera.Pan(screen - _lastScreen);
                break;
        }
    }

    private void Release(Vector2 screen, Vector2 world, bool bypass, bool inView)
    {
        var gesture = _gesture;
        var dragged = _dragging;
        var preview = _preview;
        // The gesture is copied to locals and cleared before the session is touched. Its change
        // events, and anything reading Shown during them, then see the committed level and no
        // leftover preview.
        _gesture = Gesture.None;
        _preview = null;
        _dragging = false;
        switch (gesture)
        {
            case Gesture.Palette:
                if (!dragged)
                {
                    // A palette item clicked without dragging is placed in the middle of the view,
                    // on the grid whatever keys are held.
                    Session.Place(_paletteItem!, Camera.WorldAt(ViewMiddle()), bypass: false);
                }
                else if (inView)
                {
                    Session.Place(_paletteItem!, world, bypass);
                }
                else
                {
                    Session.Tell($"Dropped the {_paletteItem!.Label.ToLowerInvariant()} outside the level: nothing placed");
                }

                break;
            // Without a real drag or a preview nothing is committed, so a plain click leaves no
            // step in the undo list.
            case Gesture.Move when dragged && preview is not null:
                Session.Commit(_moving.Length == 1 ? $"Move {PieceEdits.Label(Session.Level, _moving[0])}" : string.Create(CultureInfo.InvariantCulture, $"Move {_moving.Length} pieces"), preview, _moving);
                break;
            case Gesture.Move when !dragged && !_pressShift:
                // A click on a piece of a larger selection selects that piece alone.
                if (Session.PieceAt(_pressWorld, HandleReach / Camera.PixelsPerUnit) is var hit and >= 0)
                {
                    Session.Select([hit]);
                }

                break;
            case Gesture.Resize when dragged && preview is not null:
                Session.Commit($"Resize {PieceEdits.Label(Session.Level, _handleIndex)}", preview, Session.Selection);
                break;
            case Gesture.Turn when dragged && preview is not null:
                Session.Commit(_moving.Length == 1 ? $"Turn {PieceEdits.Label(Session.Level, _moving[0])}" : string.Create(CultureInfo.InvariantCulture, $"Turn {_moving.Length} pieces"), preview, _moving);
                break;
            case Gesture.Box:
                if (dragged)
                {
                    var inside = Session.PiecesIn(_pressWorld, world);
                    // The shift key counts as it was at the press, so letting go of it during the
                    // drag still adds to the selection.
                    Session.Select(_pressShift ? Session.Selection.Union(inside) : inside);
                }
                else if (!_pressShift)
                {
                    Session.Select([]);
                }

                break;
        }

        // Cleared last, because the palette cases above still read the item.
        _paletteItem = null;
    }

    private void CancelGesture()
    {
        // Nothing has to be rolled back in the level, since a drag lives only in the preview. A
        // selection made by the press, or a pan already done, stays.
        _gesture = Gesture.None;
        _preview = null;
        _dragging = false;
        _paletteItem = null;
    }

    // The handle under the pointer (pixels, origin bottom left): a resize handle of a single selected piece, or the turn handle.
    private (Handle Handle, int Index) HandleAt(Vector2 screen)
    {
        if (Session.Selection.Count == 0)
        {
            return (Handle.None, -1);
        }

        // The turn handle is tested first and reaches 2 pixels further than the others. Its index
        // is the piece when one is selected and -1 for several.
        if (Vector2.Distance(screen, TurnHandleScreen()) <= HandleReach + 2f)
        {
            return (Handle.Turn, Session.Selection.Count == 1 ? Session.Selection[0] : -1);
        }

        if (Session.Selection.Count == 1)
        {
            var i = Session.Selection[0];
            var piece = Session.Level.Pieces[i];
            foreach (var (handle, local) in PieceResize.Handles(piece))
            {
                if (Vector2.Distance(screen, Camera.ScreenOf(PieceShape.ToWorld(piece, local))) <= HandleReach)
                {
                    return (handle, i);
                }
            }
        }

        return (Handle.None, -1);
    }

    // The turn handle: above the middle of the selection's box, on the screen.
    private Vector2 TurnHandleScreen()
    {
        var level = Shown;
        var max = new Vector2(float.MinValue);
        var min = new Vector2(float.MaxValue);
        foreach (var i in Session.Selection)
        {
            // Selection indices belong to the session's level, and the level shown may have fewer
            // pieces. The callers make sure that something is selected, or the corners would stay
            // at their extremes.
            if (i >= level.Pieces.Count)
            {
                continue;
            }

            var (lo, hi) = PieceShape.Bounds(level.Pieces[i]);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        // The 26 pixels are added after the conversion to the screen, so the handle keeps its
        // distance from the pieces at any zoom.
        return Camera.ScreenOf(new Vector2((min.X + max.X) * 0.5f, max.Y)) + new Vector2(0f, 26f);
    }

    // What the selection turns about: one piece about its pivot, several about the middle of their box.
    private Vector2 SelectionPivot()
    {
        // Taken from the level at the press, so the pivot does not wander with the preview being
        // turned.
        var level = _gestureBase ?? Session.Level;
        return _moving.Length == 1 || Session.Selection.Count == 1
            ? PieceShape.Pivot(level.Pieces[(_moving.Length == 1 ? _moving : Session.Selection.ToArray())[0]])
            : EditorSession.SelectionCenter(level, Session.Selection);
    }

    private Vector2 ViewMiddle()
    {
        var v = _ui.Layout.View;
        // The layout counts from the top and the camera's pixels from the bottom, so y is flipped:
        // in a window 800 high, a view starting at 40 and 600 high has its middle at 340 from the
        // top, which is 460 here.
        return new Vector2(v.X + (v.Width * 0.5f), Scene.Screen.Height - (v.Y + (v.Height * 0.5f)));
    }

    /// <summary>
    /// Degrees counter-clockwise from +x: (0, 1) gives 90, (0, -1) gives -90, and a zero vector
    /// gives 0.
    /// </summary>
    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    // ---------------------------------------------------------------- drawing

    private void DrawGizmos()
    {
        var draw = DebugDraw.For(Scene);
        var level = Shown;
        var v = _ui.Layout.View;
        var h = Scene.Screen.Height;
        // The lower corner comes from the view's bottom edge, which is Y + Height in the layout's
        // top-down count and so has to be subtracted from the window's height.
        var lo = Camera.WorldAt(new Vector2(v.X, h - (v.Y + v.Height)));
        var hi = Camera.WorldAt(new Vector2(v.X + v.Width, h - v.Y));
        EditorGizmos.Grid(draw, Vector2.Min(lo, hi), Vector2.Max(lo, hi), Camera.PixelsPerUnit, Session.Grid.PositionStep);
        if (level.Pieces.Any(p => p is BlockPiece))
        {
            EditorGizmos.LevelBoundsLines(draw, LevelBounds.Of(level.Pieces), Math.Max(lo.Y, hi.Y));
        }

        var unused = UnusedPieces();
        var fault = FaultPiece();
        // Size of one screen pixel in level units. Multiplying by it keeps handles and arrow heads
        // the same size on screen at any zoom.
        var px = 1f / Camera.PixelsPerUnit;
        for (var i = 0; i < level.Pieces.Count; i++)
        {
            var p = level.Pieces[i];
            var selected = Session.Selection.Contains(i);
            // The first match wins: fault, selected, unused, hovered, plain. A selected piece with
            // a fault thus keeps the fault colour.
            var color = i == fault ? EditorGizmos.Fault : selected ? EditorGizmos.Selected : unused.Contains(i) ? EditorGizmos.Unused : i == _hover ? EditorGizmos.Hover : EditorGizmos.Outline;
            EditorGizmos.Piece(draw, p, color, selected || i == fault || unused.Contains(i) ? 2f * px : 0f);
            if (selected || i == fault)
            {
                EditorGizmos.Piece(draw, p, color, 4f * px);
            }

            // Only a button with a target name that some piece bears gets an arrow; an unknown
            // name is skipped, as there is no end point to draw to.
            if (p is ButtonPiece { Target.Length: > 0 } b && PieceEdits.IndexOfName(level, b.Target) is var t and >= 0)
            {
                var from = PieceShape.Center(p);
                var to = PieceShape.Center(level.Pieces[t]);
                // The arrow stops 0.6 units short of the target's middle, but gives up no more
                // than 40% of the way. At distance 3 it goes 80% of the way; at distance 1 the cap
                // leaves 60%. The inner Math.Max keeps a distance of zero from dividing by zero.
                EditorGizmos.Arrow(draw, from, Vector2.Lerp(from, to, 1f - Math.Min(0.4f, 0.6f / Math.Max(0.6f, Vector2.Distance(from, to)))), EditorGizmos.Wire, 14f * px);
            }
        }

        // The handles are left out while pieces are being moved or placed, when they could not be
        // used anyway.
        if (Session.Selection.Count > 0 && _gesture is not (Gesture.Move or Gesture.Palette))
        {
            var turn = Camera.WorldAt(TurnHandleScreen());
            EditorGizmos.Circle(draw, turn, 6f * px, EditorGizmos.Handle);
            if (Session.Selection.Count == 1 && Session.Selection[0] < level.Pieces.Count)
            {
                var piece = level.Pieces[Session.Selection[0]];
                foreach (var (_, local) in PieceResize.Handles(piece))
                {
                    EditorGizmos.Square(draw, PieceShape.ToWorld(piece, local), 9f * px, EditorGizmos.Handle);
                }
            }
        }

        if (_gesture == Gesture.Box && _dragging)
        {
            var a = _pressWorld;
            // The far corner is converted from the screen in each frame, while the first corner is
            // a fixed point of the level.
            var b = Camera.WorldAt(_lastScreen);
            EditorGizmos.Line(draw, a, new Vector2(b.X, a.Y), EditorGizmos.Selected);
            EditorGizmos.Line(draw, new Vector2(b.X, a.Y), b, EditorGizmos.Selected);
            EditorGizmos.Line(draw, b, new Vector2(a.X, b.Y), EditorGizmos.Selected);
            EditorGizmos.Line(draw, new Vector2(a.X, b.Y), a, EditorGizmos.Selected);
        }

        DrawGhost(draw, level, px);
    }

    // The winning drag of the search as a ghost arrow from the start: its direction, and a length of 3 units per inch.
    private void DrawGhost(DebugDraw draw, LevelDocument level, float px)
    {
        // Drawn only for a result of this very level instance: after an edit the arrow disappears
        // until a new result comes, as the old drag may no longer fit. A level without a start
        // piece has nowhere to draw from.
        if (SearchState.Solution is not { } s || SearchState.For is not { } f || !ReferenceEquals(f, Session.Level) || PieceEdits.StartIndex(level) is not (var start and >= 0))
        {
            return;
        }

        // A solution that no longer passes is drawn faint: it shows what the stored drag was.
        var color = s.Passes ? EditorGizmos.Ghost : EditorGizmos.Ghost with { A = 0.3f };
        var from = level.Pieces[start].Position;
        foreach (var d in s.Drags)
        {
            var rad = d.AngleDegrees * MathF.PI / 180f;
            // A drag of 2 inches at 90 degrees becomes an arrow 6 units straight up from the
            // start.
            var to = from + (new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * d.Inches * 3f);
            EditorGizmos.Arrow(draw, from, to, color, 18f * px);
            // The same arrow again, one pixel higher, makes the line look thicker.
            EditorGizmos.Arrow(draw, from + new Vector2(0f, px), to + new Vector2(0f, px), color, 18f * px);
        }
    }

    private void ShowLabels()
    {
        _labels.Clear();
        var level = Shown;
        var typing = _ui.Properties.TypingFault;
        // A fault in the text being typed goes before the fault of the level itself, because it is
        // what the level maker is working on. FaultPiece keeps the same order, so message and
        // outline agree.
        var fault = typing ?? Session.Fault;
        var faultPiece = FaultPiece();
        if (fault is not null && faultPiece >= 0 && faultPiece < level.Pieces.Count)
        {
            var (lo, hi) = PieceShape.Bounds(level.Pieces[faultPiece]);
            _labels.Add((fault.Message, EditorStyle.Fault, Camera.ScreenOf(new Vector2((lo.X + hi.X) * 0.5f, lo.Y))));
        }

        if (SearchState.Solution is { } s && ReferenceEquals(SearchState.For, Session.Level))
        {
            // The usage indices refer to the searched level, whereas the level shown may be a
            // preview with fewer pieces, hence the check against its count.
            foreach (var u in s.Usage.Where(u => u.Counts && !u.Used && u.Index < level.Pieces.Count))
            {
                var (lo, hi) = PieceShape.Bounds(level.Pieces[u.Index]);
                _labels.Add(($"{u.Label}: the solution never uses it ({u.What})", EditorStyle.Warning, Camera.ScreenOf(new Vector2((lo.X + hi.X) * 0.5f, lo.Y))));
            }
        }

        _ui.ShowPieceLabels(_labels);
    }

    private int FaultPiece()
    {
        var fault = _ui.Properties.TypingFault ?? Session.Fault;
        if (fault is null)
        {
            return -1;
        }

        // A fault that cannot be tied to a piece gives -1, so it gets no outline and no label at a
        // piece.
        return _ui.Properties.TypingFault is not null ? _ui.Properties.TypingPiece : LevelDocument.PieceIndexOf(fault) ?? -1;
    }

    private HashSet<int> UnusedPieces()
    {
        var set = new HashSet<int>();
        // Usage of an earlier level is ignored, since its indices could point at other pieces by
        // now; the set is then empty.
        if (SearchState.Solution is { } s && ReferenceEquals(SearchState.For, Session.Level))
        {
            foreach (var u in s.Usage)
            {
                if (u.Counts && !u.Used)
                {
                    set.Add(u.Index);
                }
            }
        }

        return set;
    }

    // ---------------------------------------------------------------- search and file

    private void ScheduleSearch()
    {
        var level = Session.Level;
        var now = Scene.Time.UnscaledTotalTime;
        // Any new level instance restarts the wait. With edits at 10.0 s and 10.4 s, the search
        // starts no sooner than 11.0 s, so a run of quick edits causes one search.
        if (!ReferenceEquals(level, _watched))
        {
            _watched = level;
            _changedAt = now;
        }

        if (Search is null || ReferenceEquals(level, _searched) || _gesture != Gesture.None || now - _changedAt < SearchDelay)
        {
            return;
        }

        // Recorded before the check, so a level that fails it is refused once and not again in
        // each frame until the next edit.
        _searched = level;
        try
        {
            level.Check(Session.File.DisplayName);
        }
        catch (LevelFileException e)
        {
            // A search still running works on an older level, so it is stopped; the reason for
            // waiting is kept for the search panel.
            Search.Cancel();
            SearchState.Wait(level, e.Message);
            return;
        }

        SearchState.Begin(level);
        Search.Start(level, Session.File.DisplayName == "new level" ? "levels/new-level.json" : Session.File.DisplayName);
        EventLines.Write(("event", "editor-search"), ("state", "start"), ("search", Search.Current), ("frame", Scene.Time.FrameCount));
    }

    // The search's reports are taken here, once a frame, before anything else of the frame uses them.
    private void TakeSearchReports()
    {
        if (Search is null)
        {
            return;
        }

        _reports.Clear();
        Search.TakeReports(_reports);
        foreach (var r in _reports)
        {
            // Applied before the test below, which reads the stage this report has just set: an
            // "ended" report is logged only when the stage is then "failed".
            SearchState.Apply(r);
            if (r.Kind is "solution" or "ramp" or "done" or "unsolved" or "fault" || (r.Kind == "ended" && SearchState.Stage == "failed"))
            {
                EventLines.Write(
                    ("event", "editor-search"),
                    ("state", r.Kind),
                    ("search", r.Search),
                    ("passes", r.Kind == "solution" ? r.Passes : null),
                    ("source", r.Source),
                    ("text", r.Ramp is { } ramp ? string.Create(CultureInfo.InvariantCulture, $"{ramp.RandomShare * 100:0.#}% of {ramp.RandomTries} random drags win; around the solution {ramp.GridWins} of {ramp.GridSize}") : r.Text),
                    ("frame", Scene.Time.FrameCount));
            }
        }
    }

    private void Watch()
    {
        if (!_watchFile || Session.File.Path is not { } path)
        {
            _watcher = null;
            return;
        }

        var level = Session.Level;
        // The watcher starts from the level as it stands in the session. After a save under a new
        // name, this also moves the watch to the new file.
        var definition = new LevelDefinition { File = Session.File.DisplayName, Name = level.Name, Pieces = level.Pieces, Solution = level.Solution, Proof = level.Proof };
        _watcher = new LevelFileWatcher([new LevelFileEntry(path, Session.File.DisplayName, definition, null)], static (p, n) => LevelFileReader.ReadDraftFile(p, n));
    }

    private void PollFile()
    {
        // While a question is open, no file change is taken up, since FileChanged could put up a
        // second question over the one waiting.
        if (_watcher is null || _dialog.IsOpen)
        {
            return;
        }

        foreach (var reload in _watcher.Poll(Scene.Time.UnscaledTotalTime))
        {
            EventLines.Write(("event", "level-reload"), ("file", reload.DisplayName), ("ok", reload.Error is null), ("message", reload.Error?.Message), ("frame", Scene.Time.FrameCount));
            FileChanged(reload);
        }
    }

    private void Saved()
    {
        // The file holds this level now: the watcher starts over from it, so the save is not read back as a change.
        Watch();
        _diskFault = null;
        EventLines.Write(("event", "editor-saved"), ("file", Session.File.DisplayName), ("path", Session.File.Path), ("frame", Scene.Time.FrameCount));
    }

    private void SaveTo(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Session.Tell("Not saved: no file name given", NoticeKind.Warning);
            return;
        }

        // A relative path is resolved against the current directory. The ending is then completed:
        // "soup" becomes "soup.json" and "soup.txt" becomes "soup.txt.json", while "soup.JSON"
        // stays as it is.
        var full = Path.GetFullPath(path.Trim());
        if (!full.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            full += ".json";
        }

        // Writing over the level's own file needs no question. The comparison is case-sensitive,
        // so the same path in other letter case is asked about.
        if (File.Exists(full) && !string.Equals(full, Session.File.Path, StringComparison.Ordinal))
        {
            _dialog.Show(
                $"{EditedFile.DisplayNameOf(full)} exists. Replace it with this level?",
                [
                    new DialogChoice("Replace", "Replace", () => SaveAt(full), IsDefault: true),
                    new DialogChoice("Cancel", "Cancel", () => Session.Tell("Not saved"), IsCancel: true),
                ]);
            return;
        }

        SaveAt(full);
    }

    private void SaveAt(string full)
    {
        if (Session.Save(full))
        {
            Saved();
        }
    }

    private void AskToQuit()
    {
        _dialog.Show(
            $"Save the changes to {Session.File.DisplayName} before closing?",
            [
                new DialogChoice("Save", "Save", () =>
                {
                    // A save that fails, or a new level whose name has yet to be asked, leaves the
                    // session dirty; the window then stays open.
                    Save();
                    if (!Session.IsDirty)
                    {
                        Scene.RequestQuit(0);
                    }
                }, IsDefault: true),
                new DialogChoice("Discard", "Don't save", () =>
                {
                    // Tells KeepUnsavedEdits at shutdown that the edits were given up on purpose,
                    // so no copy of them is written.
                    _discarded = true;
                    Scene.RequestQuit(0);
                }),
                new DialogChoice("Cancel", "Cancel", () => { }, IsCancel: true),
            ]);
    }

    private PanelStamp? _panelStamp;
    private bool _discarded;
    private bool _reportedLayout;
    private int _reportedPieces = -1;

    // A run ended without asking (a signal, the display gone) keeps unsaved edits beside the log: nothing is lost.
    private void KeepUnsavedEdits()
    {
        // The search may be disposed again in OnDestroyed, so its Dispose must stand being called
        // twice.
        Search?.Dispose();
        if (_discarded || Session is null || !Session.IsDirty)
        {
            return;
        }

        // Without a folder the edits are not kept, and the message is the only trace of them.
        if (UnsavedFolder is null)
        {
            (Scene.Host?.Error ?? Console.Error).WriteLine($"the editor closed with unsaved edits of {Session.File.DisplayName}");
            return;
        }

        try
        {
            var folder = Path.Combine(UnsavedFolder, "unsaved");
            Directory.CreateDirectory(folder);
            // The UTC time in the name sets copies from different runs apart, and the invariant
            // culture keeps its digits the same on any system.
            var name = Path.GetFileNameWithoutExtension(Session.File.Path ?? "new-level") + "-" + Scene.WallClock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";
            var path = Path.Combine(folder, name);
            // The copy goes into the "unsaved" folder and not over the level's own file, which
            // keeps what was last saved.
            Session.Level.Save(path);
            (Scene.Host?.Error ?? Console.Error).WriteLine($"the editor closed with unsaved edits of {Session.File.DisplayName}: they are kept in {path}");
            Log.Warning($"Unsaved edits of {Session.File.DisplayName} kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (Scene.Host?.Error ?? Console.Error).WriteLine($"the editor closed with unsaved edits of {Session.File.DisplayName}, and they could not be kept: {e.Message}");
        }
    }

    private void HistoryChanged()
    {
        // Done for a change of selection as well, because an open list of choices belongs to what
        // the property panel showed before.
        _ui.Properties.CloseChoices();

        // A change of the selection alone is no step.
        if (ReferenceEquals(Session.Level, _historyLevel))
        {
            return;
        }

        _historyLevel = Session.Level;
        EventLines.Write(("event", "editor-step"), ("label", Session.History.UndoLabel), ("undo", Session.History.UndoCount), ("redo", Session.History.RedoCount), ("dirty", Session.IsDirty), ("pieces", Session.Level.Pieces.Count), ("frame", Scene.Time.FrameCount));
    }

    // For tools that drive the window: where the palette and the buttons are, and where each piece is (window pixels, origin top left).
    private void ReportLayout()
    {
        if (!EventLines.Enabled)
        {
            return;
        }

        var h = Scene.Screen.Height;
        // Turns y over, from the camera's bottom-left origin to the top-left origin in which the
        // positions are reported.
        string At(Vector2 screen) => string.Create(CultureInfo.InvariantCulture, $"{screen.X:0},{h - screen.Y:0}");
        if (!_reportedLayout)
        {
            // The button places are written once after a panel build; EnsureInterface clears the
            // flag when a resize has moved them.
            _reportedLayout = true;
            var fields = new List<(string Name, object? Value)> { ("event", "editor-targets"), ("frame", Scene.Time.FrameCount) };
            foreach (var name in Palette.Items.Select(i => i.Id).Concat(["PlayButton", "SaveButton", "UndoButton", "RedoButton", "FrameButton"]))
            {
                // A target that is not in the scene is left out of the line, so a reader has to
                // expect missing names.
                if (Scene.Find(name)?.GetComponent<UIRect>() is { } r)
                {
                    fields.Add((name, At(r.ScreenRect().Center)));
                }
            }

            var v = _ui.Layout.View;
            fields.Add(("view", string.Create(CultureInfo.InvariantCulture, $"{v.X:0},{v.Y:0},{v.Width:0},{v.Height:0}")));
            EventLines.Write(fields.ToArray());
        }

        // The piece positions depend on the level and on the camera, so both go into the stamp.
        // During a gesture the report is held back and follows in the first frame after it.
        var stamp = HashCode.Combine(Session.Level, Camera.Pose);
        if (stamp != _reportedPieces && _gesture == Gesture.None)
        {
            _reportedPieces = stamp;
            var fields = new List<(string Name, object? Value)> { ("event", "editor-pieces"), ("frame", Scene.Time.FrameCount), ("pixelsPerUnit", Math.Round(Camera.PixelsPerUnit, 2)) };
            for (var i = 0; i < Session.Level.Pieces.Count; i++)
            {
                fields.Add((PieceEdits.Label(Session.Level, i), At(ScreenOfPiece(i))));
            }

            EventLines.Write(fields.ToArray());
        }
    }

    /// <summary>What the panels show, compared by reference: they are refreshed when any of it changed.</summary>
    private sealed record PanelStamp(LevelDocument Level, IReadOnlyList<int> Selection, LevelDocument Shown, int Notice, int Search, LevelFileException? Typing, LevelDocument? Searched, string? Saved)
    {
        /// <summary>
        /// Comparing references keeps this cheap enough to run each frame. It relies on the session
        /// handing out a new level and a new selection list for a change; a list altered in place
        /// would go unnoticed and leave the panels stale.
        /// </summary>
        public bool Same(PanelStamp? other) =>
            other is not null && ReferenceEquals(Level, other.Level) && ReferenceEquals(Selection, other.Selection) && ReferenceEquals(Shown, other.Shown) &&
            Notice == other.Notice && Search == other.Search && ReferenceEquals(Typing, other.Typing) && ReferenceEquals(Searched, other.Searched) && ReferenceEquals(Saved, other.Saved);
    }

    /// <summary>What a play-test keeps of the editor to put back: the camera's pose.</summary>
    private sealed record GameObjectsKeeper((Vector2 Center, float Distance) Pose);
}
