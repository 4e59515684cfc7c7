/*
 * Checks that a chest waiting in a slot has a device notification planned for the moment it is
 * ready, and that the plan goes once the wait is too short or the chest is opened. The constructor
 * clears the static notification state and starts the economy, the tests fill slots and read the
 * planned dictionary, and Dispose clears that state again before the base tears down.
 */
using Kestal;

namespace Game.Tests.Economy;

public sealed class ChestNotificationTests : EconomyTestBase
{
    public ChestNotificationTests()
    {
        Notifications.ResetForTests();
        Notifications.platform.useDesktop = false;
        StartEconomy();
    }

    public override void Dispose()
    {
        Notifications.ResetForTests();
        base.Dispose();
    }

    static IReadOnlyDictionary<int, PlannedNotification> Planned => Notifications.platform.planned;

    [Fact]
    public void Each_of_the_first_three_slots_plans_its_chest_and_cancels_it_as_the_slot_changes()
    {
        MZ_Notifications.Initialize();
        Assert.Empty(Planned);

        SlotManager.StoreChest(2, 11, 0, false, -1);
        SlotManager.StoreChest(0, 9, 1, false, -1);
        SlotManager.StoreChest(1, 3600, 2, false, -1);
        Notifications.Update(2f);
        // Slot 1 has no entry because its chest needs only nine seconds, while eleven is enough
        // for slot 0.
        Assert.Equal(new[] { 111, 113 }, Planned.Keys.Order());
        Assert.Equal(11, Planned[111].delaySeconds);
        Assert.Equal("Your Legendary Chest is ready!", Planned[111].title);
        Assert.Equal(3600, Planned[113].delaySeconds);

        // Two seconds later the first is under ten seconds from ready; the third is opened (paid for).
        Advance(2);
        SlotManager.OpenChest(2);
        Notifications.Update(2f);
        Assert.Empty(Planned);
        Assert.Equal(3, MZ_Notifications.notifications.Count);
    }

    [Fact]
    public void The_title_names_the_chest_in_the_current_language()
    {
        Options.language!.SetValue(1);
        Localization.Initialize();
        SlotManager.StoreChest(1, 600, 0, false, -1);
        MZ_Notifications.Initialize();
        // The chest was stored before Initialize, so its plan exists without an Update call.
        Assert.Equal("¡Tu Cofre Mágico está listo!", Planned[111].title);
    }
}
