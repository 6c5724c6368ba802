/*
 * Fills the two panels that end a run. Each gets a RunOutcome from its own replaceable Outcome
 * delegate, by default ReadRun, which reads the live managers without changing them. UITasksResult
 * compares the count with the task's target and, on a win, also settles the task. UIResultPanel
 * sets four figures against the account's bests and adds up a weighted score. Both raise ExitLevel
 * from Release, after the base class has finished its own release.
 */
using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>What a finished run reports to the result screens.</summary>
public readonly record struct RunOutcome(int Level, int Tiles, int Kills, int Coins, int TaskId, int Count, bool EndedNormally);

/// <summary>The end of a task dungeon ("taskresult"): won or lost, the count reached against the target, and the reward paid.</summary>
public class UITasksResult : UIPanel
{
    public Image targetPic;
    public TextLabel targetName;
    public TextLabel targetCount;
    public GameObject succ;
    public GameObject fail;
    public GameObject rewardCoin;
    public Image rewardShards;
    public TextLabel rewardCount;
    public GameObject starParticle;
    public bool isWin;

    /// <summary>The run being ended; by default read from the run controller.</summary>
    public static Func<RunOutcome> Outcome { get; set; } = UIResultPanel.ReadRun;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        ShowResult();
    }

    public override void Release()
    {
        base.Release();
        GameEventDispatcher.Instance?.Call(EventNames.ExitLevel, new EventArgs());
    }

    /// <summary>
    /// Settles the task as well as drawing the result, so call it once per finished run. It goes
    /// from the task id to its row, then to the player's task, then to the level that holds the
    /// reward.
    /// </summary>
    public void ShowResult()
    {
        var run = Outcome?.Invoke() ?? default;
        var player = PlayerManager.Instance;
        var row = DataLookup.GetData<TaskItemInfo>(run.TaskId);
        var task = row == null ? null : player?.GetTaskByKey(row.key);
        var level = task == null ? null : DataLookup.GetDataByKey<TaskLevelItemInfo>(task.taskLevelKey);
        // If any link is missing, the panel reports a loss with no pictures and a reward of 0, and
        // nothing is paid.
        if (row == null || task == null || level == null)
        {
            Log.Error("can not get task info of {0}", run.TaskId);
            isWin = false;
            Show(false);
            targetPic?.GameObject.SetActive(false);
            rewardCoin?.SetActive(false);
            rewardShards?.GameObject.SetActive(false);
            UITaskElement.SetText(targetCount, string.Empty);
            UITaskElement.SetText(rewardCount, "0");
            return;
        }

        TaskIcons.ShowTarget(targetPic, row);
        UITaskElement.SetText(targetName, L10n.Table[row.targetIds ?? string.Empty]);
        // Reaching the count is not enough: 10 of 10 in a run that did not end normally is still a
        // loss.
        isWin = run.EndedNormally && run.Count >= row.targetCount;
        Show(isWin);
        string count = run.Count.ToString(CultureInfo.InvariantCulture);
        string target = row.targetCount.ToString(CultureInfo.InvariantCulture);
        // Only the reached count is coloured, green for a win and red for a loss: 7 of 10 gives a
        // red 7 followed by "/10".
        UITaskElement.SetText(targetCount, (isWin ? "<color=#5edb4dff>" : "<color=#cc2c2cff>") + count + "</color>/" + target);
        if (isWin)
        {
            // Uses one route or the other: Pay runs only when no task manager exists, so the
            // reward is not handed out by both.
            var tasks = GameManager.Instance?.TasksManager ?? TasksManager.Instance;
            if (tasks != null)
            {
                tasks.SettleTask(task, true, run.Count);
            }
            else
            {
                Pay(player, task, row, level);
            }
        }

        UITaskElement.ShowReward(row, level, rewardShards, rewardCoin, rewardCount, isWin);
        if (!isWin)
        {
            // Written after ShowReward so that 0 is the final text on a loss.
            UITaskElement.SetText(rewardCount, "0");
        }
    }

    /// <summary>
    /// Marks the task done, then pays by reward type. Entry 0 of the level's rewards is read as
    /// coins and entry 1 as shards, so the order in the data matters. If the needed entry is
    /// missing, the task is still marked but nothing is paid.
    /// </summary>
    private static void Pay(PlayerManager player, TaskStruct task, TaskItemInfo row, TaskLevelItemInfo level)
    {
        if (player == null)
        {
            return;
        }

        player.SetTaskStateByKey(task.taskKey, true);
        var rewards = level.reward ?? [];
        if (row.rewardType == RewardType.Shards && rewards.Length > 1)
        {
            player.Account?.AddShard(rewards[1].key, rewards[1].val);
        }
        else if (row.rewardType == RewardType.Coin && rewards.Length > 0)
        {
            player.ChangeCoinAtOther(rewards[0].val);
        }
    }

    private void Show(bool won)
    {
        succ?.SetActive(won);
        starParticle?.SetActive(won);
        fail?.SetActive(!won);
    }
}

