using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The hero select ("Heroes"): every hero, locked until its artifact set is complete, with a mark on the newly unlocked.</summary>
public class UIHeroSelect : UIPanel
{
    public UIHeroItem[] _heroList = [];
    public Button _btn;
    public TextLabel _name;
    public TextLabel _desc;
    public UIHeroItem _selected;

    public UIHeroItem Selected => _selected;

    /// <summary>Artifact set ids (decimal) stored in "UnLockNewHero" as "|3|5".</summary>
    public static List<int> ReadNewHeroList()
    {
        var ids = new List<int>();
        string stored = PlayerPrefs.GetString(GameConstant.UnLockNewHero, string.Empty);
        foreach (var part in stored.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var account = HomeViews.Account;
        int hero = PlayerManager.Instance?.HeroId ?? 0;
        foreach (var item in _heroList)
        {
            item.parent = this;
            item.Deselect();
            item.SetTipActive(false);
        }

        var newIds = ReadNewHeroList();
        _selected = null;
        if (_heroList.Length > 0)
        {
            ClickHeroItem(_heroList[0]);
        }

        foreach (var item in _heroList)
        {
            if (string.IsNullOrEmpty(item.artifactSet))
            {
                item.SetLocked(false);
                continue;
            }

            var set = DataLookup.GetDataByKey<ArtifactSetInfo>(item.artifactSet);
            item.SetLocked(account == null || !account._unlockedArtifactSet.Contains(item.artifactSet));
            if (set != null && set.player == hero)
            {
                ClickHeroItem(item);
            }

            int setId = DataLookup.GetId<ArtifactSetInfo>(item.artifactSet);
            item.SetTipActive(setId >= 0 && newIds.Contains(setId));
        }

        // The selection was made before the locks were known: show it again with its lock.
        if (_selected != null)
        {
            ClickHeroItem(_selected);
        }
    }

    /// <summary>The hero id an item stands for: its set's hero, or hero 0 without a set.</summary>
    public static int HeroOf(UIHeroItem item) =>
        string.IsNullOrEmpty(item?.artifactSet) ? 0 : DataLookup.GetDataByKey<ArtifactSetInfo>(item.artifactSet)?.player ?? 0;

    public void ClickHeroItem(UIHeroItem item)
    {
        if (item == null)
        {
            return;
        }

        if (_selected != null && _selected != item)
        {
            _selected.Deselect();
        }

        _selected = item;
        item.Select();
        if (_btn != null)
        {
            _btn.GameObject.SetActive(true);
            _btn.Interactable = !item.IsLocked;
        }

        var hero = DataLookup.GetData<HeroInfo>(HeroOf(item));
        if (_name != null)
        {
            _name.Text = L10n.Table[hero?.name ?? string.Empty];
        }

        if (_desc != null)
        {
            _desc.Text = L10n.Table[hero?.desc ?? string.Empty];
        }
    }

    /// <summary>The confirm button: the selected hero goes on the next run.</summary>
    public void ChangeHero()
    {
        if (_selected == null || _selected.IsLocked)
        {
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.ChangeHero, new EventArgs1Int(HeroOf(_selected)));
        Close();
    }
}

/// <summary>One hero of the hero select.</summary>
public class UIHeroItem : BehaviourEx
{
    public UIHeroSelect parent;
    public GameObject selected;
    public GameObject unlocked;
    public GameObject locked;
    public GameObject detail_locked;
    public GameObject detail_unlocked;
    public GameObject warning_tip;

    /// <summary>Key of the artifact set whose completion unlocks this hero; empty for the first hero.</summary>
    public string artifactSet = string.Empty;

    public bool _locked;

    public bool IsLocked => _locked;

    public bool IsSelected { get; private set; }

    public bool TipShown => warning_tip != null && warning_tip.ActiveSelf;

    public void Select()
    {
        IsSelected = true;
        selected?.SetActive(true);
        detail_locked?.SetActive(_locked);
        detail_unlocked?.SetActive(!_locked);
    }

    public void Deselect()
    {
        IsSelected = false;
        selected?.SetActive(false);
        detail_locked?.SetActive(false);
        detail_unlocked?.SetActive(false);
    }

    public void SetLocked(bool isLocked)
    {
        _locked = isLocked;
        locked?.SetActive(isLocked);
        unlocked?.SetActive(!isLocked);
    }

    public void SetTipActive(bool shown) => warning_tip?.SetActive(shown);

    /// <summary>Selects this hero; a new hero's mark is dropped from the stored list (the home mark goes when none is left).</summary>
    public void OnClick()
    {
        parent?.ClickHeroItem(this);
        if (!TipShown)
        {
            return;
        }

        int setId = DataLookup.GetId<ArtifactSetInfo>(artifactSet);
        var rest = UIHeroSelect.ReadNewHeroList().Where(id => id != setId).ToList();
        string stored = string.Concat(rest.Select(id => "|" + id.ToString(CultureInfo.InvariantCulture)));
        if (rest.Count == 0)
        {
            GameEventDispatcher.Instance?.Call(EventNames.HideCallWarning, new EventArgs());
        }

        PlayerPrefs.SetString(GameConstant.UnLockNewHero, stored);
        PlayerPrefs.Save();
        SetTipActive(false);
    }
}
