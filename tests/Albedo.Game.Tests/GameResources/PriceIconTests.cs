using Albedo.Engine.UI;
using GameResources;

namespace Albedo.Game.Tests.GameResources;

public class PriceIconTests
{
    [Theory]
    [InlineData(GameConstants.SPRITE_ASSET_SC_BEACON)]
    [InlineData(GameConstants.SPRITE_ASSET_SCDARK_BEACON)]
    [InlineData(GameConstants.SPRITE_ASSET_SCGREY_BEACON)]
    public void EveryLumiteIconThatPricesNameShips(string beacon)
    {
        // The beacon reads <sprite="Name" index=0>; the sheet must be a shipped texture, not a placeholder.
        int start = beacon.IndexOf('"') + 1;
        string sheet = beacon[start..beacon.IndexOf('"', start)];
        var frame = SpriteLibrary.GetFrame(sheet, 0);
        Assert.NotNull(frame);
        Assert.False(frame!.IsPlaceholder);
    }
}
