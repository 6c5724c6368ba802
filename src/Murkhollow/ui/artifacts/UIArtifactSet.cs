/*
 * Runs the artifact book, which shows one artifact set at a time with its artifacts, its shards
 * and a text area for an artifact's or the hero's story. DisplayArtifactPage is the centre: it
 * redraws the page from the game data and the player's account and drops the selection, and the
 * arrows, shard use and sale all end in it. Using or selling shards is only an event sent through
 * GameEventDispatcher; no count is changed here. Init subscribes to the clip end and the events,
 * and Release undoes both.
 */
using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The artifact book: one artifact set per page, its artifacts with their shard progress, the set's shards to
/// put in (or, once the set is complete, to sell), the artifacts' stories revealed as they fill and the set
/// hero's story once the hero is unlocked.
/// </summary>
public class UIArtifactSet : BehaviourEx
{
    public const string UIName = "artifactset";

    public AnimationPlayer animator;
    public TextLabel artifactSetName;
    public Button leftArrow;
    public Button rightArrow;
    public Image[] shardImages = [];
    public GameObject tileButtonObj;
    public Button tileButton;
    public TextLabel tileInfo;
    public GameObject exchangeButtonObj;
    public Button exchangeButton;
    public TextLabel exchangeCoinCnt;
    public TextLabel exchangeShardCnt;
    public TextLabel clueTitle;
    public TextLabel clue;
    public GameObject heroSelected;
    /// <summary>
    /// Starts empty so that loops over it work before slots are assigned; a slot may still be null,
    /// so each use checks for it.
    /// </summary>
    public UIArtifactItem[] items = [];
    /// <summary>
    /// Both groups are indexed by artifact set id, so entry 2 belongs to set 2. Only the shown
    /// set's entry is switched on, in one group or the other.
    /// </summary>
    public GameObject[] lockedCharacters = [];
    public GameObject[] unlockedCharacters = [];
    public GameObject exchangeObj;
    public TextLabel exchangeText;

    public int _artifactSetId;
    /// <summary>
    /// A slot index into items, not an artifact id. It is -1 while no artifact is chosen, also when
    /// the hero is highlighted instead.
    /// </summary>
    public int _selected = -1;

    /// <summary>
    /// Passed by reference to UIFade.Close and read again when a clip ends, so that the end of the
    /// fade-in is not taken for the end of a close.
    /// </summary>
    private bool _closing;
    /// <summary>
    /// True while the three event handlers are registered; keeps a second Init without a Release
    /// from registering them twice.
    /// </summary>
    private bool _registered;

    public int ArtifactSetId => _artifactSetId;

