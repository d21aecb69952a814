/*
 * Duplicates an interface subtree by walking it depth first, building a new object for each source
 * object and filling in its components by hand. Copy starts the walk and CopyTree recurses through
 * the children, recording each copied component against its source in one dictionary. Nothing in
 * the walk rewires references held by other components; the caller does that afterwards by passing
 * each old reference through Map. Call Map only once Copy has returned, because a reference may
 * point to a component that the walk reaches late.
 */
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// Copies an interface object tree: names, active flags, transforms, rectangles, images, texts and canvas groups.
/// References between the copied images are remapped with <see cref="Map"/>, so a copied widget piece points at its own images.
/// </summary>
internal sealed class UICopy
{
    /// <summary>
    /// Keyed by object identity, so two components with equal contents keep separate entries.
    /// Entries stay for the copier's lifetime: copying the same source twice with one copier makes
    /// Map return the newer copy.
    /// </summary>
    private readonly Dictionary<Component, Component> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>A detached copy of <paramref name="source"/> and everything below it.</summary>
    public SceneObject Copy(SceneObject source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The null parent leaves the root copy detached. Its local position, rotation and scale
        // are kept, so where it appears depends on where the caller attaches it.
        return CopyTree(source, null);
    }

    /// <summary>The copy of <paramref name="original"/> made by this copier, or the original when it was not copied.</summary>
    public T? Map<T>(T? original)
        where T : Component => original is not null && _copies.TryGetValue(original, out var c) ? (T)c : original;

    private SceneObject CopyTree(SceneObject source, SceneObject? parent)
    {
        var o = new SceneObject(source.Name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        var st = source.Transform;
        o.Transform.LocalRotation = st.LocalRotation;
        o.Transform.LocalScale = st.LocalScale;
        o.Transform.LocalPosition = st.LocalPosition;
        foreach (var c in source.Components)
        {
            // There is no default case, so a component of another type, such as a widget script,
            // gets no counterpart and no dictionary entry; Map then hands back the source
            // component itself. A new component type needs its own case that also records the
            // pair.
            switch (c)
            {
                case UIRect r:
                    var rect = o.AddComponent<UIRect>();
                    rect.SetAnchors(r.AnchorMin, r.AnchorMax, r.Pivot);
                    rect.SizeDelta = r.SizeDelta;
                    rect.AnchoredPosition = r.AnchoredPosition;
                    _copies[r] = rect;
                    break;
                case Image i:
                    var image = o.AddComponent<Image>();
                    image.Sprite = i.Sprite;
                    image.Color = i.Color;
                    image.Material = i.Material;
                    image.Type = i.Type;
                    image.FillMethod = i.FillMethod;
                    image.FillAmount = i.FillAmount;
                    image.FillOrigin = i.FillOrigin;
                    image.FillClockwise = i.FillClockwise;
                    image.PreserveAspect = i.PreserveAspect;
                    image.FillCenter = i.FillCenter;
                    image.SlicedFill = i.SlicedFill;
                    image.SliceScale = i.SliceScale;
                    image.PointerTarget = i.PointerTarget;
                    image.Enabled = i.Enabled;
                    _copies[i] = image;
                    break;
                case TextElement t:
                    var text = o.AddComponent<TextElement>();
                    text.Font = t.Font;
                    text.FontSize = t.FontSize;
                    text.Color = t.Color;
                    text.Alignment = t.Alignment;
                    text.Wrap = t.Wrap;
                    text.BestFit = t.BestFit;
                    text.MinFontSize = t.MinFontSize;
                    text.MaxFontSize = t.MaxFontSize;
                    text.LineSpacing = t.LineSpacing;
                    text.Text = t.Text;
                    text.PointerTarget = t.PointerTarget;
                    text.Enabled = t.Enabled;
                    _copies[t] = text;
                    break;
                case CanvasGroup g:
                    var group = o.AddComponent<CanvasGroup>();
                    group.Alpha = g.Alpha;
                    group.Interactable = g.Interactable;
                    group.BlocksPointer = g.BlocksPointer;
                    group.IgnoreParentGroups = g.IgnoreParentGroups;
                    _copies[g] = group;
                    break;
            }
        }

        foreach (var child in st.Children)
        {
            CopyTree(child.Object, o);
        }

        // ActiveSelf is the object's own flag, so an active child under an inactive parent is
        // still copied as active and shows again when the parent copy is switched on. This runs
        // after the components and children are in place.
        if (!source.ActiveSelf)
        {
            o.SetActive(false);
        }

        return o;
    }
}
