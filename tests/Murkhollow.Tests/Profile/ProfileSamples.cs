/*
 * Builds in-memory accounts for tests that need a profile without reading a file. Blank picks the
 * class for a version, and Filled starts from it and sets the shared fields, then those that later
 * classes add.
 */
namespace Murkhollow.Tests.Profile;

/// <summary>Profiles of each version with every field set to something a new profile does not have.</summary>
internal static class ProfileSamples
{
    /// <summary>
    /// Any number other than 0 to 3 falls through to Account4.
    /// </summary>
    public static Account Blank(int version) => version switch
    {
        0 => new Account(),
        1 => new Account1(),
        2 => new Account2(),
        3 => new Account3(),
        _ => new Account4(),
    };

    public static Account Filled(int version)
    {
        var a = Blank(version);
        a.createTime = new SerializableTime(2025, 40, 3_600_000);
        a.coin = 1234;
        a.AddFloor(600);
        // Index 1 needs two floors in the list, so this must stay after AddFloor.
        a.buildInfos[1].UnlockCell(4, 30);
        a.AddShard("shard2", 7);
        a.AddArtifactByShard("relic_a", 5);
        a.AddArtifactByShard("relic_b", 1);
        a.SetArtifact("relic_a", 1, 4);
        a.bestFloors = 12;
        a.bestKills = 34;
        a.bestRooms = 56;
        a.bestCoins = 78;
        a.completedTutorial = "tut_move";
        // These are separate checks, not else branches, so a class derived from earlier ones gets
        // their values as well as its own.
        if (a is Account1 a1)
        {
            a1.UpgradeRecipe("potion");
            a1.UpgradeRecipe("potion");
            a1.UpgradeRecipe("bomb");
        }

        if (a is Account2 a2)
        {
            a2._unlockedArtifactSet.Add("set_a");
            a2._currentHeroOfArtifactSet = "set_a";
            a2._checkpoints.AddRange(new[] { "cp_3", "cp_7", "cp_3" });
        }

        if (a is Account3 a3)
        {
            a3._compToolLevel = 2;
        }

        if (a is Account4 a4)
        {
            a4._taskList.Add(new TaskStruct("task_kill", "lvl_2", 3, false));
            a4._taskList.Add(new TaskStruct("task_gold", "lvl_1", 1, true));
            a4._taskUpdateTime = new SerializableTime(2026, 74, 0);
        }

        return a;
    }
}
