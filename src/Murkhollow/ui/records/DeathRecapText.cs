/*
 * Turns a DeathRecap into localised text through RecordsScreens.Format: Headline returns one
 * string, and Events yields a line for each event in stored order. A null recap gives an empty
 * headline and no lines.
 */
namespace Murkhollow;

/// <summary>The death recap as lines of text, for the result screen: what killed the hero, then the last events.</summary>
public static class DeathRecapText
{
    /// <summary>"Slain by (killer) on floor (n)".</summary>
    public static string Headline(DeathRecap recap) =>
        recap == null ? "" : RecordsScreens.Format("records_recap_killed_by", RecordsScreens.NameOf(recap.killerKind, recap.killer), recap.floor);

    /// <summary>The latest events, oldest first, one line each.</summary>
    public static IEnumerable<string> Events(DeathRecap recap)
    {
        // As an iterator this runs only when enumerated, and again on each enumeration, so the
        // texts use the language table of that moment.
        foreach (var e in recap?.events ?? [])
        {
            // Named things are looked up by key, while "hurt" and the fallback print the event's
            // number. An unrecognised kind therefore reads as a floor line.
            yield return e.kind switch
            {
                "card" => RecordsScreens.Format("records_event_card", RecordsScreens.NameOf(RunKillerKind.Card, e.key)),
                "battle" => RecordsScreens.Format("records_event_battle", RecordsScreens.NameOf(RunKillerKind.Monster, e.key)),
                "kill" => RecordsScreens.Format("records_event_kill", RecordsScreens.NameOf(RunKillerKind.Monster, e.key)),
                "item" => RecordsScreens.Format("records_event_item", ItemName(e.key)),
                "equip" => RecordsScreens.Format("records_event_equip", EquipmentName(e.key)),
                "hurt" => RecordsScreens.Format("records_event_hurt", e.value),
                _ => RecordsScreens.Format("records_event_floor", e.value),
            };
        }
    }

    private static string ItemName(string key)
    {
        // Without a data record or a name, the raw key is shown.
        var name = DataLookup.GetDataByKey<InventoryItemInfo>(key)?.name;
        return string.IsNullOrEmpty(name) ? key : L10n.Table[name];
    }

    private static string EquipmentName(string key)
    {
        var name = DataLookup.GetDataByKey<EquipmentInfo>(key)?.name;
        return string.IsNullOrEmpty(name) ? key : L10n.Table[name];
    }
}
