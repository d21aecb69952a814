/*
 * Reacts to colliders that enter and leave a trigger, ignoring those that don't belong to the
 * assigned crate. Beginning and ending overlaps move a shared counter up and down, and that
 * counter decides the crate's colour and the label's text.
 */
using System.Globalization;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>The goal zone: counts the crate's entries and marks it red while it is inside.</summary>
public sealed class GoalZone : Component
{
    private int _inside;

    public Crate? Crate { get; set; }

    public ScreenLabel? Label { get; set; }

    /// <summary>How often the crate has entered.</summary>
    public int Entries { get; private set; }

    public bool CrateInside => _inside > 0;

    protected override void OnTriggerBegin(Collider other)
    {
        if (Crate is null || other.GetComponentInParent<Crate>() != Crate)
        {
            return;
        }

        // A count, not a flag: with two overlapping colliders it runs 1, 2, 1, 0, and the crate
        // stays red until the last one leaves.
        _inside++;
        Entries++;
        if (Crate.Look is { } look)
        {
            look.Color = Crate.InGoal;
        }

        if (Label is not null)
        {
            Label.Text = string.Create(CultureInfo.InvariantCulture, $"Crate in the goal! ({Entries})");
        }

        EventLines.Write(("event", "goal-entered"), ("entries", Entries), ("frame", Scene.Time.FrameCount));
    }

    protected override void OnTriggerEnd(Collider other)
    {
        // The zero check keeps the count from going negative when an end arrives without a counted
        // begin.
        if (Crate is null || other.GetComponentInParent<Crate>() != Crate || _inside == 0)
        {
            return;
        }

        _inside--;
        if (_inside == 0 && Crate.Look is { } look)
        {
            look.Color = Crate.Normal;
            if (Label is not null)
            {
                Label.Text = string.Create(CultureInfo.InvariantCulture, $"Crate left the goal ({Entries})");
            }
        }
    }
}
