/*
 * Builds the control trees of three panels: the task board, the task result and the run result.
 * Register hands the three build methods to UITemplates under their panel names. Each one creates
 * a dialog frame, adds the panel's component to the root and stores the created controls in that
 * component's fields. Texts such as "0" or "x0" are only starting values, which the panel
 * components replace later. Positions are fixed numbers that depend on each other, so moving one
 * column or row usually means moving its neighbours too.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The task board ("tasks"), the task result ("taskresult") and the run result ("dead") templates.</summary>
public static class TaskTemplates
{
    public const string Tasks = "tasks";
    public const string TaskResult = "taskresult";
    public const string Dead = "dead";

    /// <summary>Stars a task row can light.</summary>
    public const int StarCount = 5;

    /// <summary>Shard kinds the board counts ("shard1" ...).</summary>
    public const int ShardKinds = 3;

    /// <summary>
    /// Passes the methods themselves rather than finished panels. It has to run before a panel is
    /// requested by one of these names.
    /// </summary>
    public static void Register()
    {
        UITemplates.Register(Tasks, BuildTasks);
        UITemplates.Register(TaskResult, BuildTaskResult);
        UITemplates.Register(Dead, BuildDead);
    }

    private static Sprite __star;

    /// <summary>
    /// Fetched on first use and then kept, so the ten star images of each row share one sprite and
    /// HudStyle is not touched when this class loads.
    /// </summary>
    private static Sprite Star => __star ??= HudStyle.Star;

    // ---- "tasks" ----

    private static GameObject BuildTasks()
    {
        var size = new Vector2(1060, 640);
        var (root, panel) = UITemplates.DialogFrame(Tasks, size);
        var board = root.GameObject.AddComponent<UITasks>();
        board._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var t = panel.Transform;
        // Text calls in this class that pass a text key leave out the last argument, while those
        // that pass literal text, such as "0" or an empty string, end with false. Keep to that
        // when adding labels.
        HomeTemplates.Text(t, "tasks_title", 32, UITheme.Gold, new Vector2(30, 18), new Vector2(420, 48), TextAnchor.MiddleLeft);
        HomeTemplates.CloseButton(t, board.Close);

        // The shards held, by kind, at the top right.
        board.shards = new TextLabel[ShardKinds];
        for (int i = 0; i < ShardKinds; i++)
        {
            var chip = UITheme.Frame("Shard" + i, t, new Vector2(120, 46), UITheme.ButtonDark);
            chip.RaycastTarget = false;
            // The chips are 120 wide and 130 apart, at x 520, 650 and 780. The last ends at 900,
            // which leaves the right end of the 1060 wide panel free.
            HomeTemplates.Place(chip, new Vector2(520 + i * 130, 20));
            var icon = UIFactory.CreateImage("Icon", chip.Transform, new Vector2(32, 32), UITheme.Glow, ShardTint(i));
            icon.RaycastTarget = false;
            icon.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(10, 0));
            // Shard keys count from 1 while the loop counts from 0, so chip 0 shows "shard1".
            TaskIcons.Show(icon, TaskIcons.ShardIcon("shard" + (i + 1)));

            board.shards[i] = HomeTemplates.Text(chip.Transform, "0", 24, UITheme.Parchment, new Vector2(48, 4), new Vector2(62, 38), TextAnchor.MiddleRight, false);
        }

        board.taskElement = new UITaskElement[3];
        // Rows start at y 84, 244 and 404. Each is 148 high, leaving gaps of 12, and the last ends
        // at 552, above the refresh line at 590.
        for (int i = 0; i < 3; i++)
        {
            board.taskElement[i] = TaskRow(t, i, new Vector2(24, 84 + i * 160));
        }

        board.refreTime = HomeTemplates.Text(t, "", 20, UITheme.TextDim, new Vector2(30, size.Y - 50), new Vector2(size.X - 60, 32), TextAnchor.MiddleCenter, false);
        return root.GameObject;
    }

    /// <summary>
    /// The tint for a zero-based shard kind. Index 2 and any other value fall to the last colour,
    /// so a fourth kind would look like the third until it gets its own case.
    /// </summary>
    private static Color ShardTint(int i) => i switch
    {
        0 => new Color(0.45f, 0.75f, 1f),
        1 => new Color(0.75f, 0.45f, 1f),
        _ => new Color(1f, 0.55f, 0.35f),
    };

    /// <summary>
    /// Creates one row and returns its component with the controls assigned but no task data in
    /// them. The index given here is what the start button later passes on, so it must match the
    /// row's place in the board's taskElement array.
    /// </summary>
    private static UITaskElement TaskRow(Transform board, int index, Vector2 at)
    {
        var frame = UITheme.Frame("Task" + index, board, new Vector2(1012, 148), UITheme.ButtonDark);
        frame.RaycastTarget = false;
        HomeTemplates.Place(frame, at);
        var t = frame.Transform;
        var row = frame.GameObject.AddComponent<UITaskElement>();
        row.Index = index;

        // Target: picture, name and count.
        var well = UITheme.Frame("Target", t, new Vector2(104, 104), UITheme.Panel);
        well.RaycastTarget = false;
        HomeTemplates.Place(well, new Vector2(16, 22));
        row.rTargetPic = UIFactory.CreateImage("Picture", well.Transform, new Vector2(84, 84), null, Color.White);
        row.rTargetPic.RaycastTarget = false;
        // Keeps the picture's proportions inside the square well, since target pictures need not
        // be square.
        row.rTargetPic.PreserveAspect = true;
        row.tTargetCount = HomeTemplates.Text(well.Transform, "x0", 22, UITheme.Gold, new Vector2(46, 72), new Vector2(54, 28), TextAnchor.MiddleRight, false);
        row.tTargetCount.OutlineColor = new Color(0, 0, 0, 0.9f);

        // Name, stars, target name and the description.
        row.tTaskType = HomeTemplates.Text(t, "", 26, UITheme.Gold, new Vector2(136, 12), new Vector2(330, 36), TextAnchor.MiddleLeft, false);
        row.gStars = new GameObject[StarCount];
        row.gUnStars = new GameObject[StarCount];
        // Each place gets a dim and a gold star at the same position, so a rating is shown by
        // switching objects on and off without moving anything. The five places run from x 466 to
        // 612, just short of the reward column at 628.
        for (int k = 0; k < StarCount; k++)
        {
            var pos = new Vector2(466 + k * 30, 14);
            row.gUnStars[k] = HomeTemplates.Icon(t, Star, new Vector2(26, 26), pos, new Color(0.35f, 0.3f, 0.25f)).GameObject;
            row.gStars[k] = HomeTemplates.Icon(t, Star, new Vector2(26, 26), pos, UITheme.Gold).GameObject;
        }

        row.tTargetName = HomeTemplates.Text(t, "", 20, UITheme.Parchment, new Vector2(136, 48), new Vector2(470, 28), TextAnchor.MiddleLeft, false);
        row.tDes = HomeTemplates.Text(t, "", 18, UITheme.TextDim, new Vector2(136, 78), new Vector2(470, 58), TextAnchor.UpperLeft, false);
        // The description is the row's only wrapped text; its box is 58 high, while the
        // single-line labels are sized for one line.
        row.tDes.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Reward: coins or shards, and the amount.
        HomeTemplates.Text(t, "tasks_reward", 16, UITheme.TextDim, new Vector2(628, 14), new Vector2(110, 24), TextAnchor.MiddleCenter);
        // The coin and the shard icon share one position, so only one should be active at a time.
        var coin = HomeTemplates.Icon(t, HomeLook.CoinIcon, new Vector2(48, 48), new Vector2(640, 42));
        row.gRewardCoin = coin.GameObject;
        row.rRewardShards = HomeTemplates.Icon(t, UITheme.Glow, new Vector2(48, 48), new Vector2(640, 42), ShardTint(1));
        row.tRewardCount = HomeTemplates.Text(t, "0", 24, UITheme.Gold, new Vector2(690, 50), new Vector2(56, 32), TextAnchor.MiddleLeft, false);

        // Fee: the shards it costs to start.
        HomeTemplates.Text(t, "tasks_fee", 16, UITheme.TextDim, new Vector2(758, 14), new Vector2(90, 24), TextAnchor.MiddleCenter);
        row.rShardPic = HomeTemplates.Icon(t, UITheme.Glow, new Vector2(40, 40), new Vector2(764, 46), ShardTint(0));
        row.tShardCount = HomeTemplates.Text(t, "0", 24, UITheme.Parchment, new Vector2(808, 50), new Vector2(40, 32), TextAnchor.MiddleLeft, false);

        // The start button, and the seal over a finished task.
        row.bGobtn = UITheme.TextButton("Go", t, "tasks_go", new Vector2(140, 60), () => row.GoBtnClick(row.Index));
        row.bGobtn.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-16, 0));
        var seal = UITheme.Frame("Seal", t, new Vector2(150, 66), UITheme.ButtonFace);
        // Unlike the decorative frames, the seal takes pointer input. It is larger than the
        // button, 150 by 66 against 140 by 60, so while active it covers the button and catches
        // the clicks meant for it.
        seal.RaycastTarget = true;
        seal.Color = new Color(0.45f, 0.8f, 0.4f, 0.95f);
        seal.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-11, 0));
        // The call expects radians, hence the factor: -8 degrees is about -0.14. Turning around
        // the Z axis tilts the seal within the plane of the screen.
        seal.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -8f * MathUtil.Deg2Rad);
        var done = UITheme.LocalizedText("Done", seal.Transform, "tasks_done", 26, Color.White);
        done.OutlineColor = new Color(0, 0.2f, 0, 0.8f);
        // Lets a long translation shrink from size 26 down to 12 to fit the seal.
        done.ResizeTextForBestFit = true;
        done.ResizeTextMaxSize = 26;
        done.ResizeTextMinSize = 12;
        row.gSealPic = seal.GameObject;
        // A new row starts unsealed, so the start button can be reached until the row's component
        // shows the seal.
        seal.GameObject.SetActive(false);
        return row;
    }

    // ---- "taskresult" ----

    private static GameObject BuildTaskResult()
    {
        var size = new Vector2(640, 460);
        var (root, panel) = UITemplates.DialogFrame(TaskResult, size);
        var result = root.GameObject.AddComponent<UITasksResult>();
        var t = panel.Transform;
        var glow = UIFactory.CreateImage("Stars", t, new Vector2(420, 200), UITheme.Glow, UITheme.Gold.WithAlpha(0.35f));
        glow.RaycastTarget = false;
        glow.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, 20));
        // The glow is handed over as the star effect, which UITasksResult switches together with
        // the won heading.
        result.starParticle = glow.GameObject;
        // The won and lost headings fill the same rectangle. Both exist from the start, and
        // UITasksResult.Show leaves just one of them active.
        result.succ = HomeTemplates.Text(t, "result_task_won", 38, new Color(0.45f, 0.9f, 0.4f), new Vector2(30, 24), new Vector2(size.X - 60, 56), TextAnchor.MiddleCenter).GameObject;
        result.fail = HomeTemplates.Text(t, "result_task_lost", 38, new Color(0.9f, 0.3f, 0.25f), new Vector2(30, 24), new Vector2(size.X - 60, 56), TextAnchor.MiddleCenter).GameObject;

        var well = UITheme.Frame("Target", t, new Vector2(120, 120), UITheme.ButtonDark);
        well.RaycastTarget = false;
        HomeTemplates.Place(well, new Vector2(60, 104));
        result.targetPic = UIFactory.CreateImage("Picture", well.Transform, new Vector2(96, 96), null, Color.White);
        result.targetPic.RaycastTarget = false;
        result.targetPic.PreserveAspect = true;
        HomeTemplates.Text(t, "result_target", 18, UITheme.TextDim, new Vector2(204, 106), new Vector2(370, 26), TextAnchor.MiddleLeft);
        result.targetName = HomeTemplates.Text(t, "", 26, UITheme.Parchment, new Vector2(204, 134), new Vector2(370, 36), TextAnchor.MiddleLeft, false);
        result.targetCount = HomeTemplates.Text(t, "0/0", 34, UITheme.Parchment, new Vector2(204, 176), new Vector2(370, 44), TextAnchor.MiddleLeft, false);

        HomeTemplates.Text(t, "tasks_reward", 20, UITheme.TextDim, new Vector2(60, 256), new Vector2(200, 30), TextAnchor.MiddleLeft);
        // As on the board, both reward icons lie on the same spot and the result panel picks the
        // one to show.
        result.rewardCoin = HomeTemplates.Icon(t, HomeLook.CoinIcon, new Vector2(52, 52), new Vector2(204, 246)).GameObject;
        result.rewardShards = HomeTemplates.Icon(t, UITheme.Glow, new Vector2(52, 52), new Vector2(204, 246), ShardTint(1));
        result.rewardCount = HomeTemplates.Text(t, "0", 32, UITheme.Gold, new Vector2(266, 250), new Vector2(200, 44), TextAnchor.MiddleLeft, false);
        UITemplates.AtBottom(UITheme.TextButton("Home", t, "result_return_home", new Vector2(260, 62), result.Close), 0, 30);
        return root.GameObject;
    }

    // ---- "dead" ----

    private static GameObject BuildDead()
    {
        var size = new Vector2(760, 560);
        var (root, panel) = UITemplates.DialogFrame(Dead, size);
        var result = root.GameObject.AddComponent<UIResultPanel>();
        var t = panel.Transform;
        HomeTemplates.Text(t, "result_title", 36, UITheme.Gold, new Vector2(30, 20), new Vector2(size.X - 60, 52), TextAnchor.MiddleCenter);
        // The headings line up with the columns inside the blocks: a block starts at x 60 and its
        // score field at 320, which gives 380, and its factor field at 440, which gives 500.
        // Change these numbers together with those in Block.
        HomeTemplates.Text(t, "result_score", 18, UITheme.TextDim, new Vector2(380, 80), new Vector2(110, 26), TextAnchor.MiddleRight);
        HomeTemplates.Text(t, "result_factor", 18, UITheme.TextDim, new Vector2(500, 80), new Vector2(90, 26), TextAnchor.MiddleRight);
        // These replace the empty blocks the panel creates for itself, so they must be set before
        // its Init writes the figures. The blocks are 62 apart and 54 high, and the last ends at
        // 350, above the rule at 366.
        result._floorScore = Block(t, "result_floor", 110);
        result._roomScore = Block(t, "result_rooms", 172);
        result._killScore = Block(t, "result_kills", 234);
        result._coinScore = Block(t, "result_coins", 296);

        // The width of 640 matches the score blocks, which also start at x 60.
        var rule = UIFactory.CreateImage("Rule", t, new Vector2(size.X - 120, 2), null, UITheme.GoldDim);
        rule.RaycastTarget = false;
        HomeTemplates.Place(rule, new Vector2(60, 366));
        HomeTemplates.Text(t, "result_total", 26, UITheme.Parchment, new Vector2(70, 380), new Vector2(300, 50), TextAnchor.MiddleLeft);
        // Starts at 380 like the score column and is 210 wide, so it ends at 590, the right edge
        // of the factor column.
        result._scoreSummary = HomeTemplates.Text(t, "0", 44, UITheme.Gold, new Vector2(380, 376), new Vector2(210, 58), TextAnchor.MiddleRight, false);

        UITemplates.AtBottom(UITheme.TextButton("Share", t, "home_share", new Vector2(220, 60), result.ShareBtnClick, false), -130, 30);
        result._returnHomeBtn = UITemplates.AtBottom(UITheme.TextButton("Home", t, "result_return_home", new Vector2(240, 60), result.Close), 130, 30);
        return root.GameObject;
    }

    /// <summary>
    /// Builds one line of the run result and returns its label references. The key names the frame
    /// and also selects the caption text. The numbers stay at zero until ScoreBlock.InitUI writes
    /// them.
    /// </summary>
    private static UIResultPanel.ScoreBlock Block(Transform panel, string key, float y)
    {
        var back = UITheme.Frame(key, panel, new Vector2(640, 54), UITheme.ButtonDark);
        back.RaycastTarget = false;
        HomeTemplates.Place(back, new Vector2(60, y));
        var t = back.Transform;
        HomeTemplates.Text(t, key, 24, UITheme.Parchment, new Vector2(16, 6), new Vector2(290, 42), TextAnchor.MiddleLeft);
        var block = new UIResultPanel.ScoreBlock
        {
            scoreField = HomeTemplates.Text(t, "0", 28, UITheme.Parchment, new Vector2(320, 6), new Vector2(110, 42), TextAnchor.MiddleRight, false),
            factorField = HomeTemplates.Text(t, "x0", 24, UITheme.TextDim, new Vector2(440, 6), new Vector2(90, 42), TextAnchor.MiddleRight, false),
        };
        var badge = UITheme.Frame("New", t, new Vector2(84, 34), UITheme.ButtonFace);
        badge.RaycastTarget = false;
        badge.Color = new Color(1f, 0.55f, 0.3f);
        badge.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-12, 0));
        var text = UITheme.LocalizedText("Label", badge.Transform, "result_new", 20, Color.White);
        // The badge is only 84 wide, so a longer translation may shrink from size 20 to 10.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 20;
        text.ResizeTextMinSize = 10;
        // Hidden at first; InitUI shows it when the score beats the reference.
        badge.GameObject.SetActive(false);
        block.newLabel = badge.GameObject;
        return block;
    }
}
