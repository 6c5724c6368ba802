/*
 * Supplies the fixed strings for analytics event names and parameter keys, and the key/value pair
 * that carries one parameter. Callers collect pairs in a list and pass it with an event name to
 * AnalyticeManager.SendEvent, which hands both to its adapters. The strings go into the output
 * unchanged, as JSON text in the engine's adapter and as arguments to the attribution kit, so
 * editing a value changes what is recorded.
 */
namespace Murkhollow;

/// <summary>Analytics event and parameter names.</summary>
public static class AnalyticeEvent
{
    // Events.
    public const string usapp_app_start = "usage_app_start";
    public const string usage_game_start = "usage_game_start";
    public const string prog_tutorial_step = "prog_tutorial_step";
    public const string prog_relic_build = "prog_relic_build";
    public const string prog_relic_placed = "prog_relic_placed";
    public const string prog_house_build = "prog_house_build";
    public const string prog_run_detail = "prog_run_detail";
    public const string prog_craft_item = "prog_craft_item";
    public const string eco_coin_get = "eco_coin_get";
    public const string eco_coin_spend = "eco_coin_spend";
    public const string eco_shop_purchased = "eco_shop_purchased";

    /// <summary>Followed by the run's level number divided by 10.</summary>
    public const string prog_level_ = "prog_level_";
    public const string eco_coin_get_dungeon = "eco_coin_get_dungeon";
    public const string eco_coin_get_shard = "eco_coin_get_shard";
    public const string eco_coin_get_iap = "eco_coin_get_iap";
    public const string eco_coin_spend_house = "eco_coin_spend_house";
    public const string eco_coin_spend_camp = "eco_coin_spend_camp";

    // Parameters.
    public const string tutorial_id = "tutorial_id";
    public const string house_level = "house_level";
    public const string house_grid = "house_grid";
    public const string recipe_id = "recipe_id";
    public const string method = "method";
    public const string item_id = "item_id";
    public const string dungeon = "dungeon";
    public const string iap = "iap";
    public const string house = "house";
    public const string comp_tool = "comp_tool";
    public const string relic_id = "relic_id";
    public const string attributes = "attributes";
    public const string start_level = "start_level";
    public const string end_level = "end_level";
    public const string rooms = "rooms";
    public const string kills = "kills";
    public const string coins = "coins";
    public const string count = "count";
    public const string shard = "shard";
    public const string grid_count = "grid_count";
    public const string comp_tool_level = "comp_tool_level";
}

/// <summary>One named parameter of an analytics event.</summary>
public class AnalyticeEventParam
{
    /// <summary>
    /// A null key is sent as an empty string. If a list repeats a key, the attribution adapter
    /// keeps the last value, while the JSON line holds both.
    /// </summary>
    public string key;
    /// <summary>
    /// The runtime type decides the JSON form: int 5 is written as 5, true as a boolean and null as
    /// null, while types without their own case become invariant-culture text. The attribution
    /// adapter turns values into text, null into "".
    /// </summary>
    public object obj;

    public AnalyticeEventParam(string key, object obj)
    {
        this.key = key;
        this.obj = obj;
    }
}
