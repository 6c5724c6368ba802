using Murkhollow.Engine;

namespace Murkhollow;

// What the run controller asks of the managers around it. Each manager that takes part in a run answers one of
// these narrow views; a view that is not set behaves as if that manager had nothing to say.

/// <summary>The profile's answers for building a run, and the hand-over of its results.</summary>
public interface IRunProfile
{
    Character GetCharacter();

    /// <summary>Strength, Endurance, Agile, Luck.</summary>
    int[] GetAttribute();

    /// <summary>Alchemy, Blacksmith, Survival.</summary>
    int[] GetSkillAttribute();

    /// <summary>key = light capacity, val = starting light.</summary>
    IntIntPair GetLightSettings();

    float GetPlayerAttributeUpgrade(PlayerAttr attr);

    /// <summary>Item ids the hero starts with, one of each.</summary>
    int[] GetInitInventory();

    /// <summary>The account's level of a recipe key (0 when never upgraded).</summary>
    int RecipeLevel(string recipeKey);

    /// <summary>The suit level of the coming run.</summary>
    int SuitLevel { get; }

    /// <summary>Appends a reached checkpoint key to the account unless it is already there.</summary>
    void AddCheckpoint(string checkpointKey);

    void GetLevelResult(int coin, IntIntPair[] shard, int floor, int kill, int tiles);
}

/// <summary>The floor map: building a floor's tiles from a layout instance and reading the explored count.</summary>
public interface IRunMap
{
    /// <summary>
    /// Builds the floor: loads the layout template of that name, makes an instance of it under the level scene's
    /// card map root, deals the deck onto its nodes and dresses them. Returns the layout instance (null on failure).
    /// </summary>
    GameObject BuildFloor(LevelInfo level, string layoutName, DeckInfo deck);

    void FlipEntrance();

    void SetUnExplore(int x, int y);

    int ReadExploredTile();
}

/// <summary>The hero's battle unit as far as the run's card actions touch it.</summary>
public interface IRunBattleUnit
{
    /// <summary>Index of the buff that now carries the effect, or −1.</summary>
    int AddBattleBuff(int battleBuffId);

    bool RemoveBattleBuffOfGroup(string group);
}

/// <summary>The battle manager: the hero's unit, kills and damage thrown at a tile.</summary>
public interface IRunBattle
{
    /// <summary>A new battle unit on the hero's character, using the run's bag.</summary>
    IRunBattleUnit CreatePlayerUnit(Character player, Inventory inventory);

    int ReadKillCount();

    bool AttackInCell(int damage, int x, int y);
}

/// <summary>The UI manager's dialogs and screens.</summary>
public interface IRunDialogs
{
    /// <summary>Shows an event dialog; <paramref name="callback"/> gets the index of the button pressed.</summary>
    int OpenEventDialog(string dialogName, string desc, Texture2D icon, bool succ, Action<int> callback);

    /// <summary>Queues an action dialog that fills its text from the result record.</summary>
    void OpenActionDialog(string dialogName, string content, EventArgs args);

    void DisplayUI(string uiName);
}

/// <summary>Sound, music and adverts around a run.</summary>
public interface IRunPresentation
{
    void PlaySfx(string sfxName);

    void PlayDungeonMusic();

    void PlayInterstitialAd();

    /// <summary>A rewarded video with no callback.</summary>
    void PlayVideo();
}

/// <summary>The views the run controller and the loot manager work with. Any of them may be left unset.</summary>
public class LevelServices
{
    public IRunProfile Profile { get; set; }

    public IRunMap Map { get; set; }

    public IRunBattle Battle { get; set; }

    public IRunDialogs Dialogs { get; set; }

    public IRunPresentation Presentation { get; set; }

    /// <summary>The loot manager; when unset, the game manager's.</summary>
    public LootManager Loot { get; set; }

    /// <summary>Localised text of a key; by default the current language table.</summary>
    public Func<string, string> Text { get; set; } = key => L10n.Table[key];

    /// <summary>The icon of a card's event dialog; by default from the event icon bundle.</summary>
    public Func<string, Texture2D> EventIcon { get; set; } = AssetBundleLoader.GetEventIcon;

    /// <summary>Switches the top scene and calls back when it is loaded; by default through the scene stack.</summary>
    public Func<string, bool, Action, bool> SwitchScene { get; set; } = DefaultSwitchScene;

    /// <summary>Analytics events; by default the analytics manager.</summary>
    public Action<string, List<AnalyticeEventParam>> SendEvent { get; set; } = AnalyticeManager.SendEvent;

    /// <summary>Analytics events with one value; by default the analytics manager.</summary>
    public Action<string, object> SendEventValue { get; set; } = AnalyticeManager.SendEvent;

    public LootManager LootOrDefault => Loot ?? GameManager.Instance?.LootManager;

    private static bool DefaultSwitchScene(string scene, bool firstLoading, Action callback)
    {
        var stack = SceneStackManager.Instance;
        if (stack == null)
        {
            Log.Error("no scene stack to load {0}", scene);
            return false;
        }

        return stack.SwitchScene(scene, firstLoading, callback);
    }
}
