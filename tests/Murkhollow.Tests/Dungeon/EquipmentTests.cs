/*
 * Pins down how Equipment wears, wears out and takes off items, through a small subclass that
 * supplies the records and logs the callbacks. Gear answers GetEquipmentInfo from a dictionary,
 * and its three handlers append text to calls, so a test can compare both what happened and in
 * which order. Tests that equip something as mere preparation clear calls before the step they
 * examine. A slot with nothing in it reads as durability -1 and a null record.
 */
namespace Murkhollow.Tests.Dungeon;

public class EquipmentTests
{
    private sealed class Gear : Equipment
    {
        /// <summary>
        /// Keyed by id. Tests read it back to check that GetEquipment returns this very record
        /// object and not a copy.
        /// </summary>
        public readonly Dictionary<int, EquipmentInfo> records = new();
        public readonly List<string> calls = new();

        public Gear()
        {
            Add(1, EquipType.MainHand, 10);
            Add(2, EquipType.OffHand, 5);
            Add(3, EquipType.Shield, 8);
            Add(4, EquipType.Armor, 6);
            Add(5, EquipType.Trinket, 2);
            Add(6, EquipType.MainHand, 3);
            // Has a record, but its part is the Count marker, which maps to no slot. That lets the
            // refusal test tell an unwearable item from id 99, which has no record.
            Add(7, EquipType.Count, 3);
            RegisterEquipHandler((s, id) => calls.Add($"on {s} {id}"));
            // Queries the slot from inside the callback, so the log shows the state at that
            // moment: the outgoing item is still readable there while its durability already reads
            // 0.
            RegisterUnequipHandler((s, id) => calls.Add($"off {s} {id} worn {GetEquipment(s)?.id} dur {GetDuraiblity(s)}"));
            RegisterDurabilityHandler((s, d, now) => calls.Add($"dur {s} {d} {now}"));
        }

        private void Add(int id, EquipType part, int durability) =>
            records[id] = new EquipmentInfo { id = id, key = "eq" + id, part = part, durability = durability, effects = new[] { 0, 0, 0 } };

        /// <summary>
        /// Returns null for an id without a record, which is what makes Equip(99) return false.
        /// </summary>
        protected override EquipmentInfo GetEquipmentInfo(int id) => records.GetValueOrDefault(id);
    }

    [Theory]
    [InlineData(1, EquipSlot.MainHand, 10)]
    [InlineData(2, EquipSlot.OffHand, 5)]
    [InlineData(3, EquipSlot.OffHand, 8)]
    [InlineData(4, EquipSlot.Armor, 6)]
    [InlineData(5, EquipSlot.Trinket, 2)]
    public void EachKindGoesIntoItsSlotAtFullDurability(int id, EquipSlot slot, int durability)
    {
        var gear = new Gear();
        Assert.True(gear.Equip(id));
        Assert.Equal(durability, gear.GetDuraiblity(slot));
        Assert.Same(gear.records[id], gear.GetEquipment(slot));
        Assert.Equal(new[] { $"on {slot} {id}" }, gear.calls);
    }

    [Fact]
    public void UnknownOrUnwearableRecordsAreRefused()
    {
        var gear = new Gear();
        Assert.False(gear.Equip(99));
        Assert.False(gear.Equip(7));
        Assert.Empty(gear.calls);
        for (var s = EquipSlot.MainHand; s < EquipSlot.Count; s++)
        {
            Assert.Equal(-1, gear.GetDuraiblity(s));
        }
    }

    [Fact]
    public void AShieldTakesTheOffHandItemOffFirst()
    {
        var gear = new Gear();
        gear.Equip(2);
        // Wears the item from 5 down to 3, so the "dur 0" logged below comes from taking it off
        // and not from the wear.
        gear.ChangeDuability(EquipSlot.OffHand, -2);
        gear.calls.Clear();

        Assert.True(gear.Equip(3));

        Assert.Equal(new[] { "off OffHand 2 worn 2 dur 0", "on OffHand 3" }, gear.calls);
        Assert.Equal(8, gear.GetDuraiblity(EquipSlot.OffHand));
    }

    [Fact]
    public void DurabilityStopsAtFullAndAWornOutItemBreaks()
    {
        var gear = new Gear();
        gear.Equip(1);
        gear.calls.Clear();

        // The handler gets the requested change and the resulting value. 10 - 4 gives 6; 6 + 9
        // would be 15 but stops at the full 10; 10 - 12 is reported as -2, without a floor at
        // zero, and then the item comes off.
        gear.ChangeDuability(EquipSlot.MainHand, -4);
        gear.ChangeDuability(EquipSlot.MainHand, 9);
        Assert.Equal(10, gear.GetDuraiblity(EquipSlot.MainHand));
        gear.ChangeDuability(EquipSlot.MainHand, -12);

        Assert.Equal(new[]
        {
            "dur MainHand -4 6",
            "dur MainHand 9 10",
            "dur MainHand -12 -2",
            "off MainHand 1 worn 1 dur 0",
        }, gear.calls);
        Assert.Equal(-1, gear.GetDuraiblity(EquipSlot.MainHand));
        Assert.Null(gear.GetEquipment(EquipSlot.MainHand));
    }

    [Fact]
    public void NothingWornMeansNothingHappens()
    {
        var gear = new Gear();
        gear.ChangeDuability(EquipSlot.Armor, -1);
        Assert.False(gear.Unequip(EquipSlot.Armor));
        gear.Equip(4);
        Assert.True(gear.Unequip(EquipSlot.Armor));
        Assert.False(gear.Unequip(EquipSlot.Armor));
        // Repeats the change on a slot that was filled and emptied, which must be as silent as the
        // one never used.
        gear.ChangeDuability(EquipSlot.Armor, -1);
        Assert.Equal(new[] { "on Armor 4", "off Armor 4 worn 4 dur 0" }, gear.calls);
        Assert.Equal(-1, gear.GetDuraiblity(EquipSlot.Armor));
    }

    [Fact]
    public void ADurabilityCallbackThatSwapsTheItemIsRespected()
    {
        var gear = new Gear();
        gear.Equip(6);
        // Joins the logging handler from the constructor instead of replacing it. The logger runs
        // first, so the "dur" entry comes before the entries of the swap made here.
        gear.RegisterDurabilityHandler((s, _, now) =>
        {
            if (now <= 0)
            {
                gear.Equip(1);
            }
        });
        gear.calls.Clear();

        // 3 - 3 gives 0, so the callback equips item 1 while the change is still in progress. The
        // check for a broken item has to look at the slot again afterwards; going by the old
        // result of 0 would take off the new weapon, which has 10.
        gear.ChangeDuability(EquipSlot.MainHand, -3);

        // The fresh weapon is not broken by the wear of the old one.
        Assert.Equal(10, gear.GetDuraiblity(EquipSlot.MainHand));
        Assert.Equal(new[] { "dur MainHand -3 0", "off MainHand 6 worn 6 dur 0", "on MainHand 1" }, gear.calls);
    }

    [Fact]
    public void UnregisteredCallbacksAreNotCalled()
    {
        var gear = new Gear();
        int seen = 0;
        // Kept in a variable so that the same delegate goes to both register and unregister.
        Action<EquipSlot, int> h = (_, _) => seen++;
        gear.RegisterEquipHandler(h);
        gear.Equip(5);
        gear.UnregisterEquipHandler(h);
        gear.Equip(5);
        Assert.Equal(1, seen);
    }
}
