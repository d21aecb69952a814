using KitchenFling.Game.Flow;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>Shows "Level N" for the level the level manager builds (counted from 1), refreshed after all per-frame calls when it changes.</summary>
public sealed class LevelLabel : Component
{
    public TextElement text = null!;

    /// <summary>The level manager; without one (or before it has levels) the first level is named.</summary>
    public LevelManager? LevelManager;

    private int _shown = int.MinValue;

    /// <summary>The label for a level index counted from 0.</summary>
    public static string For(int levelIndex) => "Level " + (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        var index = Math.Max(0, LevelManager?.BuildIndex ?? 0);
        if (index != _shown)
        {
            _shown = index;
            text.Text = For(index);
        }
    }
}