    public int Selected => _selected;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Cleared on every Init so that an object used again after a close can be closed again.
        _closing = false;
        animator ??= GetComponent<AnimationPlayer>();
        UIFade.Listen(animator, OnClipEnded);

        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            events.Register(EventNames.EscapeKey, OnEscapeKey, 200);
            events.Register(EventNames.TutorialUseShard, OnTutorialUseShard, 200);
            events.Register(EventNames.LanguageChanged, OnLanguageChanged, 300);
            _registered = true;
        }

        animator?.Play(UIAnimations.FadeIn);
        // The book opens on the first set each time, whatever page it showed before.
        DisplayArtifactPage(0);
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (_registered && events != null)
        {
            events.Unregister(EventNames.EscapeKey, OnEscapeKey);
            events.Unregister(EventNames.TutorialUseShard, OnTutorialUseShard);
            events.Unregister(EventNames.LanguageChanged, OnLanguageChanged);
        }

        // Cleared even when the dispatcher is already gone, so that the next Init registers again.
        _registered = false;
        UIFade.StopListening(animator, OnClipEnded);

        base.Release();
    }

    /// <summary>
    /// Set ids run from 0 to SetCount - 1. Without a data manager the count is 0, which hides the
    /// right arrow and stops OnClickRight.
    /// </summary>
    private static int SetCount => DataManager.Instance?.ArtifactSetCount ?? 0;

    private static Account4 Account => PlayerManager.Instance?.Account;

    /// <summary>
    /// Redraws everything for one set. The id is not range-checked here, since the arrow handlers
    /// do that; an id without data gives an empty page. The selection, the story texts and an open
    /// sale dialog are reset first, so a caller that wants to keep them must save them before the
    /// call.
    /// </summary>
    public void DisplayArtifactPage(int artifactSetId)
    {
        _artifactSetId = artifactSetId;
        _selected = -1;
        heroSelected?.SetActive(false);
        exchangeObj?.SetActive(false);
        leftArrow?.GameObject.SetActive(artifactSetId > 0);
        rightArrow?.GameObject.SetActive(artifactSetId < SetCount - 1);
        SetText(clueTitle, string.Empty);
        SetText(clue, string.Empty);

        var set = DataLookup.GetData<ArtifactSetInfo>(artifactSetId);
        var account = Account;
        string[] artifacts = set?.artifacts ?? [];
        // Becomes true as soon as one artifact lacks shards, and decides between the use and the
        // sell button and between the locked and the unlocked hero. Without an account each record
        // counts as 0.
        bool unfinished = false;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item == null)
            {
                continue;
            }

            // A slot past the set's list, or one whose key has no data, is cleared and hidden, and
            // does not make the set unfinished.
            var artifact = i < artifacts.Length ? DataLookup.GetDataByKey<ArtifactInfo>(artifacts[i]) : null;
            if (artifact == null)
            {
                item.Clear();
                item.GameObject.SetActive(false);
                continue;
            }

            item.GameObject.SetActive(true);
            int count = account?.GetArtifactRecord(artifact.key) ?? 0;
            item.Refresh(artifact.id, artifact.shardRequired, count);
            if (count < artifact.shardRequired)
            {
                unfinished = true;
            }
        }

        // Artifacts beyond the page's slots still count towards the set being finished.
        for (int i = items.Length; i < artifacts.Length; i++)
        {
            var artifact = DataLookup.GetDataByKey<ArtifactInfo>(artifacts[i]);
            if (artifact != null && (account?.GetArtifactRecord(artifact.key) ?? 0) < artifact.shardRequired)
            {
                unfinished = true;
            }
        }

        var shard = set == null ? null : DataLookup.GetData<ShardInfo>(set.shard);
        // The player's stock of the set's shard, not the shards already put into artifacts. It is
        // 0 without a shard or an account, which disables whichever button is shown.
        int n = shard == null ? 0 : account?.GetShardCount(shard.key) ?? 0;
        SetText(artifactSetName, set == null ? string.Empty : L10n.Table[set.name]);
        var shardIcon = shard == null ? null : ArtifactScreens.ShardIcon?.Invoke(shard);
        foreach (var image in shardImages ?? [])
        {
            ArtifactScreens.SetIcon(image, shardIcon);
        }

        tileButtonObj?.SetActive(unfinished);
        exchangeButtonObj?.SetActive(!unfinished);
        if (unfinished)
        {
            if (tileButton != null)
            {
                tileButton.Interactable = n > 0;
            }

            SetText(tileInfo, Num(n));
        }
        else
        {
            if (exchangeButton != null)
            {
                exchangeButton.Interactable = n > 0;
            }

            // The coins for selling the whole stock: 7 shards at a price of 20 show 140.
            SetText(exchangeCoinCnt, Num(n * (shard?.price ?? 0)));
            SetText(exchangeShardCnt, Num(n));
        }

        // Runs to the longer of the two groups; Show checks the index against each one, so they
        // may differ in length.
        for (int i = 0; i < Math.Max(lockedCharacters?.Length ?? 0, unlockedCharacters?.Length ?? 0); i++)
        {
            bool shown = i == artifactSetId;
            Show(lockedCharacters, i, shown && unfinished);
            Show(unlockedCharacters, i, shown && !unfinished);
        }
    }

    /// <summary>Highlights an artifact and shows its title and as much of its story as its shards have revealed.</summary>
    public void ClickItem(int index)
    {
        if (index < 0 || index >= items.Length || items[index] == null)
        {
            return;
        }

        for (int i = 0; i < items.Length; i++)
        {
            // Each slot is told its state, so the old highlight goes as the new one comes.
            items[i]?.Select(i == index);
        }

        _selected = index;
        heroSelected?.SetActive(false);
        var item = items[index];
        var artifact = DataLookup.GetData<ArtifactInfo>(item.ArtifactId);
        // Without artifact data the texts are blanked, yet the slot stays selected and
        // highlighted.
        if (artifact == null)
        {
            SetText(clueTitle, string.Empty);
            SetText(clue, string.Empty);
            return;
        }

        SetText(clueTitle, L10n.Table[artifact.title]);
        SetText(clue, RevealStory(L10n.Table[artifact.story], item.Progress));
    }

    /// <summary>The first part of a story in proportion to <paramref name="progress"/>, the rest as "?".</summary>
    public static string RevealStory(string story, float progress)
    {
        story ??= string.Empty;
        int length = story.Length;
        // Clamping keeps the substring length within the story and the count of question marks
        // from going negative. A story of 200 letters at progress 0.25 shows the first 50 and then
        // 150 question marks.
        float p = Math.Clamp(progress, 0f, 1f);
        int shown = Math.Min(length, (int)MathF.Floor(p * length));
        int hidden = Math.Max(0, (int)((1f - p) * length));
        return story.Substring(0, shown) + new string('?', hidden);
    }

    public void OnClickLeft()
    {
        if (_artifactSetId > 0)
        {
            DisplayArtifactPage(_artifactSetId - 1);
        }
    }

    public void OnClickRight()
    {
        if (_artifactSetId < SetCount - 1)
        {
            DisplayArtifactPage(_artifactSetId + 1);
        }
    }

    /// <summary>Puts one of the set's shards into a random unfinished artifact of the set.</summary>
    public void OnClickShard()
    {
        GameEventDispatcher.Instance?.Call(EventNames.UseShard, new EventArgs2Int(_artifactSetId, 1));
        // Redraws from the account after the event call, so the counts, the buttons and the hero's
        // state are read anew.
        DisplayArtifactPage(_artifactSetId);
    }

    /// <summary>The tutorial's use-shard step: a shard of the named kind goes in.</summary>
    public bool OnTutorialUseShard(EventArgs args)
    {
        int shard = DataLookup.GetId<ShardInfo>(args.Str(0));
        GameEventDispatcher.Instance?.Call(EventNames.UseShard, new EventArgs2Int(shard, 1));
        DisplayArtifactPage(_artifactSetId);
        return false;
    }

    /// <summary>Asks whether to sell the set's shards.</summary>
    public void OnClickExchange()
    {
        var set = DataLookup.GetData<ArtifactSetInfo>(_artifactSetId);
        var shard = set == null ? null : DataLookup.GetData<ShardInfo>(set.shard);
        string format = L10n.Table[ArtifactScreens.ExchangeTextKey];
        string text;
        try
        {
            // The amounts are taken from the labels the page last filled, so the question names
            // the same figures the player sees on the button.
            text = string.Format(CultureInfo.CurrentCulture, format, exchangeShardCnt?.Text ?? "0", shard == null ? string.Empty : L10n.Table[shard.name], exchangeCoinCnt?.Text ?? "0");
        }
        catch (FormatException)
        {
            text = format;
        }

        SetText(exchangeText, text);
        ShowExchangeDialog(1);
    }

    public void ShowExchangeDialog(int val) => exchangeObj?.SetActive(val > 0);

    /// <summary>Sells every shard of the set's kind.</summary>
    public void ShardToCion()
    {
        var set = DataLookup.GetData<ArtifactSetInfo>(_artifactSetId);
        if (set != null)
        {
            GameEventDispatcher.Instance?.Call(EventNames.ExchangeShard, new EventArgs1Int(set.shard));
        }

        // Besides reading the counts again, the redraw hides the sale dialog.
        DisplayArtifactPage(_artifactSetId);
    }

    /// <summary>The set's hero: the story once the hero is unlocked, question marks until then.</summary>
    public void ClickeHero()
    {
        var set = DataLookup.GetData<ArtifactSetInfo>(_artifactSetId);
        var hero = set == null ? null : DataLookup.GetData<HeroInfo>(set.player);
        SetText(clueTitle, hero == null ? string.Empty : L10n.Table[hero.name]);
        string story = hero == null ? string.Empty : L10n.Table[hero.story];
        var account = Account;
        // The hero counts as unlocked only when the account lists the set's key; full artifacts
        // alone are not enough here.
        bool unlocked = set != null && account?._unlockedArtifactSet != null && account._unlockedArtifactSet.Contains(set.key);
        // The mask has one question mark per letter, so a locked story still shows its length.
        SetText(clue, unlocked ? story : new string('?', story.Length));
        foreach (var item in items)
        {
            item?.Select(false);
        }

        _selected = -1;
        heroSelected?.SetActive(true);
    }

    public void Close() => UIFade.Close(ref _closing, animator, OnCloseAnimationFinished);

    public void OnCloseAnimationFinished()
    {
        // The slots are cleared before the UI manager is asked to close the object.
        foreach (var item in items)
        {
            item?.Clear();
        }

        UIFade.CloseUI(GameObject, onlyWhenOpen: true);
    }

    public bool OnEscapeKey(EventArgs args)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return false;
        }

        // An open sale dialog takes the first press and the book stays; the next press closes the
        // book.
        if (exchangeObj != null && exchangeObj.ActiveSelf)
        {
            ShowExchangeDialog(0);
            return true;
        }

        Close();
        return true;
    }

    private bool OnLanguageChanged(EventArgs args)
    {
        // Both values must be read before the redraw, which sets the selection to -1 and hides the
        // hero's highlight. The click handlers then write the story again in the new language.
        int selected = _selected;
        bool hero = heroSelected != null && heroSelected.ActiveSelf;
        DisplayArtifactPage(_artifactSetId);
        if (hero)
        {
            ClickeHero();
        }
        else if (selected >= 0)
        {
            ClickItem(selected);
        }

        return false;
    }

    private void OnClipEnded(string clip) => UIFade.ClipEnded(clip, _closing, OnCloseAnimationFinished);

    private static void Show(GameObject[] group, int index, bool shown)
    {
        if (group != null && index < group.Length && group[index] != null)
        {
            group[index].SetActive(shown);
        }
    }

    private static void SetText(TextLabel label, string text)
    {
        if (label != null)
        {
            label.Text = text ?? string.Empty;
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
