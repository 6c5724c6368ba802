/*
 * Builds and drives a developer panel that runs cheats through CheatManager. Build lays out ten
 * type buttons, four input boards and an advertisement board, and stores the widgets in the fields
 * of the UICheat it adds to the root. A type button calls CheatTypes, which records the type in
 * _cheatType and shows the matching board; OkBtnClick later reads that same type to decide which
 * call to make and which field to parse. The tasks and advertisement boards act through their own
 * buttons instead of OK. UICheatHeyzap fills the advertisement board and keeps its video button in
 * step with the preload state.
 */
using System.Globalization;
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The developer cheat panel: a board per kind of cheat, and the advertisement test window.</summary>
public class UICheat : UIPanel
{
    public const string PanelName = "cheat";

    public GameObject boardSingle;
    public GameObject boardDouble;
    public GameObject boardTasks;
    public GameObject boardBuff;
    public GameObject heyzapWindow;
    public TextLabel tNameSingle;
    public InputField tNumSingle;
    public TextLabel tNameDouble;
    public InputField tItemId;
    public InputField tNumDouble;
    public TextLabel tTaskName;
    public InputField tHour;
    public InputField tMinute;
    public TextLabel tBuffName;
    public InputField tBuffKey;
    public TextLabel errorText;

    /// <summary>
    /// Set by CheatTypes and read by OkBtnClick. It is 0 until a type is chosen, a value OkBtnClick
    /// refuses in its default branch.
    /// </summary>
    private int _cheatType;

