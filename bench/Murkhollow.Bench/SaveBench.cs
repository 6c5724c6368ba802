using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;

namespace Murkhollow.Bench;

/// <summary>
/// Writing and reading a full profile document (three floors, eight artifacts, twenty recipe levels, three daily
/// tasks; about 4 KB): the work of every save and of the load at start, without the disk.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveBench
{
    private readonly byte[] _buffer = new byte[AccountIOHandler.BufferSize];
    private Account4 _account;
    private byte[] _document;
    private byte[] _inner;

    /// <summary>The profile of a player some weeks in.</summary>
    public static Account4 FullProfile()
    {
        var a = new Account4 { coin = 4321, bestFloors = 27, bestKills = 310, bestRooms = 905, bestCoins = 1200, completedTutorial = "tutorial_home_5" };
        a.AddFloor(0);
        a.AddFloor(3600);
        for (int floor = 0; floor < 3; floor++)
        {
            for (int cell = 1; cell < GameConstant.CellCount - floor; cell++)
            {
                a.buildInfos[floor].UnlockCell(cell, cell * 100);
            }
        }

        for (int i = 0; i < 8; i++)
        {
            a.AddShard("shard" + (i + 1), 3 + i);
            a.AddArtifactByShard("artifact_" + i, 5 + i);
            a.SetArtifact("artifact_" + i, i % 3, i % GameConstant.CellCount);
        }

        for (int i = 0; i < 20; i++)
        {
            a._recipeLevel.Add(new StrIntPair("recipe_" + i, 1 + (i % 4)));
        }

        a._unlockedArtifactSet.AddRange(new[] { "set_knight", "set_ranger" });
        a._currentHeroOfArtifactSet = "set_ranger";
        a._checkpoints.AddRange(new[] { "checkpoint_5", "checkpoint_10", "checkpoint_15" });
        a._compToolLevel = 2;
        a._taskList.Add(new TaskStruct("task_kill", "task_level_2", 2, false));
        a._taskList.Add(new TaskStruct("task_collect", "task_level_3", 3, true));
        a._taskList.Add(new TaskStruct("task_event", "task_level_1", 1, false));
        a._taskUpdateTime = SerializableTime.FromNow(86400);
        return a;
    }

    [GlobalSetup]
    public void Setup()
    {
        Account.AnalyticsSink = null;
        _account = FullProfile();
        _document = AccountIOHandler.WriteDocument(_account, AccountIOHandler.CurrentVersion);
        _inner = ((SZArrayRecord<byte>)NrbfDecoder.DecodeClassRecord(new MemoryStream(_document)).GetRawValue("data")).GetArray();
        Console.WriteLine("// full profile document: " + _document.Length + " bytes");
    }

    /// <summary>A save's work: the account and the document around it, into the save buffer.</summary>
    [Benchmark]
    public long Write() => AccountIOHandler.SerializeToMemory(_account, _buffer);

    /// <summary>The platform decoder's share of <see cref="Read"/>: both graphs decoded into records, nothing mapped.</summary>
    [Benchmark]
    public SerializationRecord Decode()
    {
        NrbfDecoder.Decode(new MemoryStream(_document, writable: false));
        return NrbfDecoder.Decode(new MemoryStream(_inner, writable: false));
    }

    /// <summary>The load's work: both graphs read, the account built and upgraded.</summary>
    [Benchmark]
    public Account Read() => AccountIOHandler.DeserializeFromMemory(_document, _document.Length);
}
