using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// A row of stage knobs joined by fill bars, centred on the widget: stages before the active one are checked and their
/// bars full. <see cref="PlayStagePassAnimation"/> checks the active stage, fills the bar after it and moves the active
/// stage on by one. Knobs and bars are copies of the two samples in the scene, made as needed and only hidden (never
/// destroyed) when a later <see cref="Initialize(int, int)"/> needs fewer.
/// </summary>
/// <remarks>Positions are canvas units in the samples' parent rectangle; animation times are scaled seconds.</remarks>
public sealed class StageProgressWidget : Component
{
    /// <summary>The fill bar copied for every gap between stages (the first bar itself).</summary>
    public StageProgressWidgetFillBar? fillBarSample;

    /// <summary>The knob copied for every stage (the first knob itself).</summary>
    public StageProgressWidgetKnob? knobSample;

    /// <summary>Gap between neighbouring knobs, canvas units.</summary>
    public float knobDistance = 100f;

    /// <summary>Length added to a fill bar beyond the gap, canvas units (so it tucks under the knobs).</summary>
    public float fillBarSizeOffset = 10f;

    /// <summary>Length of a knob's check animation, scaled seconds.</summary>
    public float knobAnimationDuration = 0.3f;

    /// <summary>Scale the check starts its animation at.</summary>
    public float knobAnimationStartScale = 3f;

    /// <summary>Length of a fill bar's animation, scaled seconds.</summary>
    public float fillBarAnimationDuration = 0.5f;

    private readonly List<StageProgressWidgetFillBar> _fillBars = new();
    private readonly List<StageProgressWidgetKnob> _knobs = new();
    private bool _isStagePassAnimationActive;
    private Action? _stagePassAnimationFinishCallback;
    private Action? _knobDone;
    private Action? _barDone;

    /// <summary>Index of the active stage (0 .. <see cref="TotalItemCount"/>).</summary>
    public int ActiveItemIndex { get; private set; }

    /// <summary>Number of stages shown.</summary>
    public int TotalItemCount { get; private set; }

    /// <summary>True while a stage pass runs.</summary>
    public bool IsStagePassAnimationActive => _isStagePassAnimationActive;

    /// <summary>The knob of the active stage, or null past the list's end.</summary>
    public StageProgressWidgetKnob? ActiveItemKnob => ActiveItemIndex >= 0 && ActiveItemIndex < _knobs.Count ? _knobs[ActiveItemIndex] : null;

    /// <summary>The fill bar after the active stage, or null past the list's end.</summary>
    public StageProgressWidgetFillBar? ActiveItemFillBar => ActiveItemIndex >= 0 && ActiveItemIndex < _fillBars.Count ? _fillBars[ActiveItemIndex] : null;

    /// <summary>Every knob made so far (the sample first), shown or hidden.</summary>
    public IReadOnlyList<StageProgressWidgetKnob> Knobs => _knobs;

    /// <summary>Every fill bar made so far (the sample first), shown or hidden.</summary>
    public IReadOnlyList<StageProgressWidgetFillBar> FillBars => _fillBars;

    /// <summary>Lays out <paramref name="itemCount"/> stages with the stage at <paramref name="activeItemIndex"/> active; a count below 1 logs an error and changes nothing.</summary>
    public void Initialize(int itemCount, int activeItemIndex)
    {
        if (itemCount < 1)
        {
            Log.Error("Item count must be at least 1! Canceling Stage Progress Widget initialization.");
            return;
        }

        ActiveItemIndex = Math.Clamp(activeItemIndex, 0, itemCount);
        TotalItemCount = itemCount;
        EnsureLists();
        CreateItems(itemCount);
        Layout(itemCount);
        for (var i = 0; i < _fillBars.Count; i++)
        {
            _fillBars[i].Initialize(i < activeItemIndex, fillBarAnimationDuration);
        }

        for (var j = 0; j < itemCount; j++)
        {
            _knobs[j].Initialize(j == activeItemIndex, j < activeItemIndex, knobAnimationDuration, knobAnimationStartScale);
        }
    }

    /// <summary>Lays out one stage per icon and shows the icons; an empty array logs an error and changes nothing.</summary>
    public void Initialize(Sprite?[] itemIcons, int activeItemIndex)
    {
        if (itemIcons is null || itemIcons.Length == 0)
        {
            Log.Error("Item count must be at least 1! Canceling Stage Progress Widget initialization.");
            return;
        }

        Initialize(itemIcons.Length, activeItemIndex);
        for (var i = 0; i < itemIcons.Length; i++)
        {
            SetItemIcon(i, itemIcons[i]);
        }
    }

    /// <summary>Shows <paramref name="itemIcon"/> on stage <paramref name="itemIndex"/> (none hides the icon).</summary>
    public void SetItemIcon(int itemIndex, Sprite? itemIcon)
    {
        if (itemIndex >= 0 && itemIndex < _knobs.Count)
        {
            _knobs[itemIndex].SetIcon(itemIcon);
        }
    }

