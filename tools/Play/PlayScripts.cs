using System.Globalization;
using System.Numerics;
using System.Text;
using Tovenrik.Runtime.Input;

namespace KitchenFling.Tools.Play;

/// <summary>Input scripts for headless play: drags written in the script format, and scripts moved in time.</summary>
public static class PlayScripts
{
    /// <summary>The script text (a JSON array of steps) of <paramref name="drags"/>, with times moved by <paramref name="offset"/> seconds.</summary>
    public static string ToJson(IEnumerable<Drag> drags, double offset = 0)
    {
        var sb = new StringBuilder("[\n");
        var first = true;
        foreach (var d in drags)
        {
            void Step(double t, string type, Vector2 p)
            {
                if (!first)
                {
                    sb.Append(",\n");
                }

                first = false;
                sb.Append(CultureInfo.InvariantCulture, $"  {{\"t\": {Round(t + offset)}, \"type\": \"{type}\", \"x\": {Round(p.X)}, \"y\": {Round(p.Y)}}}");
            }

            Step(d.Time, "down", d.From);
            Step(d.Time + (d.Hold * 0.5), "move", Vector2.Lerp(d.From, d.To, 0.5f));
            Step(d.Time + d.Hold, "up", d.To);
        }

        return sb.Append("\n]").ToString();
    }

    /// <summary>A copy of <paramref name="script"/> (pointer steps only) whose times are moved by <paramref name="offset"/> seconds.</summary>
    public static InputScript Shift(InputScript script, double offset)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < script.Steps.Count; i++)
        {
            if (script.Steps[i] is not PointerStep p)
            {
                throw new ArgumentException($"Step {i} of {script.Source} is a \"{script.Steps[i].Type}\" step; only pointer steps can be moved in time.", nameof(script));
            }

            sb.Append(i == 0 ? string.Empty : ",");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"t\": {Round(p.Time + offset)}, \"type\": \"{p.Type}\"");
            if (p.Position is { } pos)
            {
                sb.Append(CultureInfo.InvariantCulture, $", \"x\": {Round(pos.X)}, \"y\": {Round(pos.Y)}");
            }

            sb.Append('}');
        }

        sb.Append(']');
        return new InputScriptParser().Parse(sb.ToString(), script.Source);
    }

    /// <summary>The drags of a script: each press with its release (moves in between are left out).</summary>
    public static List<Drag> DragsOf(InputScript script)
    {
        var drags = new List<Drag>();
        PointerStep? down = null;
        Vector2 at = default;
        foreach (var s in script.Steps)
        {
            if (s is not PointerStep p)
            {
                continue;
            }

            at = p.Position ?? at;
            if (p.Kind == PointerStepKind.Down)
            {
                down = p;
            }
            else if (p.Kind == PointerStepKind.Up && down is not null)
            {
                drags.Add(new Drag(down.Time, down.Position!.Value, at, p.Time - down.Time));
                down = null;
            }
        }

        return drags;
    }

    private static string Round(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
