/*
 * Fills the daily task board from the account's task list and shard counts, and starts a task from
 * one of its rows. UITasks.Init hands its animator to the rows, draws the shard labels and tasks,
 * then registers for the refresh and escape events; Release undoes the registrations. Each
 * UITaskElement looks up its task and level data by key and takes its pictures through TaskIcons,
 * which turns common load failures into a null picture. Closing runs through the shared animator:
 * Close or a started task plays the fade-out, and the end of that clip closes the board.
 */
using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The pictures the task screens show: item and event icons, shard icons; by default from the bundles.</summary>
public static class TaskIcons
{
    public static Func<string, Texture2D> Item { get; set; } = AssetBundleLoader.GetItemIcon;

    public static Func<string, Texture2D> Event { get; set; } = AssetBundleLoader.GetEventIcon;

    public static Func<string, Texture2D> Shard { get; set; } = AssetBundleLoader.GetShardIcon;

    /// <summary>
    /// A missing loader or an empty name gives null without a log line. The three listed kinds of
    /// load failure are logged and also give null; any other exception passes on to the caller.
    /// </summary>
    internal static Texture2D Safe(Func<string, Texture2D> load, string name)
    {
        if (load == null || string.IsNullOrEmpty(name))
        {
            return null;
        }

        try
        {
            return load(name);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Warn("can not load icon {0}: {1}", name, ex.Message);
            return null;
        }
    }

    /// <summary>Puts a loaded picture on an image; without one the image keeps its painted stand-in.</summary>
    internal static void Show(Image image, Texture2D texture)
    {
        if (image == null || texture == null)
        {
            return;
        }

        // White leaves the texture's own colours untinted, whatever colour the image had before.
        image.Sprite = new Sprite(texture.Name, texture);
        image.Color = Color.White;
    }

    /// <summary>The target picture of a task: item icon for item tasks, event icon for event and monster tasks.</summary>
    internal static bool ShowTarget(Image image, TaskItemInfo row)
    {
        switch (row.targetType)
        {
            case TasksType.ItemTask:
                // When no icon loads, a gem made from the same name is used; a null name is passed
                // to it as an empty string.
                Show(image, Safe(Item, row.targetImage) ?? HomeLookTextures.Gem(row.targetImage ?? string.Empty));
                return true;
            case TasksType.EventTask:
            case TasksType.MonsterTask:
                Show(image, Safe(Event, row.targetImage) ?? HomeLookTextures.Gem(row.targetImage ?? string.Empty));
                return true;
            default:
                // An unknown target type leaves the image as it was and is reported by the false
                // result.
                Log.Error("task parm is wrong");
                return false;
        }
    }

    /// <summary>
    /// The shard's data row names its texture; without a row, or with a null texture, the key
    /// itself is tried as the icon name.
    /// </summary>
    internal static Texture2D ShardIcon(string shardKey) => Safe(Shard, DataLookup.GetDataByKey<ShardInfo>(shardKey)?.texture ?? shardKey);
}

/// <summary>The daily task board: the three tasks, the shards held and the time until the next drawing.</summary>
public class UITasks : BehaviourEx
{
    public AnimationPlayer _animator;
    public TextLabel[] shards = [];
    public UITaskElement[] taskElement = [];
    public TextLabel refreTime;

    private bool _registered;
    private bool _closing;

    /// <summary>
    /// Looked up again on each use, so a manager that appears or changes later is picked up.
    /// </summary>
    private static TasksManager Tasks => GameManager.Instance?.TasksManager ?? TasksManager.Instance;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _closing = false;
        _animator ??= GetComponent<AnimationPlayer>();
        if (_animator != null)
        {
            // Removing before adding keeps a single subscription when Init runs again without a
            // Release; a double one would close the board twice at the end of one fade-out.
            _animator.ClipEnded -= OnClipEnded;
            _animator.ClipEnded += OnClipEnded;
            _animator.Play(UIAnimations.FadeIn);
        }

        foreach (var row in taskElement)
        {
            if (row != null)
            {
                // The rows play their fade-out on the board's animator, so OnClipEnded here hears
                // its end and closes the board after a task starts.
                row.ClonseAnim = _animator;
            }
        }

