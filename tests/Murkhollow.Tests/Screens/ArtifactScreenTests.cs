/*
 * Exercises the two artifact screens, the book of sets and the list for choosing an artifact,
 * against a profile from PlayerFixture. A test opens the profile and prepares its artifacts,
 * builds a screen through ArtifactScreens, activates it and runs a frame; then it calls the click
 * handlers directly and reads texts, tints, active flags, account totals and sent events. The
 * rules behind the story text and the small icon, RevealStory and MainBonus, are static and are
 * checked with tables of values instead.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Screens;

/// <summary>
/// The fixture's sets: "heroset" (shard1 at 15 coins: "amulet" needs 2, "ring" needs 1; hero "ranger") and
/// "crownset" (shard2 at 5 coins: "crown" needs 3).
/// </summary>
[Collection("Log")]
public class ArtifactScreenTests
{
    /// <summary>
    /// Expects an opened profile whose artifacts are already set, because the pages are filled from
    /// it while the book opens. Shards have to be added after this call, since it uses them up.
    /// </summary>
    private static UIArtifactSet OpenBook(PlayerFixture f)
    {
        // A new profile may come with shards of its own: the pages start from none.
        foreach (string shard in new[] { "shard1", "shard2" })
        {
            f.Account.UseShard(shard, f.Account.GetShardCount(shard));
        }

        var root = ArtifactScreens.BuildArtifactSet();
        root.SetActive(true);
        // The frame gives the activated screen the chance to fill its first page before a test
        // reads it.
        f.Host.RunFrame();
        return root.GetComponent<UIArtifactSet>();
    }

    [Fact]
    public void The_book_shows_each_artifact_of_the_set_from_the_profile_with_its_progress_tint_and_arrows()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.Account.AddArtifactByShard("amulet", 1);
        var book = OpenBook(f);

        Assert.Equal(0, book.ArtifactSetId);
        Assert.False(book.leftArrow.GameObject.ActiveSelf);
        Assert.True(book.rightArrow.GameObject.ActiveSelf);
        var amulet = book.items[0];
        var ring = book.items[1];
        // One amulet out of the 2 needed gives "1/2", a progress of 0.5 and the second tint; the
        // ring, with none of 1, keeps the first tint.
        Assert.Equal("1/2", amulet.count.Text);
        Assert.Equal(0.5f, amulet.Progress);
        Assert.Equal(amulet.progress[1], amulet.Tint);
        Assert.Equal("0/1", ring.count.Text);
        Assert.Equal(ring.progress[0], ring.Tint);
        // The set has two artifacts, so the third slot of the page is hidden.
        Assert.False(book.items[2].GameObject.ActiveSelf);

        // No shard of the set's kind: the use button is there but cannot be pressed.
        Assert.True(book.tileButtonObj.ActiveSelf);
        Assert.False(book.tileButton.Interactable);
        Assert.Equal("0", book.tileInfo.Text);
        Assert.False(book.exchangeButtonObj.ActiveSelf);
        Assert.True(book.lockedCharacters[0].ActiveSelf);
        Assert.False(book.unlockedCharacters[0].ActiveSelf);
        Assert.False(book.lockedCharacters[1].ActiveSelf);

        book.OnClickRight();
        Assert.Equal(1, book.ArtifactSetId);
        Assert.True(book.leftArrow.GameObject.ActiveSelf);
        Assert.False(book.rightArrow.GameObject.ActiveSelf);
        Assert.Equal("0/3", book.items[0].count.Text);
        // The second set is the last one, so another click to the right stays on it.
        book.OnClickRight();
        Assert.Equal(1, book.ArtifactSetId);
    }

    [Fact]
    public void Putting_a_shard_in_plays_the_effect_of_the_artifact_that_received_it_only()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.Account.AddArtifactByShard("amulet", 2);
        var book = OpenBook(f);
        f.Account.AddShard("shard1", 3);
        // The shards were added after the book had been drawn, so the page is drawn again to pick
        // them up.
        book.DisplayArtifactPage(0);
        Assert.True(book.tileButton.Interactable);
        Assert.Equal("3", book.tileInfo.Text);

        // The amulet is complete, so the ring is the one to receive the shard.
        book.OnClickShard();
        Assert.Equal(1, f.Account.GetArtifactRecord("ring"));
        Assert.Equal(2, f.Account.GetShardCount("shard1"));
        Assert.True(book.items[1].shine.IsPlaying(ArtifactScreens.ShineClip));
        Assert.False(book.items[0].shine.IsPlaying(ArtifactScreens.ShineClip));

        // The set is now complete: the sell button replaces the use button, priced at 15 a shard.
        Assert.False(book.tileButtonObj.ActiveSelf);
        Assert.True(book.exchangeButtonObj.ActiveSelf);
        Assert.True(book.exchangeButton.Interactable);
        // Of the 3 shards one went into the ring, which leaves 2, worth 2 x 15 = 30 coins.
        Assert.Equal("2", book.exchangeShardCnt.Text);
        Assert.Equal("30", book.exchangeCoinCnt.Text);
        Assert.True(book.unlockedCharacters[0].ActiveSelf);
        Assert.False(book.lockedCharacters[0].ActiveSelf);

        int coins = f.Account.coin;
        book.OnClickExchange();
        Assert.True(book.exchangeObj.ActiveSelf);
        // Passing 0 hides the dialog. The sale is a separate call that works with the dialog
        // already closed.
        book.ShowExchangeDialog(0);
        Assert.False(book.exchangeObj.ActiveSelf);
        book.ShardToCion();
        // The sale takes all remaining shards at once: 30 coins come in, no shard is left, and the
        // button goes dead.
        Assert.Equal(coins + 30, f.Account.coin);
        Assert.Equal("0", book.exchangeShardCnt.Text);
        Assert.False(book.exchangeButton.Interactable);
    }

    [Theory]
    [InlineData("abcdef", 0.5f, "abc???")]
    [InlineData("abcdef", 0f, "??????")]
    [InlineData("abcdef", 1f, "abcdef")]
    // Both parts are cut down to whole units, so a third of nine shows three and hides five.
    [InlineData("abcdefghi", 1f / 3f, "abc?????")]
    [InlineData("", 0.5f, "")]
    public void A_story_is_revealed_in_proportion_to_the_progress(string story, float progress, string shown)
    {
        // Six letters at 0.5 give three letters and three marks. The result can be shorter than
        // the story: nine letters at a third come back as eight characters.
        Assert.Equal(shown, UIArtifactSet.RevealStory(story, progress));
    }

    [Fact]
    public void The_hero_story_stays_hidden_until_the_set_hero_is_unlocked_and_items_and_hero_share_one_highlight()
    {
        using var f = new PlayerFixture(c =>
        {
            // The texts are set in the content callback, ahead of Open, so the book finds them
            // when it is drawn.
            c.ArtifactList.Items[0].title = "Amulet";
            c.ArtifactList.Items[0].story = "abcdef";
            c.HeroList.Items[1].story = "wanderer";
        });
        f.Open();
        f.Account.AddArtifactByShard("amulet", 1);
        var book = OpenBook(f);

        book.ClickItem(0);
        Assert.Equal(0, book.Selected);
        Assert.True(book.items[0].highlight.ActiveSelf);
        Assert.Equal("Amulet", book.clueTitle.Text);
        Assert.Equal("abc???", book.clue.Text);

        book.ClickeHero();
        // -1 stands for no artifact chosen; picking the hero also takes the highlight off the
        // item.
        Assert.Equal(-1, book.Selected);
        Assert.False(book.items[0].highlight.ActiveSelf);
        Assert.True(book.heroSelected.ActiveSelf);
        // Eight marks for the eight letters of "wanderer": the half-finished amulet reveals
        // nothing of the hero's story.
        Assert.Equal("????????", book.clue.Text);

        // Marks the set as unlocked directly, without completing its artifacts; the second click
        // is needed to write the text again.
        f.Account._unlockedArtifactSet.Add("heroset");
        book.ClickeHero();
        Assert.Equal("wanderer", book.clue.Text);
    }

    // A live profile, a listener on "EquipArtifact" ahead of the profile's, and a shown choice list after its first frame.
    private static (GameObject Root, UIArtifactList List, List<string> Equipped) OpenChoiceList(PlayerFixture f)
    {
        f.Open();
        var equipped = f.Listen(EventNames.EquipArtifact, 100);
        var root = ArtifactScreens.BuildArtifactList();
        root.SetActive(true);
        var list = root.GetComponent<UIArtifactList>();
        f.Host.RunFrame();
        return (root, list, equipped);
    }

    [Fact]
    public void The_choice_list_offers_the_artifacts_and_taking_the_current_one_down_sends_minus_one_and_closes()
    {
        using var f = new PlayerFixture();
        var (root, list, equipped) = OpenChoiceList(f);

        // The first two values, 1 and 2, are returned unchanged at the front of the event sent
        // later. The current artifact, "ring", goes to the unequip element and is not among the
        // two items offered.
        list.Setup(1, 2, new Account.ArtifactRecord("ring", 1), [new Account.ArtifactRecord("amulet", 2), new Account.ArtifactRecord("crown", 3)]);
        Assert.True(list._unequipButton.ActiveSelf);
        Assert.Equal(f.Id<ArtifactInfo>("ring"), list._unequipElement.ArtifactId);
        Assert.Equal(2, list.Items.Count);
        Assert.False(list.emptyNote.ActiveSelf);

        list.OnUnequip();
        // The third value is normally the id of the chosen artifact; -1 in its place means that
        // the current one is taken down.
        Assert.Equal(new[] { new EventArgs3Int(1, 2, -1).ToString() }, equipped);
        // Closing is not immediate: the list is destroyed within the following frames, and 15 are
        // enough.
        f.Host.RunFrames(15);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_choice_places_its_artifact_and_an_empty_list_says_so()
    {
        using var f = new PlayerFixture();
        var (root, list, equipped) = OpenChoiceList(f);
        // With no current artifact there is nothing to take down, so the unequip button is hidden;
        // with nothing to offer, the note appears.
        list.Setup(0, 1, null, []);
        Assert.False(list._unequipButton.ActiveSelf);
        Assert.True(list.emptyNote.ActiveSelf);

        // An element added by hand after Setup behaves like an offered one: its click sends 0 and
        // 1 with the id of "crown".
        list.AddElement(0, 1, DataLookup.GetData<ArtifactInfo>(f.Id<ArtifactInfo>("crown")));
        ((UIArtifactElement)list.Items[0]).OnClick();
        Assert.Equal(new[] { new EventArgs3Int(0, 1, f.Id<ArtifactInfo>("crown")).ToString() }, equipped);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 2, 1 }, new[] { 1, 0, 0 }, 2)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 0, 1 }, 6)]
    [InlineData(new[] { 0, -1, 0, 0 }, new[] { 0, 2, 1 }, 5)]
    [InlineData(new int[0], new int[0], -1)]
    public void The_small_icon_shows_the_first_positive_attribute_else_the_first_skill(int[] attrs, int[] skills, int expected)
    {
        // The result is an index over attributes followed by skills. {0, 0, 2, 1} gives 2, the
        // first positive attribute, even though a skill is set too. With none positive, the
        // skill's index is added to the 4 attributes: index 2 gives 6, and index 1 gives 5, where
        // the attribute of -1 is passed over. With both arrays empty the result is -1.
        var info = new ArtifactInfo { playerAttributes = attrs, skillAttributes = skills };
        Assert.Equal(expected, UIArtifactElement.MainBonus(info));
    }
}
