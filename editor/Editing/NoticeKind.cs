namespace KitchenFling.Editor.Editing;

/// <summary>How the status line shows a notice.</summary>
public enum NoticeKind
{
    /// <summary>What was done.</summary>
    Info,

    /// <summary>Done, with something to look at.</summary>
    Warning,

    /// <summary>Not done.</summary>
    Error,
}
