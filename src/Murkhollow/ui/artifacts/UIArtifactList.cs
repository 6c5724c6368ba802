/*
 * Runs the dialog that chooses an artifact for a room. Init fades it in and registers for events,
 * Setup then fills in the current artifact and the choices, and each UIArtifactElement shows one
 * of them. Taps do not change the room directly: they raise EquipArtifact with floor, cell and
 * artifact id, where -1 takes the artifact down. The list hears the same event and closes, and its
 * elements are cleared only after the fade-out.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The artifact choice of a clean room ("select_artifact"): the finished artifacts not shown elsewhere, and the
/// room's current artifact with a button to take it down. Any placement closes the list.
/// </summary>
public class UIArtifactList : UIList, IArtifactSelectSetup
{
    public const string UIName = "select_artifact";

    public AnimationPlayer animator;
    /// <summary>
    /// Holds the whole group of title, picture and button for the current artifact, as built by
    /// ArtifactScreens.
    /// </summary>
    public GameObject _unequipButton;
    public UIArtifactElement _unequipElement;
    public int _floor = -1;
    public int _cell = -1;

    /// <summary>Shown while the list has no choice to offer.</summary>
    public GameObject emptyNote;

    private bool _closing;
    private bool _registered;

    public int Floor => _floor;

    public int Cell => _cell;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Reset here because the same object may be opened again after a close.
        _closing = false;
        animator ??= GetComponent<AnimationPlayer>();
        // Listening starts before the clip is played, so its end cannot be missed.
        UIFade.Listen(animator, OnClipEnded);
        animator?.Play(UIAnimations.FadeIn);

        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            events.Register(EventNames.EquipArtifact, OnEquipArtifact, 200);
            events.Register(EventNames.EscapeKey, OnEscapeKey, 200);
            _registered = true;
        }

        // The list has no choices before Setup, so the note starts visible; SetUnequipEnable and
        // AddElement update it from then on.
        emptyNote?.SetActive(true);
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (_registered && events != null)
        {
            events.Unregister(EventNames.EquipArtifact, OnEquipArtifact);
            events.Unregister(EventNames.EscapeKey, OnEscapeKey);
        }

        // Cleared even when the dispatcher is already gone, so a later Init registers again.
        _registered = false;
        UIFade.StopListening(animator, OnClipEnded);

        base.Release();
    }

    /// <summary>Fills a list for a room: the artifact standing there (may be null) and the complete, unplaced ones.</summary>
    public void Setup(int floor, int cell, Account.ArtifactRecord current, IReadOnlyList<Account.ArtifactRecord> choices)
    {
        // Records are matched to artifact data by key. No record, or a key without data, both
        // count as an empty room and hide the take-down group.
        var currentInfo = current?.artifact == null ? null : DataLookup.GetDataByKey<ArtifactInfo>(current.artifact.key);
        SetUnequipEnable(floor, cell, currentInfo, currentInfo != null);
        foreach (var record in choices ?? [])
        {
            var info = record?.artifact == null ? null : DataLookup.GetDataByKey<ArtifactInfo>(record.artifact.key);
            // Null records and keys without data are skipped, so they produce no blank choice.
            if (info != null)
            {
                AddElement(floor, cell, info);
            }
        }
    }

    /// <summary>
    /// Also stores the room that OnUnequip sends, so it has to be called even when there is nothing
    /// to take down.
    /// </summary>
    public void SetUnequipEnable(int floor, int cell, ArtifactInfo info, bool enable)
    {
        _floor = floor;
        _cell = cell;
        _unequipButton?.SetActive(enable);
        if (enable)
        {
            _unequipElement?.Refresh(floor, cell, info);
        }

        UpdateEmptyNote();
    }

    public void AddElement(int floor, int cell, ArtifactInfo info)
    {
        // If GetItem yields no UIArtifactElement the choice is left out, and the note below still
        // reflects the real item count.
        if (GetItem() is UIArtifactElement element)
        {
            element.Refresh(floor, cell, info);
        }

        UpdateEmptyNote();
    }

    /// <summary>Takes the room's artifact down.</summary>
    public void OnUnequip() => GameEventDispatcher.Instance?.Call(EventNames.EquipArtifact, new EventArgs3Int(_floor, _cell, -1));

    /// <summary>
    /// Tapping a choice and taking the artifact down both raise this event, so neither has to close
    /// the list itself. A placement raised elsewhere closes it too.
    /// </summary>
    public bool OnEquipArtifact(EventArgs args)
    {
        Close();
        return false;
    }

    public bool OnEscapeKey(EventArgs args) =>
        UIFade.CloseOnEscape(GameObject, Close);

    /// <summary>
    /// The flag goes in by reference so that UIFade can update it. OnClipEnded passes it back when
    /// a clip ends, so the end of the fade-in can be told from the end of the fade-out.
    /// </summary>
    public void Close() => UIFade.Close(ref _closing, animator, OnCloseAnimationFinished);

    public void OnCloseAnimationFinished()
    {
        // The elements are removed only now, so they stay visible while the dialog fades out.
        Clear();
        UIFade.CloseUI(GameObject, onlyWhenOpen: true);
    }

    /// <summary>
    /// The note needs both an empty list and a hidden take-down group. SetUnequipEnable therefore
    /// switches the group before it calls this.
    /// </summary>
    private void UpdateEmptyNote() => emptyNote?.SetActive(Items.Count == 0 && (_unequipButton == null || !_unequipButton.ActiveSelf));

    private void OnClipEnded(string clip) => UIFade.ClipEnded(clip, _closing, OnCloseAnimationFinished);
}

/// <summary>One artifact of the choice list: its picture and the icon of its main bonus.</summary>
public class UIArtifactElement : UIListElement
{
    /// <summary>The bonus kinds in icon order: Strength, Endurance, Agile, Luck, Alchemy, Blacksmith, Survival.</summary>
    public const int AttributeKinds = 7;

    public Image attribute;
    public Image texture;

    /// <summary>The seven small attribute icons (tints when there is no art), in bonus order.</summary>
    public Sprite[] attributeIcons = new Sprite[AttributeKinds];
    public Color[] attributeColors = [];
    public TextLabel attributeName;

    public int _floor = -1;
    public int _cell = -1;
    public int _artId = -1;

    private bool _registered;

    public int ArtifactId => _artId;

    /// <summary>The bonus the small icon shows: the first attribute above 0, else the first skill of at least 1, else -1.</summary>
    public static int MainBonus(ArtifactInfo info)
    {
        // Takes the first bonus that qualifies, not the largest. Player attributes 0, 0, 5, 9 give
        // 2; with no attribute above 0, skills 0, 1, 0 give 4 + 1 = 5. Reading at most 4
        // attributes and 3 skills keeps the result within the 7 bonus kinds, and null info or
        // arrays lead to -1.
        var attrs = info?.playerAttributes ?? [];
        for (int i = 0; i < Math.Min(4, attrs.Length); i++)
        {
            if (attrs[i] > 0)
            {
                return i;
            }
        }

        var skills = info?.skillAttributes ?? [];
        for (int i = 0; i < Math.Min(3, skills.Length); i++)
        {
            if (skills[i] >= 1)
            {
                return 4 + i;
            }
        }

        return -1;
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (!_registered)
        {
            GameEventDispatcher.Instance?.Register(EventNames.TutorialSelectArtifact, OnTutorialSelectArtifact, 200);
            _registered = true;
        }
    }

    public override void Release()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.TutorialSelectArtifact, OnTutorialSelectArtifact);
            _registered = false;
        }

        base.Release();
    }

    public void Refresh(int floor, int cell, ArtifactInfo info)
    {
        _floor = floor;
        _cell = cell;
        // An id of -1 marks an element without an artifact, which the tutorial handler checks for.
        _artId = info?.id ?? -1;
        ArtifactScreens.SetIcon(texture, info == null ? null : ArtifactScreens.ArtifactIcon?.Invoke(info));
        int bonus = MainBonus(info);
        if (attribute != null)
        {
            attribute.GameObject.SetActive(bonus >= 0);
            if (bonus >= 0)
            {
                // The icon array starts with empty entries, so until art is assigned the glow is
                // shown in the bonus's tint. An index beyond the tints gives white.
                var sprite = attributeIcons != null && bonus < attributeIcons.Length ? attributeIcons[bonus] : null;
                attribute.Sprite = sprite ?? UITheme.Glow;
                attribute.Color = attributeColors != null && bonus < attributeColors.Length ? attributeColors[bonus] : Color.White;
            }
        }

        if (attributeName != null)
        {
            // No range check is needed: MainBonus returns at most 6 and there are 7 keys.
            attributeName.Text = bonus >= 0 ? L10n.Table[ArtifactScreens.BonusKeys[bonus]] : string.Empty;
        }
    }

    /// <summary>Places this artifact in the room.</summary>
    public void OnClick() => GameEventDispatcher.Instance?.Call(EventNames.EquipArtifact, new EventArgs3Int(_floor, _cell, _artId));

    public bool OnTutorialSelectArtifact(EventArgs args)
    {
        if (_artId < 0)
        {
            return false;
        }

        // The tutorial always places into floor 0, cell 0, whatever room this element was
        // refreshed for.
        GameEventDispatcher.Instance?.Call(EventNames.EquipArtifact, new EventArgs3Int(0, 0, _artId));
        return true;
    }

    public override void OnFree()
    {
        base.OnFree();
        // Puts the glow back, so a freed element no longer shows the last artifact's picture.
        ArtifactScreens.SetIcon(texture, null);
    }
}
