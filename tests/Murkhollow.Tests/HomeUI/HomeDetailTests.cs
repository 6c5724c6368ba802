/*
 * Checks the hero detail panel, which draws a marker for each buff type, and the share panel for a
 * completed artifact set. The buff rows are added to the game data when the fixture is built, and
 * the carried types come from static delegates that a test replaces before it shows the screen,
 * because showing is what reads them. These delegates outlive a test, so Dispose sets them again
 * before the fixture goes.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.HomeUI;

public sealed class HomeDetailTests : IDisposable
{
    private readonly HomeUIFixture _f = new(c =>
    {
        // Two keys share the type sleep, so three rows must give two markers; one marker per row
        // would fail the test.
        c.LevelBuffList.AddItem(new LevelBuffItem { key = "sleepy", buffname = "buff_sleep", type = "sleep" });
        c.LevelBuffList.AddItem(new LevelBuffItem { key = "sleepier", buffname = "buff_sleep", type = "sleep" });
        c.LevelBuffList.AddItem(new LevelBuffItem { key = "lit", buffname = "buff_light", type = "light" });
        c.BattleBuffList.AddItem(new BattleBuffItem { key = "poisoned", buffname = "buff_poison", type = "poison" });
        c.BattleBuffList.AddItem(new BattleBuffItem { key = "shielded", buffname = "buff_shield", type = "shield" });
    });

    public void Dispose()
    {
        UICharacterDetail.LevelBuffTypes = () => GameManager.Instance?.LevelManager?.LevelBuffs?.Select(b => b.Info?.type) ?? [];
        UICharacterDetail.BattleBuffTypes = () => [];
        _f.Dispose();
    }

    [Fact]
    public void The_hero_detail_shows_a_marker_a_line_for_each_buff_type_the_hero_carries()
    {
        // The repeat, the null and the type without a row must add nothing: only sleep lights up
        // here, and with shield the shown count is 2.
        UICharacterDetail.LevelBuffTypes = () => ["sleep", "sleep", null, "unknown"];
        UICharacterDetail.BattleBuffTypes = () => ["shield"];
        var go = _f.Show(HomeTemplates.CharacterDetail);
        var detail = go.GetComponent<UICharacterDetail>();

        // One marker per type of each table, named by the type.
        Assert.Equal(["sleep", "light"], detail._levelBuffs.Select(m => m.Name));
        Assert.Equal(["poison", "shield"], detail._battleBuffs.Select(m => m.Name));
        Assert.Equal([true, false], detail._levelBuffs.Select(m => m.ActiveSelf));
        Assert.Equal([false, true], detail._battleBuffs.Select(m => m.ActiveSelf));
        Assert.Equal(2, detail.Shown);

        var plain = _f.Show(HomeTemplates.CharacterDetail).GetComponent<UICharacterDetail>();
        Assert.Equal(detail._panel.SizeDelta.Y, plain._panel.SizeDelta.Y, 3);
        UICharacterDetail.LevelBuffTypes = () => [];
        UICharacterDetail.BattleBuffTypes = () => [];
        var none = _f.Show(HomeTemplates.CharacterDetail).GetComponent<UICharacterDetail>();
        // Each shown marker adds one line height, so losing both shortens the panel by two.
        Assert.Equal(plain._panel.SizeDelta.Y - 2 * plain._lineHeight, none._panel.SizeDelta.Y, 3);
    }

    [Fact]
    public void The_hero_share_panel_shows_the_hero_of_the_completed_set()
    {
        int crownset = _f.F.Id<ArtifactSetInfo>("crownset");
        var share = _f.Show(HomeTemplates.ArtifactSetShare).GetComponent<UIArtifactSharePanel>();
        Assert.Equal(2, share.heroUIs.Length);

        share.Setup(new EventArgs1Str1Int("crown", crownset));
        Assert.Equal("shareImg/hero" + crownset + ".jpg", share._tHeroId);
        // The set's id is the index of its hero: an id of 1 expects false, true.
        Assert.Equal(Enumerable.Range(0, 2).Select(i => i == crownset), share.heroUIs.Select(h => h.ActiveSelf));
    }
}
