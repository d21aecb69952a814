namespace KitchenFling.Editor.Editing;

/// <summary>How the property panel edits a field.</summary>
public enum FieldKind
{
    /// <summary>A number typed in.</summary>
    Number,

    /// <summary>A text typed in (a name).</summary>
    Text,

    /// <summary>True or false, switched by a click.</summary>
    Switch,

    /// <summary>One of a few words (a block's look, an enemy's type, a shelf's hinge).</summary>
    Choice,

    /// <summary>A fan's curve, typed as its keys: [[time, value], ...].</summary>
    Curve,

    /// <summary>A button's target, chosen from the level's fans and shelves.</summary>
    Target,
}
