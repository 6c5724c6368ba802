/*
 * Holds a card in two forms: CardItem is the row as stored in content, and CardInfo is the record
 * built from it. GetInfo copies the plain texts and flags, and passes each named step through
 * ReadAction to get its argument record. ReadResults then joins the result steps with the dialog
 * texts, which the row keeps in separate arrays. CardList is the table of the rows.
 */
namespace Murkhollow;

/// <summary>The face-down content of a tile: its condition, its results and the dialogs around them.</summary>
[Serializable]
public class CardItem : DataItem
{
    public string _title = "";
    public string _modelPath = "";
    public string _desc = "";
    public bool _noCost;
    public bool _conditionRemain;
    public string _openSfx = "";
    public string _closeSfx = "";
    /// <summary>
    /// A fresh row has a condition with an empty action, which GetInfo reads as the step "True".
    /// </summary>
    public ActionRecord _condition = new();
    public ActionRecord[] _onFlip = [];
    public ActionRecord[] _onSuccess = [];
    public ActionRecord[] _onFail = [];
    public string _dialog = "";
    public string _dialogDesc = "";
    public string _succDialog = "";
    public string _succDialogDesc = "";
    public string _failDialog = "";
    public string _failDialogDesc = "";
    /// <summary>
    /// This and the next array run parallel to _onSuccess: entry i belongs to step i, so inserting
    /// or removing a step means shifting both.
    /// </summary>
    public string[] _succActionDialogs = [];
    public string[] _succActionDialogDescs = [];
    /// <summary>
    /// Parallel to _onFail in the same way.
    /// </summary>
    public string[] _failActionDialogs = [];
    public string[] _failActionDialogDescs = [];

    /// <summary>The argument record of any step of the general name table, or null with the reader's message.</summary>
    public static EventArgs ReadAction(string name, string[] parameters) =>
        ActionReaders.Checked(GameAction.ReadAction(name, parameters), name, parameters);

    public override DataItemInfo GetInfo()
    {
        var info = new CardInfo
        {
            name = _title,
            model = _modelPath,
            desc = _desc,
            noCost = _noCost,
            condRemain = _conditionRemain,
            openSfx = _openSfx,
            closeSfx = _closeSfx,
        };

        string condName = string.IsNullOrEmpty(_condition?.action) ? "True" : _condition.action;
        // A name the reader does not know logs an error and leaves null arguments, but the
        // condition is still set under its name.
        info.cond = new EventInfo(condName, ReadAction(condName, _condition?.parameters));
        info.flipActions = ActionReaders.ReadAll(_onFlip, ReadAction);
        info.succActions = ReadResults(_onSuccess, _succActionDialogs, _succActionDialogDescs);
        info.failActions = ReadResults(_onFail, _failActionDialogs, _failActionDialogDescs);
        info.dialog = _dialog;
        info.dialogDesc = _dialogDesc;
        info.succDialog = _succDialog;
        info.succDialogDesc = _succDialogDesc;
        info.failDialog = _failDialog;
        info.failDialogDesc = _failDialogDesc;
        return info;
    }

    private static CardInfo.CardAction[] ReadResults(ActionRecord[] actions, string[] dialogs, string[] contents)
    {
        // The step count decides the result's length. With three steps and one dialog, steps 1 and
        // 2 get an empty dialog, and dialogs beyond the last step are dropped.
        var read = ActionReaders.ReadAll(actions, ReadAction);
        var results = new CardInfo.CardAction[read.Length];
        for (int i = 0; i < read.Length; i++)
        {
            results[i] = new CardInfo.CardAction
            {
                action = read[i],
                dialog = ActionReaders.At(dialogs, i),
                content = ActionReaders.At(contents, i),
            };
        }

        return results;
    }
}

public class CardInfo : DataItemInfo
{
    /// <summary>One result step with the dialog shown for it (empty: none) and that dialog's text key.</summary>
    public class CardAction
    {
        public EventInfo action;
        public string dialog;
        public string content;
    }

    public string name;
    public string model;
    public string desc;
    public bool noCost;
    public bool condRemain;
    public string openSfx;
    public string closeSfx;
    public EventInfo cond;
    public EventInfo[] flipActions;
    public CardAction[] succActions;
    public CardAction[] failActions;
    public string dialog;
    public string dialogDesc;
    public string succDialog;
    public string succDialogDesc;
    public string failDialog;
    public string failDialogDesc;
}

public class CardList : DataListObject<CardItem>
{
    /// <summary>
    /// Names the runtime record and not the row class, because references between tables are looked
    /// up by this name.
    /// </summary>
    public override string GetClassName() => nameof(CardInfo);
}