    public int CurrentType => _cheatType;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Choosing a type at once gives the panel a visible board and OkBtnClick a type to run.
        CheatTypes((int)CheatType.UnLockLevel);
    }

    /// <summary>
    /// Maps a type number to a board: 1 to 5 need one number, 6 and 7 an item id and a number, 8 a
    /// time, 9 a buff key, and 10 opens the advertisement window. The ranges must agree with
    /// needsNumber and the switch in OkBtnClick.
    /// </summary>
    public void CheatTypes(int type)
    {
        _cheatType = type;
        // A number without a CheatType member is shown as its digits, so the title has text either
        // way.
        string name = Enum.IsDefined((CheatType)type) ? ((CheatType)type).ToString() : type.ToString(CultureInfo.InvariantCulture);
        if (type == 1)
        {
            RefreshView("UnLock Level", true);
        }
        else if (type is >= 2 and <= 5)
        {
            RefreshView(name, true);
        }
        else if (type is 6 or 7)
        {
            RefreshView(name, false);
        }
        else if (type == 8)
        {
            RefreshTasksView(name);
        }
        else if (type == 9)
        {
            ShowBuffView(name);
        }
        else if (type == 10)
        {
            HideAll();
            heyzapWindow?.SetActive(true);
        }
        else
        {
            Log.Error("error ,try again");
        }
    }

    public void RefreshView(string name, bool isSingel)
    {
        // The boards share one spot on the panel, so the old one has to go before the new one is
        // shown.
        HideAll();
        boardSingle?.SetActive(isSingel);
        boardDouble?.SetActive(!isSingel);
        Set(tNameSingle, name);
        tNumSingle?.SetTextWithoutNotify("1");
        if (!isSingel)
        {
            Set(tNameDouble, name);
            tItemId?.SetTextWithoutNotify("Input Item ID");
            tNumDouble?.SetTextWithoutNotify("1");
        }
    }

    public void RefreshTasksView(string name)
    {
        HideAll();
        boardTasks?.SetActive(true);
        Set(tTaskName, name);
        tHour?.SetTextWithoutNotify("0");
        tMinute?.SetTextWithoutNotify("0");
    }

    public void ShowBuffView(string name)
    {
        HideAll();
        boardBuff?.SetActive(true);
        Set(tBuffName, name);
        tBuffKey?.SetTextWithoutNotify("input buff key");
    }

    public void RefreshNumBtn(int value)
    {
        if (TryNumber(tNumSingle, out int n))
        {
            // The result stops at 0: "3" with -1 gives "2", "0" with -1 stays "0", and a typed
            // "-5" with +1 becomes "0". The field needs no null check here, because TryNumber
            // fails for a missing one.
            tNumSingle.SetTextWithoutNotify(Math.Max(0, n + value).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Runs the chosen cheat; a number field that is not a whole number shows an error and runs nothing.</summary>
    public bool OkBtnClick()
    {
        // The visible board decides which number counts: types 1 to 5 show the single board, 6 and
        // 7 the double one. Types 8 to 10 ignore this choice.
        var field = boardSingle != null && boardSingle.ActiveSelf ? tNumSingle : tNumDouble;
        int n = 0;
        bool needsNumber = _cheatType is >= 1 and <= 7;
        // Types that take no number skip parsing and leave n at 0. On failure TryNumber has
        // already written the message, so returning before the clearing step below keeps it on
        // screen.
        if (needsNumber && !TryNumber(field, out n))
        {
            return false;
        }

        Set(errorText, "");
        switch (_cheatType)
        {
            case 1: CheatManager.UnLockLevel(n); break;
            case 2: CheatManager.AddCoin(n); break;
            case 3: CheatManager.AddPlayerHP(n); break;
            case 4: CheatManager.AddPlayerDamage(n); break;
            case 5: CheatManager.AddPlayerDefense(n); break;
            case 6: CheatManager.AddChip(tItemId?.Text, n); break;
            case 7: CheatManager.AddItem(tItemId?.Text, n); break;
            // The tasks board works through its "Set time" and "Refresh now" buttons, so OK has
            // nothing to run. Without this case type 8 would fall into the default branch and log
            // an error.
            case 8: break;
            case 9: CheatManager.AddDebuff(tBuffKey?.Text); break;
            default:
                Log.Error("界面有错误，重新选择试一下");
                return false;
        }

        return true;
    }

    public void RefreshTasksNow() => CheatManager.RefreshTasksNow();

    /// <summary>Sets the next task drawing to the hour and minute fields.</summary>
    public void TargetTimeToTasks()
    {
        // Parsing serves only as a check here; the texts are passed on as typed. A bad hour stops
        // the test, so its message is not replaced by one about the minute.
        if (TryNumber(tHour, out _) && TryNumber(tMinute, out _))
        {
            CheatManager.TargetTimeToTasks(tHour.Text, tMinute.Text);
        }
    }

    public void CloseUI() => Close();

    private bool TryNumber(InputField field, out int n)
    {
        // A missing field counts as empty text, which does not parse, so success also proves that
        // the field exists.
        string text = field?.Text ?? "";
        // Accepts a leading sign and surrounding spaces: " 12 " gives 12 and "-3" gives -3. Empty
        // text, "1.5" and "3000000000", which exceeds an int, fail and leave n at 0.
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n))
        {
            return true;
        }

        Set(errorText, $"\"{text}\" is not a whole number.");
        Log.Warn("cheat number {0} is not a whole number", text);
        return false;
    }

    /// <summary>
    /// Every board that shares the common spot must be listed here, or it would stay visible under
    /// the next one. The error text is left alone.
    /// </summary>
    private void HideAll()
    {
        heyzapWindow?.SetActive(false);
        boardSingle?.SetActive(false);
        boardDouble?.SetActive(false);
        boardTasks?.SetActive(false);
        boardBuff?.SetActive(false);
    }

    private static void Set(TextLabel label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>Builds the cheat panel.</summary>
    public static GameObject Build()
    {
        var size = new Vector2(900, 560);
        var (root, panel) = UITemplates.DialogFrame(PanelName, size);
        var cheat = root.GameObject.AddComponent<UICheat>();
        var p = panel.Transform;
        for (int t = 1; t <= 10; t++)
        {
            // The handler needs its own copy: a for loop has one variable for all its passes, so
            // capturing t would make each button ask for type 11.
            int type = t;
            string caption = t <= 9 ? ((CheatType)t).ToString() : "Ads";
            var b = UIFactory.CreateButton("Type" + t, p, caption, new Vector2(160, 40), null, () => cheat.CheatTypes(type));
            // Offsets run from -84 for type 1 to -480 for type 10; the step of 44 leaves 4 units
            // between buttons 40 high.
            b.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(100, -(40 + (t * 44))));
        }

        cheat.boardSingle = Board(p, "Single");
        cheat.tNameSingle = Title(cheat.boardSingle);
        cheat.tNumSingle = Field(cheat.boardSingle, "Num", 80, InputContentType.Standard);
        UIFactory.CreateButton("Minus", cheat.boardSingle.Transform, "-", new Vector2(50, 44), null, () => cheat.RefreshNumBtn(-1))
            .RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(-220, -80));
        UIFactory.CreateButton("Plus", cheat.boardSingle.Transform, "+", new Vector2(50, 44), null, () => cheat.RefreshNumBtn(1))
            .RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(220, -80));

        cheat.boardDouble = Board(p, "Double");
        cheat.tNameDouble = Title(cheat.boardDouble);
        cheat.tItemId = Field(cheat.boardDouble, "Key", 80, InputContentType.Standard);
        cheat.tNumDouble = Field(cheat.boardDouble, "Num", 140, InputContentType.Standard);

        cheat.boardTasks = Board(p, "Tasks");
        cheat.tTaskName = Title(cheat.boardTasks);
        cheat.tHour = Field(cheat.boardTasks, "Hour", 80, InputContentType.Standard);
        cheat.tMinute = Field(cheat.boardTasks, "Minute", 140, InputContentType.Standard);
        UIFactory.CreateButton("Set", cheat.boardTasks.Transform, "Set time", new Vector2(160, 44), null, cheat.TargetTimeToTasks)
            .RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(-90, -200));
        UIFactory.CreateButton("Now", cheat.boardTasks.Transform, "Refresh now", new Vector2(160, 44), null, cheat.RefreshTasksNow)
            .RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(90, -200));

        cheat.boardBuff = Board(p, "Buff");
        cheat.tBuffName = Title(cheat.boardBuff);
        cheat.tBuffKey = Field(cheat.boardBuff, "Key", 80, InputContentType.Standard);

        var ads = Board(p, "Heyzap");
        ads.AddComponent<UICheatHeyzap>().Build();
        cheat.heyzapWindow = ads;

        // Placed on the panel rather than on a board, so switching boards does not hide it.
        cheat.errorText = UITemplates.PlaceText(UITheme.Text("Error", p, "", 20, UITheme.Ember), new Vector2(300, 420), new Vector2(560, 36));
        // The lambda drops the bool result, since a method returning bool cannot be passed
        // directly as an Action.
        UITemplates.AtBottom(UITheme.TextButton("Ok", p, "ids_ok", new Vector2(180, 56), () => cheat.OkBtnClick()), 100, 24);
        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_cancel", new Vector2(180, 56), cheat.CloseUI, false), 300, 24);
        return root.GameObject;
    }

    private static GameObject Board(Transform parent, string name)
    {
        var rt = UIFactory.CreateRect(name, parent, new Vector2(560, 300));
        rt.AnchorTo(TextAnchor.UpperLeft, new Vector2(300, -110));
        // Starts hidden; CheatTypes turns on the one that is wanted.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    private static TextLabel Title(GameObject board) =>
        UITemplates.PlaceText(UITheme.Text("Name", board.Transform, "", 28, UITheme.Gold), new Vector2(0, 0), new Vector2(560, 44));

    private static InputField Field(GameObject board, string name, float top, InputContentType type)
    {
        var f = UIFactory.CreateInputField(name, board.Transform, new Vector2(360, 44));
        // Callers give the distance down from the board's top as a positive number, hence the
        // minus: 80 becomes -80.
        f.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -top));
        f.ContentType = type;
        return f;
    }
}

