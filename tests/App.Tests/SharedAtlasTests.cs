/*
 * Checks that the game's and the marketing screens take their interface pictures from the same
 * texture object, not from equal copies.
 */
using KitchenFling.Game.Screens;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.UI;

namespace KitchenFling.App.Tests;

public sealed class SharedAtlasTests
{
    [Fact]
    public void TheGamesAndTheMarketingScreensDrawFromOneCopyOfTheInterfacePictures()
    {
        var game = ScreenStyle.Sprite(InterfaceSprites.RoundedRect);
        var marketing = MarketingStyle.Sprite(InterfaceSprites.RoundedRect);

        Assert.Same(game.Texture, marketing.Texture);
        Assert.Same(InterfaceSprites.Shared, ScreenStyle.Atlas);
        // Both name lists are sorted first, so order does not matter.
        Assert.Equal(InterfaceSprites.AllNames.Order(StringComparer.Ordinal), ScreenStyle.Atlas.Names.Order(StringComparer.Ordinal));
    }
}