/// <summary>The end of a normal run ("dead"): floor, rooms, kills and coins, each against the best before this run, and the score.</summary>
public class UIResultPanel : UIPanel
{
    /// <summary>
    /// One line of the run result: its labels, and the numbers last written to them.
    /// </summary>
    [Serializable]
    public class ScoreBlock
    {
        public TextLabel scoreField;
        public TextLabel factorField;
        public GameObject newLabel;
        public int score;
        public int factor;
        public int reference;

        /// <summary>
        /// Strictly greater, so equalling the reference shows no badge.
        /// </summary>
        public bool IsNewBest => reference < score;

        public void InitUI(int s, int r, int f)
        {
            score = s;
            reference = r;
            factor = f;
            UITaskElement.SetText(scoreField, s.ToString(CultureInfo.InvariantCulture));
            UITaskElement.SetText(factorField, "x" + f.ToString(CultureInfo.InvariantCulture));
            newLabel?.SetActive(IsNewBest);
        }
    }

    public ScoreBlock _floorScore = new();
    public ScoreBlock _roomScore = new();
    public ScoreBlock _killScore = new();
    public ScoreBlock _coinScore = new();
    public TextLabel _scoreSummary;
    public Button _returnHomeBtn;

    /// <summary>The run being ended; by default read from the run controller.</summary>
    public static Func<RunOutcome> Outcome { get; set; } = ReadRun;

    public int Summary { get; private set; }

    /// <summary>The run controller's figures of the run now ending.</summary>
    public static RunOutcome ReadRun()
    {
        var level = GameManager.Instance?.LevelManager;
        if (level == null)
        {
            // Without a level controller everything is zero, and the task id is -1, the same value
            // as for a run without a quest.
            return new RunOutcome(0, 0, 0, 0, -1, 0, false);
        }

        // The counts are only looked at: reading them through the run's views would empty them before the run
        // controller hands them to the profile.
        var quest = level.Quest;
        return new RunOutcome(
            level.GetRealLevel(),
            MapManager.Instance?.ExploredTile ?? 0,
            BattleLinks.CurrentBattle?.KilledCnt ?? 0,
            level.Coin,
            quest?.TaskId ?? -1,
            quest?.Count ?? 0,
            quest?.IsNormal ?? false);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var run = Outcome?.Invoke() ?? default;
        var player = PlayerManager.Instance;
        var account = player?.Account;
        int[] f = player?.GetScoreFactor() ?? [0, 0, 0, 0];
        // Gives 0 for a factor the array lacks, so a short array drops that part of the score
        // instead of throwing.
        int F(int i) => i < f.Length ? f[i] : 0;
        // The badges mean something only while the account still holds the bests from before this
        // run. The floor reference is one above the stored best: with 4 stored, level 5 shows no
        // badge and level 6 does.
        _floorScore.InitUI(run.Level, (account?.bestFloors ?? 0) + 1, F(0));
        _roomScore.InitUI(run.Tiles, account?.bestRooms ?? 0, F(1));
        _killScore.InitUI(run.Kills, account?.bestKills ?? 0, F(2));
        _coinScore.InitUI(run.Coins, account?.bestCoins ?? 0, F(3));
        // For example, level 3, 40 tiles, 12 kills and 50 coins with factors 100, 5, 10 and 1 give
        // 300 + 200 + 120 + 50 = 670.
        Summary = run.Level * F(0) + run.Tiles * F(1) + run.Kills * F(2) + run.Coins * F(3);
        UITaskElement.SetText(_scoreSummary, Summary.ToString(CultureInfo.InvariantCulture));
        SeededRun.ShowOn(GameObject);
    }

    public override void Release()
    {
        base.Release();
        GameEventDispatcher.Instance?.Call(EventNames.ExitLevel, new EventArgs());
    }

    public void ShareBtnClick() => HomeShare.Share(GameConstant.deadSharePicPath, L10n.Table["ids_finishlevel_fb_des"]);
}
