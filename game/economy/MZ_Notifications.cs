using Kestal;

namespace Game;

/// <summary>
/// The chest-ready notifications: one per chest slot of the first three, kept scheduled for the moment the slot's
/// chest becomes ready; the framework's service plans them again once a second while the game runs.
/// </summary>
public static class MZ_Notifications
{
    /// <summary>A slot's notification: due when its chest is ready, cancelled while none waits or under 10 s remain.</summary>
    public sealed class ChestNotification : NotificationInstance
    {
        public readonly int index;

        public ChestNotification(int _id, int _minimumTime, int _index) : base(_id, _minimumTime, "Chest") => index = _index;

        public override long GetTime() => SlotManager.GetTimeToOpen(index) <= 0 ? -1 : SlotManager.GetTimeLeft(index);

        public override string GetTitle() => Localization.GetText("notifications", 0, false, true).Replace("{0}", SlotManager.GetChestName(index), StringComparison.Ordinal);

        public override string GetDescription() => Localization.GetText("notifications", 1, false, true);

        public override void Schedule(bool condition, string? _data) => base.Schedule(true, null);
    }

    public static readonly List<NotificationInstance> notifications = new(3);

    public static void Initialize()
    {
        notifications.Clear();
        notifications.Add(new ChestNotification(111, 10, 0));
        notifications.Add(new ChestNotification(112, 10, 1));
        notifications.Add(new ChestNotification(113, 10, 2));
        Notifications.Register(new List<NotificationInstance>(notifications), Main.data.game);
    }
}