    /// <summary>
    /// Checks the active stage, then fills the bar after it (when there is a shown one), then makes the next stage
    /// active (when there is one) and calls <paramref name="finishCallback"/>. While one runs, another logs an error and is ignored.
    /// Needs <see cref="Initialize(int, int)"/> first and an active stage below <see cref="TotalItemCount"/>.
    /// </summary>
    public void PlayStagePassAnimation(Action? finishCallback)
    {
        if (_isStagePassAnimationActive)
        {
            Log.Error("Stage pass animation is working already. Can't start new one without finishing previous.");
            return;
        }

        _stagePassAnimationFinishCallback = finishCallback;
        _isStagePassAnimationActive = true;
        var knob = ActiveItemKnob;
        if (knob is null)
        {
            KnobAnimationFinished();
            return;
        }

        knob.PlayStagePassAnimation(_knobDone ??= KnobAnimationFinished);
    }

    protected override void OnCreate() => EnsureLists();

    private void EnsureLists()
    {
        if (_fillBars.Count == 0 && fillBarSample is not null)
        {
            _fillBars.Add(fillBarSample);
        }

        if (_knobs.Count == 0 && knobSample is not null)
        {
            _knobs.Add(knobSample);
        }
    }

    private void KnobAnimationFinished()
    {
        var bar = ActiveItemIndex < TotalItemCount - 1 ? ActiveItemFillBar : null;
        if (bar is not null && bar.Object.ActiveInHierarchy)
        {
            bar.PlayStagePassAnimation(_barDone ??= FillBarAnimationFinished);
        }
        else
        {
            FillBarAnimationFinished();
        }
    }

    private void FillBarAnimationFinished()
    {
        if (ActiveItemIndex < TotalItemCount - 1)
        {
            ActiveItemIndex++;
            ActiveItemKnob?.SetAsActiveItem();
        }

        _isStagePassAnimationActive = false;
        var callback = _stagePassAnimationFinishCallback;
        _stagePassAnimationFinishCallback = null;
        callback?.Invoke();
    }

    private void CreateItems(int itemCount)
    {
        if (fillBarSample is not null)
        {
            while (_fillBars.Count < itemCount - 1)
            {
                var copier = new UICopy();
                var copy = copier.Copy(fillBarSample.Object);
                var bar = copy.AddComponent<StageProgressWidgetFillBar>();
                bar.fillImage = copier.Map(fillBarSample.fillImage);
                AddCopy(copy, fillBarSample.Object, first: true);
                _fillBars.Add(bar);
            }
        }

        if (knobSample is not null)
        {
            while (_knobs.Count < itemCount)
            {
                var copier = new UICopy();
                var copy = copier.Copy(knobSample.Object);
                var knob = copy.AddComponent<StageProgressWidgetKnob>();
                knob.backgroundImage = copier.Map(knobSample.backgroundImage);
                knob.iconImage = copier.Map(knobSample.iconImage);
                knob.checkImage = copier.Map(knobSample.checkImage);
                knob.standardBackgroundSprite = knobSample.standardBackgroundSprite;
                knob.activeBackgroundSprite = knobSample.activeBackgroundSprite;
                AddCopy(copy, knobSample.Object, first: false);
                _knobs.Add(knob);
            }
        }
    }

    // Puts a copy under the sample's parent: fill bars are drawn first (behind everything), knobs last.
    private void AddCopy(SceneObject copy, SceneObject sample, bool first)
    {
        var parent = sample.Transform.Parent;
        if (sample.Scene is { } scene)
        {
            scene.Add(copy, parent);
        }
        else
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        if (first)
        {
            copy.Transform.SetAsFirstSibling();
        }
        else
        {
            copy.Transform.SetAsLastSibling();
        }
    }

    private void Layout(int itemCount)
    {
        var w = knobSample is not null ? knobSample.GetComponent<UIRect>()?.Size.X ?? 0f : 0f;
        var step = w + knobDistance;
        for (var i = 0; i < _knobs.Count; i++)
        {
            var knob = _knobs[i];
            var shown = i < itemCount;
            knob.Object.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            knob.iconImage?.Object.SetActive(false);
            var rect = knob.GetComponent<UIRect>();
            if (rect is not null)
            {
                rect.AnchoredPosition = new Vector2((i - ((itemCount - 1) / 2f)) * step, 0f);
            }
        }

        for (var i = 0; i < _fillBars.Count; i++)
        {
            var bar = _fillBars[i];
            var shown = i < itemCount - 1;
            bar.Object.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var rect = bar.GetComponent<UIRect>();
            if (rect is not null)
            {
                rect.AnchoredPosition = new Vector2((i - ((itemCount - 2) / 2f)) * step, 0f);
                rect.SizeDelta = new Vector2(knobDistance + fillBarSizeOffset, rect.SizeDelta.Y);
            }
        }
    }
}
