using Kestal;

namespace Game.Tests.Economy;

/// <summary>
/// The game store over the authored content with the economy's managers up, on one movable clock (the framework's
/// UTC seconds and the twelve-hour cycle read the same instant) in a chosen zone, with a seeded random stream.
/// </summary>
public abstract class EconomyTestBase : GameTestBase
{
    protected long now;
    /// <summary>The zone of the test's clock; a restart of the store puts the device's back, so each start sets it again.</summary>
    TimeZoneInfo m_zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Madrid");

    protected EconomyTestBase()
    {
        ResetEconomy();
        Engine.Random.InitState(1234);
        DailySystem.zone = m_zone;
        now = Local(2026, 6, 10, 9, 0);
        Tools.utcNow = () => DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime;
        Tools.ResetTimeCache();
    }

    protected static void ResetEconomy()
    {
        SlotManager.ResetForTests();
        // A menu controller or an opening hook left by an earlier test would take over the slots' openings.
        UIController.instance = null;
        UIController.ResetStatics();
        QuestManager.ResetForTests();
        TutorialManager.ResetForTests();
        Analytics_Marzolette.ResetForTests();
        Purchases_Marzolette.forceNewCard = false;
        UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
    }

    /// <summary>The managers as the start-up brings them up, after the store.</summary>
    protected void StartEconomy()
    {
        DailySystem.zone = m_zone;
        InitGame();
        DailySystem.zone = m_zone;
        TutorialManager.Initialize();
        SlotManager.Initialize();
        QuestManager.Initialize();
    }

    protected void Zone(string _id) => DailySystem.zone = m_zone = TimeZoneInfo.FindSystemTimeZoneById(_id);

    protected long Local(int _year, int _month, int _day, int _hour, int _minute = 0, int _second = 0)
    {
        var wall = new DateTime(_year, _month, _day, _hour, _minute, _second, DateTimeKind.Unspecified);
        return new DateTimeOffset(wall, DailySystem.zone.GetUtcOffset(wall)).ToUnixTimeSeconds();
    }

    protected void SetNow(long _seconds)
    {
        now = _seconds;
        Tools.ResetTimeCache();
    }

    protected void Advance(long _seconds) => SetNow(now + _seconds);

    protected static CharacterMeta Character(int _i) => GeneralStats.GetAllCharacters()[_i];

    protected static PetMeta Pet(int _i) => GeneralStats.GetAllPets()[_i];

    protected static void Own(CollectableMeta _card) => _card.state!.SetValue(2);

    protected static void Lock(CollectableMeta _card) => _card.state!.SetValue(-1);

    /// <summary>Every card of both families locked, then the listed ones owned.</summary>
    protected static void OwnOnly(IEnumerable<CharacterMeta> _characters, IEnumerable<PetMeta> _pets)
    {
        GeneralStats.GetAllCharacters().ForEach(Lock);
        GeneralStats.GetAllPets().ForEach(Lock);
        foreach (var c in _characters) Own(c);
        foreach (var p in _pets) Own(p);
    }

    public override void Dispose()
    {
        ResetEconomy();
        Tools.utcNow = static () => DateTime.UtcNow;
        Tools.ResetTimeCache();
        base.Dispose();
    }
}
