namespace Tovenrik.Runtime.UI;

/// <summary>Fades and blocks a part of the interface: alpha multiplies down the tree; pointer and interaction switches apply to everything below.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity 0..1, multiplied with the groups above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Whether controls below can be used (false: they show their disabled state and ignore clicks).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below take the pointer (false: the pointer passes through to what lies behind).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Whether groups above are ignored (this group starts a fresh alpha and switches).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Shows the group (opaque, interactable, blocking the pointer) or hides it (transparent, not interactable, letting the pointer through).</summary>
    public void SetShown(bool shown)
    {
        Alpha = shown ? 1f : 0f;
        Interactable = shown;
        BlocksPointer = shown;
    }

    /// <summary>Alpha, interaction and pointer switches that apply at <paramref name="obj"/> from every enabled group above it (itself included).</summary>
    public static (float Alpha, bool Interactable, bool BlocksPointer) Resolve(SceneObject obj)
    {
        var a = 1f;
        var inter = true;
        var blocks = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    a *= g._alpha;
                    inter &= g.Interactable;
                    blocks &= g.BlocksPointer;
                    stop |= g.IgnoreParentGroups;
                }
            }

            if (stop || t.Object.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return (a, inter, blocks);
    }
}
