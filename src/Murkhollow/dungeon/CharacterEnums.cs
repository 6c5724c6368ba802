namespace Murkhollow;

// Small enumerations used to index the hero's statistics, species and sides.
// Their numbers are array indexes and appear in content tables: never renumber them.

/// <summary>The three battle attributes; every attribute array is ordered hit points, defence, attack.</summary>
public enum AttributeType
{
    HP = 0,
    DEF = 1,
    ATT = 2,
    Count = 3,
}

/// <summary>The hero's long-term statistics kept by the profile.</summary>
public enum PlayerAttr
{
    Strength = 0,
    Endurance = 1,
    Agile = 2,
    Luck = 3,
    Count = 4,
}

/// <summary>The hero's long-term skills kept by the profile.</summary>
public enum PlayerSkill
{
    Alchemy = 0,
    Blacksmith = 1,
    Survival = 2,
    Count = 3,
}

/// <summary>Monster species, used by species-bound hero skills.</summary>
public enum CharacterSpecie
{
    Humanoid = 0,
    Animal = 1,
    Elemental = 2,
    Demon = 3,
    Undead = 4,
    Count = 5,
}

/// <summary>The two sides of a battle.</summary>
public enum BattleForceType
{
    Enemy = 0,
    Player = 1,
    Count = 2,
}