/// <summary>The advertisement test window: its video button works only while an advertisement is preloaded.</summary>
public class UICheatHeyzap : BehaviourEx
{
    public Button _videoPlay;

    public void Build()
    {
        _videoPlay = UIFactory.CreateButton("Video", Transform, "Display video", new Vector2(240, 48), null, DisplayVideo);
        _videoPlay.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -60));
        UIFactory.CreateButton("Interstitial", Transform, "Interstitial", new Vector2(240, 48), null, DisplayIntersitital)
            .RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -120));
        UIFactory.CreateButton("Suite", Transform, "Mediation test", new Vector2(240, 48), null, ShowMediationTestSuit)
            .RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -180));
        // SandboxOn is read at each click, so repeated clicks switch it back and forth.
        UIFactory.CreateButton("Sandbox", Transform, "Sandbox ads on/off", new Vector2(240, 48), null, () => IMBAD.SetSandbox(!IMBAD.SandboxOn))
            .RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -240));
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_videoPlay != null)
        {
            // Polled on each update, so the button follows successPreload without an event; with
            // no IMBAD instance it is disabled.
            _videoPlay.Interactable = IMBAD.Instance?.successPreload ?? false;
        }
    }

    public void DisplayVideo()
    {
        Log.Info("DisplayVideo");
        var ad = IMBAD.Instance;
        // Checked again because this method is public and can be called without going through the
        // button.
        if (ad != null && ad.successPreload)
        {
            ad.PlayAds(ad.die_id);
        }
    }

    public void DisplayIntersitital() => Log.Info("DisplayIntersitital");

    public void ShowMediationTestSuit() => Log.Info("ShowMediationTestSui");

    public void FetchHeyzap()
    {
    }
}