        ShowCurrentShards();
        ShowTasks();
        var events = GameEventDispatcher.Instance;
        // The flag keeps a repeated Init from registering the handlers twice. The board has
        // already been drawn, so it shows its data even without a dispatcher.
        if (events != null && !_registered)
        {
            events.Register(EventNames.RefreshAllTasks, RefreshAllTasks, 200);
            events.Register(EventNames.EscapeKey, OnEscapeKey, 200);
            _registered = true;
        }
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null && _registered)
        {
            events.Unregister(EventNames.RefreshAllTasks, RefreshAllTasks);
            events.Unregister(EventNames.EscapeKey, OnEscapeKey);
            _registered = false;
        }

        if (_animator != null)
        {
            _animator.ClipEnded -= OnClipEnded;
        }

        base.Release();
    }

    /// <summary>Label i shows the count of shard "shard" + (i + 1).</summary>
    public void ShowCurrentShards()
    {
        var account = HomeViews.Account;
        for (int i = 0; i < shards.Length; i++)
        {
            if (shards[i] != null)
            {
                // Without an account the label shows 0.
                shards[i].Text = (account?.GetShardCount("shard" + (i + 1).ToString(CultureInfo.InvariantCulture)) ?? 0).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void ShowTasks()
    {
        // No account or no list counts as an empty list, which hides the rows. Tasks beyond the
        // last row are not shown.
        var list = HomeViews.Account?._taskList ?? [];
        for (int i = 0; i < taskElement.Length; i++)
        {
            var row = taskElement[i];
            if (row == null)
            {
                continue;
            }

            row.Index = i;
            // With two tasks and three rows, rows 0 and 1 are shown and refreshed while row 2 is
            // switched off, keeping its old texts unseen.
            bool has = i < list.Count && list[i] != null;
            row.GameObject.SetActive(has);
            if (has)
            {
                row.Refresh(list[i]);
            }
        }
    }

    public void RefreshTime()
    {
        if (refreTime != null)
        {
            string left = Tasks?.RefreshTime() ?? string.Empty;
            string format = L10n.Table["tasks_refresh_in"];
            // A text with "{0}" gets the time put in its place; one without it gets the time
            // appended, so "Next in" and "05:00" give "Next in 05:00".
            refreTime.Text = format.Contains("{0}", StringComparison.Ordinal) ? UITaskElement.SafeFormat(format, left) : format + " " + left;
        }
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        RefreshTime();
    }

    public bool RefreshAllTasks(EventArgs args)
    {
        ShowCurrentShards();
        ShowTasks();
        return false;
    }

    public bool OnEscapeKey(EventArgs args)
    {
        // A hidden board leaves the key alone and returns false; true is returned only when the
        // board acts on it.
        if (!GameObject.ActiveInHierarchy)
        {
            return false;
        }

        Close();
        return true;
    }

    /// <summary>Plays "fadeout"; its end closes the board.</summary>
    public void Close()
    {
        if (_closing)
        {
            return;
        }

        // Set before playing, so a second Close during the fade does not restart it. Init clears
        // it when the board is opened again.
        _closing = true;
        // If there is no animator, no clip, or the clip will not play, no end event can be
        // expected, so the board is closed at once.
        if (_animator == null || _animator.GetClip(UIAnimations.FadeOut) == null || !_animator.Play(UIAnimations.FadeOut))
        {
            OnCloseAnimationFinished();
        }
    }

    /// <summary>
    /// Reached from the end of the fade-out or straight from Close. Without a UI manager the object
    /// is destroyed directly.
    /// </summary>
    public void OnCloseAnimationFinished()
    {
        var manager = UIManager.Instance;
        if (manager != null)
        {
            manager.CloseUI(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    private void OnClipEnded(string clip)
    {
        // The end of the fade-in arrives here too and must not close the board.
        if (clip == UIAnimations.FadeOut)
        {
            OnCloseAnimationFinished();
        }
    }
}

/// <summary>One row of the task board: the task, its target and reward, its difficulty, its fee and the start button.</summary>
public class UITaskElement : BehaviourEx
{
    public string nTaskId = string.Empty;
    public TextLabel tTaskType;
    public TextLabel tTargetName;
    public TextLabel tTargetCount;
    public TextLabel tRewardCount;
    public TextLabel tShardCount;
    public Image rTargetPic;
    public Image rRewardShards;
    public Image rShardPic;
    public GameObject gRewardCoin;
    /// <summary>
    /// gStars and gUnStars are the lit and unlit halves of the difficulty display and are switched
    /// as opposites by position.
    /// </summary>
    public GameObject[] gStars = [];
    public GameObject[] gUnStars = [];
    public TextLabel tDes;
    public GameObject gSealPic;
    public Button bGobtn;
    public AnimationPlayer ClonseAnim;

    public string TaskKey => nTaskId;

    /// <summary>The row's place on the board (the index its start button passes).</summary>
    public int Index { get; set; }

    private static TasksManager Tasks => GameManager.Instance?.TasksManager ?? TasksManager.Instance;

    public void Refresh(TaskStruct taskInfo)
    {
        if (taskInfo == null)
        {
            return;
        }

        nTaskId = taskInfo.taskKey;
        var row = DataLookup.GetDataByKey<TaskItemInfo>(taskInfo.taskKey);
        var level = DataLookup.GetDataByKey<TaskLevelItemInfo>(taskInfo.taskLevelKey);
        // Both data rows are needed. If either is missing, the error is logged and the texts and
        // pictures stay as they were.
        if (row == null || level == null)
        {
            Log.Error("can not get task info of {0}", taskInfo);
            return;
        }

        var t = L10n.Table;
        SetText(tTaskType, t[row.questName ?? string.Empty]);
        TaskIcons.ShowTarget(rTargetPic, row);
        string target = t[row.targetIds ?? string.Empty];
        SetText(tTargetName, target);
        SetText(tTargetCount, "x" + row.targetCount.ToString(CultureInfo.InvariantCulture));

        ShowReward(row, level, rRewardShards, gRewardCoin, tRewardCount, true);

        // With a difficulty of 2 and three places, lit stars 0 and 1 are on, and in the next loop
        // only unlit star 2 is on.
        for (int k = 0; k < gStars.Length; k++)
        {
            gStars[k]?.SetActive(k < taskInfo.diff);
        }

        for (int k = 0; k < gUnStars.Length; k++)
        {
            gUnStars[k]?.SetActive(k >= taskInfo.diff);
        }

        string des = t[row.questDes ?? string.Empty];
        // The description may use "{0}" for the target's name and "{1}" for its count.
        SetText(tDes, SafeFormat(des, target, row.targetCount));
        TaskIcons.Show(rShardPic, TaskIcons.ShardIcon(level.shardType));
        SetText(tShardCount, level.shardCount.ToString(CultureInfo.InvariantCulture));

        gSealPic?.SetActive(taskInfo.IsFinish);
        if (bGobtn != null)
        {
            int held = HomeViews.Account?.GetShardCount(level.shardType) ?? 0;
            // A finished task cannot be started again. Otherwise the shards held must cover the
            // fee: holding 2 against a fee of 3 disables the button. No account counts as holding
            // 0.
            bGobtn.Interactable = !taskInfo.IsFinish && held >= level.shardCount;
        }
    }

    /// <summary>Shows a task's reward: shards (the shard picture) or coins (the coin object), and its amount.</summary>
    internal static void ShowReward(TaskItemInfo row, TaskLevelItemInfo level, Image shardPic, GameObject coin, TextLabel count, bool showCount)
    {
        var rewards = level.reward ?? [];
        switch (row.rewardType)
        {
            case RewardType.Shards:
                shardPic?.GameObject.SetActive(true);
                coin?.SetActive(false);
                // The picture comes from the fixed entry 1 of the rewards; with fewer than two
                // entries the image keeps what it has.
                TaskIcons.Show(shardPic, rewards.Length > 1 ? TaskIcons.ShardIcon(rewards[1].key) : null);
                break;
            case RewardType.Coin:
                shardPic?.GameObject.SetActive(false);
                coin?.SetActive(true);
                break;
            default:
                Log.Error("tasks parm is wrong");
                break;
        }

        // The reward type's numeric value is also the index of its amount in the reward array, so
        // renumbering the enum changes which amount is shown. An index outside the array shows 0.
        int i = (int)row.rewardType;
        if (showCount)
        {
            SetText(count, (i >= 0 && i < rewards.Length ? rewards[i].val : 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// A malformed text, or one asking for an argument that is not passed, comes back unformatted
    /// instead of breaking the screen. The format itself must not be null.
    /// </summary>
    internal static string SafeFormat(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    internal static void SetText(TextLabel label, string text)
    {
        if (label != null)
        {
            label.Text = text ?? string.Empty;
        }
    }

    /// <summary>The start button: the fee is taken and the task dungeon entered.</summary>
    public void GoBtnClick(int index)
    {
        // The index must be the row's place in the task list, as set by ShowTasks. The board fades
        // out only once StartTask has succeeded; otherwise it stays open and unchanged.
        var tasks = Tasks;
        var task = tasks?.GetTaskStructByIndex(index);
        if (task == null || !tasks.StartTask(task))
        {
            return;
        }

        ClonseAnim?.Play(UIAnimations.FadeOut);
    }
}
