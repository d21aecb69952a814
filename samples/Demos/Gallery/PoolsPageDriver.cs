/*
 * Drives the pools page once PoolsPage.Fill has added it and assigned its targets, which has to
 * happen before OnStart, where the first texts, the alpha tween and the circle are set up. The
 * page's buttons call the public methods: token actions change the pool and the held list and then
 * redraw through Refresh, while segment changes go through BuildCircle. The update step just turns
 * the circle's parent. Where a target is null, the step that would draw into it is skipped.
 */
using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Pools;

namespace KitchenFling.Demos.Gallery;

/// <summary>Runs the pools page: the token pool and its row of dots, the list pool, the alpha tween and the circle.</summary>
public sealed class PoolsPageDriver : Component
{
    private readonly ObjectPool<PoolToken> _pool;
    /// <summary>
    /// Tokens now taken, oldest first; its length decides how many dots Refresh shows.
    /// </summary>
    private readonly List<PoolToken> _held = new();
    /// <summary>
    /// Grows to the largest number of tokens held at once; spare dots are hidden and reused, not
    /// destroyed.
    /// </summary>
    private readonly List<Image> _dots = new();
    private PoolToken? _lastReleased;
    private int _gets;
    /// <summary>
    /// Raised by the pool's release callback and by UseList, so both change how many items the next
    /// list gets.
    /// </summary>
    private int _releases;
    private int _segments = 12;

    public PoolsPageDriver()
    {
        _pool = new ObjectPool<PoolToken>(_ => _gets++, _ => _releases++);
    }

    /// <summary>The gallery's pictures.</summary>
    public SpriteAtlas? Atlas { get; set; }

    /// <summary>Where the held tokens are shown.</summary>
    public Transform? TokenRow { get; set; }

    /// <summary>The pool's counts.</summary>
    public TextElement? PoolCounts { get; set; }

    /// <summary>The pool's last error.</summary>
    public TextElement? PoolNote { get; set; }

    /// <summary>The list pool's readout.</summary>
    public TextElement? ListInfo { get; set; }

    /// <summary>The image the alpha tween loops on.</summary>
    public Image? FadingImage { get; set; }

    /// <summary>Parent of the circle's segments.</summary>
    public Transform? CircleRoot { get; set; }

    /// <summary>Shows the segment count.</summary>
    public TextElement? SegmentText { get; set; }

    /// <summary>Takes a token from the pool.</summary>
    public void GetToken()
    {
        // Eight is what the row has room for: dots sit at x = -231 to 231 and are 56 wide, so they
        // reach 259 of the 270 units on either side.
        if (_held.Count >= 8)
        {
            return;
        }

        _held.Add(_pool.Get());
        Refresh("");
    }

    /// <summary>Gives the token taken last back.</summary>
    public void ReleaseToken()
    {
        if (_held.Count == 0)
        {
            return;
        }

        // Kept after the token leaves the held list, so that ReleaseAgain can hand the same one
        // over a second time.
        _lastReleased = _held[^1];
        _held.RemoveAt(_held.Count - 1);
        _pool.Release(_lastReleased);
        Refresh("");
    }

    /// <summary>Gives the token released last back once more: the pool logs its error and takes it again.</summary>
    public void ReleaseAgain()
    {
        if (_lastReleased is null)
        {
            return;
        }

        // The capture opens before the release so that the pool's message lands in its entries,
        // and ends when the method returns, after Refresh has shown the text.
        using var log = Log.Capture();
        _pool.Release(_lastReleased);
        Refresh(log.Entries.Count > 0 ? "logged: " + log.Entries[0].Message : "");
    }

    /// <summary>Takes a list, fills it, shows it and gives it back.</summary>
    public void UseList()
    {
        var list = ListPool<int>.Get();
        // Emptiness and capacity are read before the loop, because adding items changes the count
        // and can grow the capacity.
        var wasEmpty = list.Count == 0;
        var capacity = list.Capacity;
        // Gives 5 to 24 items: 5 with no releases so far, 12 after seven, and 5 again after
        // twenty.
        var n = 5 + (_releases % 20);
        for (var i = 0; i < n; i++)
        {
            list.Add(i * i);
        }

        ListPool<int>.Release(list);
        if (ListInfo is not null)
        {
            ListInfo.Text = string.Create(CultureInfo.InvariantCulture, $"got a list: {(wasEmpty ? "empty" : "NOT empty")}, capacity {capacity}; filled {n} items; released: {list.Count} items left. Lists made: {ListPool<int>.CountAll}, waiting: {ListPool<int>.CountInactive}");
        }

        _releases++;
    }

