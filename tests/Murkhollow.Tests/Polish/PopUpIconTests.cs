/*
 * Checks which picture the interface shows for a pop-up index, a stat icon or a hero portrait, and
 * what it falls back to when the picture is missing. The constructor points the static lookups of
 * HudStyle at a dictionary of small solid textures, and Dispose puts the earlier lookups back.
 * Tests compare by reference with that dictionary, and may change it while running because the
 * lookups read it at each call.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Polish;

/// <summary>The pop-up image indexes and the HUD's stat icons take the interface icons, masks standing in for missing ones.</summary>
public sealed class PopUpIconTests : IDisposable
{
    private readonly SpineFixture _spine = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the lookups as they
    /// were before the replacement.
    /// </summary>
    private readonly Func<string, Texture2D> _icons = HudStyle.IconLookup;
    private readonly Func<string, Texture2D> _portraits = HudStyle.PortraitLookup;
    private readonly Dictionary<string, Texture2D> _art = new(StringComparer.Ordinal);

    public PopUpIconTests()
    {
        foreach (var name in new[] { "ui/heart", "ui/defence", "ui/attack", "ui/coin", "ui/light", "hero_smith" })
        {
            _art[name] = Texture2D.Solid("Assets/UI/" + name + ".png", 4, 4, Color.White);
        }

        HudStyle.IconLookup = name => _art.GetValueOrDefault(name);
        HudStyle.PortraitLookup = name => _art.GetValueOrDefault(name);
    }

    public void Dispose()
    {
        HudStyle.IconLookup = _icons;
        HudStyle.PortraitLookup = _portraits;
        _spine.Dispose();
    }

    public static TheoryData<int, string> Indexes => new()
    {
        { GameConstant.HpImageIndex, "ui/heart" },
        { GameConstant.DefImageIndex, "ui/defence" },
        { GameConstant.AtkImageIndex, "ui/attack" },
        { GameConstant.CoinImageIndex, "ui/coin" },
        { GameConstant.LightImageIndex, "ui/light" },
    };

    [Theory]
    [MemberData(nameof(Indexes))]
    public void EachImageIndexShowsItsIcon(int index, string icon)
    {
        // The same index must lead to the same texture by three ways: the style, the dungeon
        // templates and a room kit.
        Assert.Same(_art[icon], HudStyle.PopUpIcon(index).Texture);
        Assert.Same(_art[icon], DungeonTemplates.PopUpIcons()[index].Texture);
        Assert.Same(_art[icon], new RoomKit(1, "cellar", null, HudStyle.IconLookup).Sprites[index].Texture);

        // A room's pop-up of that index comes out with that icon.
        var room = new RoomKit(1, "cellar", null, HudStyle.IconLookup).BuildRoom(false);
        var tr = room.GetComponent<TileRenderer>();
        tr.ImageText(index, "+2", "");
        var queued = Assert.Single(((TilePopupQueue)tr.effectList).Queued);
        Assert.Same(_art[icon], queued.sprite.Texture);
    }

    [Fact]
    public void MissingIconsFallBackToTheDrawnOnes()
    {
        _art.Remove("ui/coin");
        Assert.Same(HudStyle.CoinMask, HudStyle.PopUpIcon(GameConstant.CoinImageIndex));
        Assert.False(HudStyle.IsArt(HudStyle.CoinMask));
        Assert.True(HudStyle.IsArt(HudStyle.Heart));
        // An index without a stat icon gives null, not a mask.
        Assert.Null(HudStyle.PopUpIcon(5));

        var kit = new RoomKit(1, "cellar", null, HudStyle.IconLookup);
        var coin = kit.Sprites[GameConstant.CoinImageIndex];
        Assert.NotNull(coin.Texture);
        // The textures made in this class have names starting with "Assets/", so a name without it
        // shows that the coin was drawn.
        Assert.DoesNotContain("Assets/", coin.Texture.Name, StringComparison.Ordinal);

        // Once the icon turns up the kit takes it.
        _art["ui/coin"] = Texture2D.Solid("Assets/UI/ui/coin.png", 4, 4, Color.White);
        Assert.Same(_art["ui/coin"], kit.Sprites[GameConstant.CoinImageIndex].Texture);
    }

    [Fact]
    public void ArtKeepsItsColoursAndMasksTakeTheTint()
    {
        var parent = new GameObject("p").Transform;
        var art = HudStyle.Icon("a", parent, HudStyle.Heart, 32, new Color(0.9f, 0.2f, 0.2f, 0.5f));
        // Art takes just the alpha of the tint, here 0.5, and stays white otherwise, so that its
        // own colours are not tinted.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), art.Color);
        var mask = HudStyle.Icon("m", parent, HudStyle.Ghost, 32, HudStyle.Blood);
        // A mask has no colours of its own and takes the tint whole.
        Assert.Equal(HudStyle.Blood, mask.Color);
    }

    /// <summary>
    /// The name must match a portrait exactly: "smith" does not find "hero_smith", and a null name
    /// gives no portrait instead of failing.
    /// </summary>
    [Theory]
    [InlineData("hero_smith", true)]
    [InlineData("hero_seer", false)]
    [InlineData("smith", false)]
    [InlineData(null, false)]
    public void HeroPortraitOnlyForHeroesNamedAfterOne(string hero, bool found) =>
        Assert.Equal(found, HudStyle.HeroPortrait(hero) != null);
}
