using KitchenFling.Game.Screens;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.Screens;

public sealed class LevelClearanceTests
{
    /// <summary>
    /// Elements as "x y w h" boxes in a 1000 x 800 window (origin bottom left), a picture of the given aspect, no gap;
    /// the free part in which it is largest.
    /// </summary>
    [Theory]
    [InlineData("", 1f, "0 0 1000 800")]                                           // nothing in the way: the whole window
    [InlineData("0 700 1000 100", 1f, "0 0 1000 700")]                            // a bar along the top
    [InlineData("0 700 1000 100;0 0 1000 80", 1f, "0 80 1000 620")]               // a bar at the top and a banner below
    [InlineData("0 700 1000 100;600 300 350 200", 0.75f, "0 0 600 700")]          // a column at the right: the part left of it
    [InlineData("0 700 1000 100;600 300 350 200", 4f, "0 0 1000 300")]            // ... but a wide picture goes under it
    [InlineData("450 350 100 100", 1f, "0 0 450 800")]                             // a box in the middle: a side beside it
    [InlineData("20 700 120 60;440 700 120 60;940 700 40 60", 0.4f, "0 0 1000 700")]  // corner buttons: under them, not between
    public void TheLevelGetsThePartOfTheWindowWhereItIsLargest(string boxes, float aspect, string expected)
    {
        static Rect Box(string s)
        {
            var v = s.Split(' ').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return new Rect(v[0], v[1], v[2], v[3]);
        }

        var elements = boxes.Length == 0 ? [] : boxes.Split(';').Select(Box).ToList();
        var free = LevelClearance.FindFreeArea(new System.Numerics.Vector2(1000f, 800f), elements, aspect, 0f);
        Assert.Equal(Box(expected), free);
        foreach (var e in elements)
        {
            Assert.False(free.Overlaps(e), $"{free} overlaps {e}");
        }
    }
}