    /// <summary>Adds <paramref name="delta"/> segments to the circle (1 to 48).</summary>
    public void ChangeSegments(int delta)
    {
        _segments = Math.Clamp(_segments + delta, 1, 48);
        BuildCircle();
    }

    protected override void OnStart()
    {
        Refresh("");
        if (ListInfo is not null)
        {
            ListInfo.Text = "lists come back empty, with their capacity";
        }

        if (FadingImage is not null)
        {
            // A loop count of -1 repeats without end, and Yoyo runs alternate passes backwards, so
            // the alpha glides back instead of jumping.
            Utilities.DOColorAlpha(FadingImage, 0.1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        BuildCircle();
    }

    protected override void OnUpdate()
    {
        if (CircleRoot is not null)
        {
            // Scaling by the frame time gives 20 degrees a second, a full turn in 18 seconds, at
            // any frame rate. The segments are children placed in local coordinates, so a rebuild
            // keeps the angle reached.
            CircleRoot.LocalRotation *= Rotation.Euler(0f, 0f, 20f * Scene.Time.DeltaTime);
        }
    }

    private void BuildCircle()
    {
        if (CircleRoot is null || Atlas is null)
        {
            return;
        }

        // Runs from the last child down because each immediate destroy shortens the child list,
        // which would make an upward loop skip children.
        for (var i = CircleRoot.ChildCount - 1; i >= 0; i--)
        {
            Scene.Destroy(CircleRoot.GetChild(i).Object, immediate: true);
        }

        var root = CircleRoot;
        var white = Atlas[InterfaceSprites.White];
        var index = 0;
        Utilities.DrawCircleGizmo(Vector3.Zero, 110f, Vector3.UnitY, Vector3.UnitX, _segments, (a, b) =>
        {
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            var mid = new Vector2(a.X + b.X, a.Y + b.Y) * 0.5f;
            // The line is centred between the two points and is 6 units longer than their
            // distance, so neighbours overlap at the corners. Twelve even segments at radius 110
            // have chords of about 57, giving lines of about 63.
            var line = UIFactory.CreateImage($"Segment {index}", root, new Vector2(d.Length() + 6f, 8f), mid, white, index == 0 ? GalleryContext.Accent : GalleryContext.Ink);
            line.PointerTarget = false;
            // An unrotated line lies along x, so the direction's angle, converted from radians to
            // degrees, turns it onto the chord.
            line.Transform.LocalRotation = Rotation.Euler(0f, 0f, MathF.Atan2(d.Y, d.X) * Rotation.Rad2Deg);
            index++;
        });
        if (SegmentText is not null)
        {
            SegmentText.Text = string.Create(CultureInfo.InvariantCulture, $"{_segments} segments");
        }
    }

    private void Refresh(string note)
    {
        if (PoolCounts is not null)
        {
            PoolCounts.Text = string.Create(CultureInfo.InvariantCulture, $"all {_pool.countAll}, active {_pool.countActive}, inactive {_pool.countInactive}");
        }

        if (PoolNote is not null)
        {
            // Replaced on each refresh, so a logged error stays visible only until the next one.
            PoolNote.Text = note;
        }

        if (TokenRow is null || Atlas is null)
        {
            return;
        }

        while (_dots.Count < _held.Count)
        {
            var dot = UIFactory.CreateImage($"Token {_dots.Count}", TokenRow, new Vector2(56f, 56f), new Vector2((_dots.Count - 3.5f) * 66f, 0f), Atlas[InterfaceSprites.Circle], GalleryContext.Accent2);
            dot.PointerTarget = false;
            _dots.Add(dot);
        }

        for (var i = 0; i < _dots.Count; i++)
        {
            _dots[i].Object.SetActive(i < _held.Count);
        }
    }
}
