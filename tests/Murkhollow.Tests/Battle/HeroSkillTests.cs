/*
 * Checks the hero's passive bonuses, which work purely by listening: each skill registers on the
 * shared dispatcher and reacts to events raised by cards or by the hero's strikes. Read creates a
 * skill and starts it, and the tests then raise an event directly or play a real round. Every
 * skill started must be destroyed again, or it would go on answering events in later tests.
 */
namespace Murkhollow.Tests.Battle;

/// <summary>The hero's passive bonuses, listening to the events the card actions and the strikes raise.</summary>
[Collection("Log")]
public sealed class HeroSkillTests : IDisposable
{
    private readonly BattleFixture _f = new(c =>
        BattleFixture.Monster(c, "ghoul", [30, 2, 1], CharacterSpecie.Undead));

    private readonly List<HeroSkill> _skills = new();

    public void Dispose()
    {
        // The skills are destroyed before the fixture, while what they listen to is still there.
        foreach (var s in _skills)
        {
            s.Destroy();
        }

        _f.Dispose();
    }

    /// <summary>
    /// ReadSkill only builds the skill; Init makes it listen. It fits known action names only,
    /// since an unknown one gives null and Init would throw.
    /// </summary>
    private HeroSkill Read(string action, EventArgs args, string name = "Blessing")
    {
        var skill = HeroSkill.ReadSkill(new EventInfo(action, args), name);
        skill.Init();
        _skills.Add(skill);
        return skill;
    }

    private static void Raise(string name, EventArgs args) => GameEventDispatcher.Instance.Call(name, args);

    [Fact]
    public void Hit_point_bonus_follows_every_heal_of_a_card()
    {
        _f.MakeHero(20, 0, 1);
        _f.Run.hero[AttributeType.HP] = 10;
        Read("HpBonus", new EventArgs1Int(3));

        // The arguments are amount, x and y. Zero and negative amounts are not heals and must
        // bring no bonus.
        Raise(EventNames.Skill_ChangeHp, new EventArgs3Int(0, 1, 1));
        Raise(EventNames.Skill_ChangeHp, new EventArgs3Int(-4, 1, 1));
        Assert.Empty(_f.Run.calls);

        Raise(EventNames.Skill_ChangeHp, new EventArgs3Int(2, 4, 5));
        // The bonus is its own fixed 3, whatever the size of the heal (2 here), and it is shown on
        // the tile the heal came from.
        Assert.Equal(["hp 3"], _f.Run.calls);
        Assert.Equal(["TileNumberText(0, 3, 4, 5, Blessing)"], _f.Only(EventNames.TileNumberText));
    }

    [Fact]
    public void Coin_bonus_follows_every_coin_gain_without_the_luck_bonus()
    {
        Read("CoinBonus", new EventArgs1Int(2), "Greed");
        Raise(EventNames.Skill_ChangeCoin, new EventArgs3Int(-1, 0, 0));
        Raise(EventNames.Skill_ChangeCoin, new EventArgs3Int(5, 2, 0));
        // The False passed along keeps the luck bonus off the extra coins.
        Assert.Equal(["coin 2 False"], _f.Run.calls);
        Assert.Equal([$"TileNumberText({GameConstant.CoinImageIndex}, 2, 2, 0, Greed)"], _f.Only(EventNames.TileNumberText));
    }

    [Fact]
    public void Attack_bonus_hurts_only_monsters_of_its_species_and_only_after_the_hero_strikes()
    {
        _f.MakeHero(50, 0, 5);
        // The first argument is the species word and the second the damage added per strike.
        Read("AttackBonus", new EventArgs1Str1Int("undead", 4), "Holy light");
        var ghoul = _f.Place("g_ghoul", 1, 1);
        var rat = _f.Place("g_rat", 2, 1);

        _f.Events.Clear();
        _f.Tap(1, 1);
        _f.PlayOut();

        // 5 − 2 = 3, nothing bled, then the bonus with its name, defence aside; the ghoul's own strike adds none.
        Assert.Equal(
            ["EnemyHPChanged(1, 1, 27, -3)", "EnemyHPChanged(1, 1, 27, 0)", "EnemyHPChanged(1, 1, 23, -4, Holy light)"],
            _f.Only(EventNames.EnemyHPChanged));

        _f.Events.Clear();
        _f.Tap(2, 1);
        _f.PlayOut();
        // The rat is an animal, so it takes only the plain strike of 5 − 4 = 1, and no third event
        // with the bonus name appears.
        Assert.Equal(["EnemyHPChanged(2, 1, 9, -1)", "EnemyHPChanged(2, 1, 9, 0)"], _f.Only(EventNames.EnemyHPChanged));
        Assert.Equal(9, rat.Character[AttributeType.HP]);
        Assert.Equal(23, ghoul.Character[AttributeType.HP]);
    }

    [Fact]
    public void A_destroyed_hero_skill_stops_listening()
    {
        var skill = Read("HpBonus", new EventArgs1Int(3));
        skill.Destroy();
        // Emptied so that Dispose does not destroy the same skill a second time.
        _skills.Clear();
        Raise(EventNames.Skill_ChangeHp, new EventArgs3Int(2, 0, 0));
        Assert.Empty(_f.Run.calls);
    }

    [Theory]
    [InlineData("humanoid", CharacterSpecie.Humanoid)]
    [InlineData("animal", CharacterSpecie.Animal)]
    [InlineData("elemental", CharacterSpecie.Elemental)]
    [InlineData("demon", CharacterSpecie.Demon)]
    [InlineData("undead", CharacterSpecie.Undead)]
    [InlineData("Undead", CharacterSpecie.Humanoid)]
    [InlineData("", CharacterSpecie.Humanoid)]
    public void Species_words(string word, CharacterSpecie specie) => Assert.Equal(specie, AttackBonusSkill.ReadSpecie(word));

    [Fact]
    public void A_hero_skill_of_another_name_is_reported_and_made_into_nothing()
    {
        Assert.Null(HeroSkill.ReadSkill(new EventInfo("Fly", new EventArgs()), "x"));
        Assert.True(_f.Log.Has("can not read hero skill Fly"));
    }
}
