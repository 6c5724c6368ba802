using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Where a tutorial step is played.</summary>
public enum TutorialPlace
{
    Anywhere,
    Home,
    Dungeon,
    Count,
}

/// <summary>
/// How one tutorial step is taught: the hint line shown, the events that finish it, where it is played and what
/// the hint bar's button does (a step with no awaited event is finished by the button).
/// </summary>
public sealed class TutorialStepPlan
{
    public string key = "";
    public string hintKey = "";
    public TutorialPlace place = TutorialPlace.Anywhere;
    public string[] awaitedEvents = [];

    /// <summary>The opening comic: opened as a panel, finished by the comic itself.</summary>
    public bool comic;

    /// <summary>A pointer over a tile the player can explore.</summary>
    public bool pointAtTile;

    /// <summary>The event the hint bar's button raises (through a <see cref="TutorialEventSender"/>) before finishing.</summary>
    public string buttonEvent = "";

    public string buttonKey = "";

    /// <summary>The name of an on-screen button to ring while the step is current ("" for none).</summary>
    public string pointAtButton = "";
}

/// <summary>Puts the tutorial guide into the "game" scene and holds the plan of the shipped steps.</summary>
public static class TutorialSetup
{
    public const string GuideName = "TutorialGuide";
    public const string ComicStepKey = "Tutorial";

    private static bool __installed;

    private static readonly Dictionary<string, TutorialStepPlan> __plans = new(StringComparer.Ordinal)
    {
        [ComicStepKey] = new TutorialStepPlan { key = ComicStepKey, hintKey = "", place = TutorialPlace.Home, comic = true },
        ["tut_explore"] = new TutorialStepPlan
        {
            key = "tut_explore", hintKey = "tutorial_explore", place = TutorialPlace.Dungeon,
            awaitedEvents = [EventNames.TileExplored], pointAtTile = true,
        },
        ["tut_fight"] = new TutorialStepPlan
        {
            key = "tut_fight", hintKey = "tutorial_fight", place = TutorialPlace.Dungeon, awaitedEvents = [EventNames.BeginBattle],
        },
        ["tut_use_item"] = new TutorialStepPlan
        {
            key = "tut_use_item", hintKey = "tutorial_use_item", place = TutorialPlace.Dungeon, awaitedEvents = [EventNames.UseItem], pointAtButton = "Use",
        },
        ["tut_descend"] = new TutorialStepPlan
        {
            key = "tut_descend", hintKey = "tutorial_descend", place = TutorialPlace.Dungeon, awaitedEvents = [EventNames.EnterFloor],
        },
        ["tut_craft"] = new TutorialStepPlan
        {
            key = "tut_craft", hintKey = "tutorial_craft", place = TutorialPlace.Dungeon, awaitedEvents = [EventNames.ClickCraft], pointAtButton = "Craft",
        },
        ["tut_home_place"] = new TutorialStepPlan
        {
            key = "tut_home_place", hintKey = "tutorial_home_place", place = TutorialPlace.Home,
            buttonEvent = EventNames.TutorialPlaceItem, buttonKey = "tutorial_button_place",
        },
        ["tut_home_clean"] = new TutorialStepPlan
        {
            key = "tut_home_clean", hintKey = "tutorial_home_clean", place = TutorialPlace.Home,
            buttonEvent = EventNames.TutorialCleanupRoom, buttonKey = "tutorial_button_clean",
        },
        ["tut_done"] = new TutorialStepPlan
        {
            key = "tut_done", hintKey = "tutorial_done", place = TutorialPlace.Home, buttonKey = "tutorial_button_ok",
        },
    };

    /// <summary>The hint shown at home while the next lesson is in the dungeon.</summary>
    public static readonly TutorialStepPlan EnterDungeonPlan = new() { key = "", hintKey = "tutorial_enter_dungeon", place = TutorialPlace.Home, pointAtButton = "Play" };

    /// <summary>Call once before the "game" scene is built.</summary>
    public static void Install()
    {
        if (__installed)
        {
            return;
        }

        __installed = true;
        GameScenes.GameSceneParts.Add(AddGuide);
    }

    /// <summary>The guide under the scene's root object.</summary>
    public static void AddGuide(GameObject root)
    {
        new GameObject(GuideName, root.Transform).AddComponent<TutorialGuide>();
    }

    /// <summary>
    /// The plan of a step: the shipped steps by key; any other step is shown with the hint "tutorial_" + its key
    /// in lower case and finished by the hint bar's button, so content can add steps without code.
    /// </summary>
    public static TutorialStepPlan PlanOf(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (__plans.TryGetValue(key, out var plan))
        {
            return plan;
        }

        return new TutorialStepPlan { key = key, hintKey = "tutorial_" + key.ToLowerInvariant(), buttonKey = "tutorial_button_ok" };
    }

    /// <summary>Every event any shipped step waits for.</summary>
    public static IEnumerable<string> AwaitedEvents => __plans.Values.SelectMany(p => p.awaitedEvents).Distinct();
}
