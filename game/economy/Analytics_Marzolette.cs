/*
 * Turns game happenings into analytics sends and keeps running totals of games, money and ads.
 * Initialize must run first: it fetches the counter cells, creates the events and registers them
 * with the hub; until then the event and counter fields are null and the methods skip them. A
 * report sets named parameters on a shared event object, sends it, and in many cases also calls
 * Analytics_GameAnalytics directly, which does not depend on those fields. Methods that change a
 * counter do so before UpdateUserParams, which sends a full snapshot of the current values.
 */
using System.Globalization;
using Engine;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>A level event of the game-analytics service: each send goes out three times, led by the character, the song and the pet.</summary>
public class MZ_GameEvent : AnalyticEvent
{
    public MZ_GameEvent(string _id) : base(_id, AnalyticsProvider.Provider.GameAnalytics) { }

    /// <summary>
    /// The first element names the breakdown and the second is the id it is led by. One call
    /// therefore counts as three sends, which matters when reading totals.
    /// </summary>
    public void SendEvent(string _character, string _song, string _pet)
    {
        Send(new[] { "character", _character, _song, _pet });
        Send(new[] { "song", _song, _character, _pet });
        Send(new[] { "pet", _pet, _character, _song });
    }

    /// <summary>
    /// The same three breakdowns, with the number repeated on each, so a sum over the whole event
    /// holds it three times.
    /// </summary>
    public void SendEvent(string _character, string _song, string _pet, float _param)
    {
        Send(_param, new[] { "character", _character, _song, _pet });
        Send(_param, new[] { "song", _song, _character, _pet });
        Send(_param, new[] { "pet", _pet, _character, _song });
    }

    /// <summary>
    /// The number is widened to a float, which holds whole numbers exactly only up to 16,777,216.
    /// </summary>
    public void SendEvent(string _character, string _song, string _pet, int _param) => SendEvent(_character, _song, _pet, (float)_param);
}

/// <summary>
/// The game's analytics vocabulary: one operation per thing the game reports. Events go through the framework's
/// hub; progression and resource events go straight to the game-analytics service; counters are persistent and
/// refresh the product-analytics user properties.
/// </summary>
public static class Analytics_Marzolette
{
    /// <summary>
    /// Keeps numbers in event texts the same on each device; a German culture would write 2.5 as
    /// "2,5".
    /// </summary>
    static readonly CultureInfo s_inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// These go out through MZ_GameEvent.SendEvent as lists of ids, while the _amplitude twins
    /// below carry the same happening as named parameters.
    /// </summary>
    public static MZ_GameEvent? levelStart, levelWin, levelLose, levelContinue, levelQuit, levelRestart, levelRestartBoost;
    public static AnalyticEvent? levelStart_amplitude, levelWin_amplitude, levelLose_amplitude, levelContinue_amplitude, levelQuit_amplitude,
        levelRestart_amplitude, levelRestartBoost_amplitude;
    public static AnalyticEvent? levelMiss, levelMissTap, playerLevelUp, characterLevelUp, petLevelUp, spendHC, spendSC, lackHC, lackSC, purchaseIAP,
        tutorialStart, tutorialComplete, tutorialSkip, adShown, chestGiven, chestOpen, chestReward, chestGainHC, chestGainSC, gainHC, gainSC,
        playAnyway, chestSlotsFull, rateApp, adGainHC;

    /// <summary>
    /// The dollar total is kept in its cell but is not among the properties UpdateUserParams sends.
    /// </summary>
    public static PrefFloat? dollarSpend;
    public static PrefInt? softSpend, hardSpend, softEarn, hardEarn, totalGames, totalInterstitials, totalRewardeds, adsContinue, adsChestSpeedup,
        adsFreeChest, adsFreeGems;

    /// <summary>Every event in registration order, once <see cref="Initialize"/> ran.</summary>
    public static readonly List<AnalyticEvent> allEvents = new(39);

    /// <summary>
    /// Tests levelStart alone, which is assigned after the cells are fetched and before the other
    /// events are created.
    /// </summary>
    public static bool initialized => levelStart is not null;

    public static void Initialize()
    {
        // The cells come first, so once initialized turns true the counters are there.
        RegisterPrefs();
        // Without this a second run would leave the old event objects in the list and register
        // them again with the new ones.
        allEvents.Clear();
        // The local functions create an event and append it to allEvents, so the order of the
        // assignments below is the registration order. An event built without them would miss the
        // loop at the end.
        MZ_GameEvent Level(string id) { var e = new MZ_GameEvent(id); allEvents.Add(e); return e; }
        AnalyticEvent Of(string id, AnalyticsProvider.Provider provider) { var e = new AnalyticEvent(id, provider); allEvents.Add(e); return e; }
        AnalyticEvent Amp(string id) => Of(id, AnalyticsProvider.Provider.Amplitude);
        AnalyticEvent Any(string id) => Of(id, AnalyticsProvider.Provider.Any);

        levelStart = Level("LevelStart");
        levelWin = Level("LevelWin");
        levelLose = Level("LevelLose");
        levelContinue = Level("LevelContinue");
        levelQuit = Level("LevelQuit");
        levelRestart = Level("LevelRestart");
        levelRestartBoost = Level("LevelRestartBoost");
        // These ids differ from the level events above only in the case of the first letter, so
        // the two sets are distinct to a case-sensitive lookup.
        levelStart_amplitude = Amp("levelStart");
        levelWin_amplitude = Amp("levelWin");
        levelLose_amplitude = Amp("levelLose");
        levelContinue_amplitude = Amp("levelContinue");
        levelQuit_amplitude = Amp("levelQuit");
        levelRestart_amplitude = Amp("levelRestart");
        levelRestartBoost_amplitude = Amp("levelRestartBoost");
        levelMiss = Any("LevelMiss");
        levelMissTap = Any("LevelMissTap");
        playerLevelUp = Any("PlayerLevelUp");
        characterLevelUp = Any("CharacterLevelUp");
        petLevelUp = Any("PetLevelUp");
        spendHC = Any("SpendHC");
        spendSC = Any("SpendSC");
        lackHC = Any("LackHC");
        lackSC = Any("LackSC");
        purchaseIAP = Any("PurchaseIAP");
        tutorialStart = Any("TutorialStart");
        tutorialComplete = Any("TutorialComplete");
        tutorialSkip = Any("TutorialSkip");
        adShown = Any("AdShown");
        chestGiven = Any("ChestGiven");
        chestOpen = Any("ChestOpen");
        chestReward = Any("ChestReward");
        chestGainHC = Any("ChestGainHC");
        chestGainSC = Any("ChestGainSC");
        gainHC = Any("GainHC");
        gainSC = Any("GainSC");
        playAnyway = Any("playAnyway");
        chestSlotsFull = Any("chestSlotsFull");
        rateApp = Any("rateApp");
        adGainHC = Any("adGainHC");
        // Registers from the list in one pass after all the fields are set.
        foreach (var e in allEvents)
            Analytics.RegisterEvent(e);
    }

    /// <summary>
    /// Fetches the cells without touching the events, so it can also run on its own. The text keys
    /// identify the stored totals; a renamed key would no longer find its old value.
    /// </summary>
    public static void RegisterPrefs()
    {
        // The counters ask for the Incremental merge, where the achievement cells ask for Greater.
        const Pref.MergeType inc = Pref.MergeType.Incremental;
        dollarSpend = SaveCentral.GetPref("anl_dollars", 0f, false, inc);
        softSpend = SaveCentral.GetPref("anl_softSpend", 0, false, inc);
        hardSpend = SaveCentral.GetPref("anl_hardSpend", 0, false, inc);
        softEarn = SaveCentral.GetPref("anl_softEarn", 0, false, inc);
        hardEarn = SaveCentral.GetPref("anl_hardEarn", 0, false, inc);
        totalGames = SaveCentral.GetPref("anl_totalGames", 0, false, inc);
        totalInterstitials = SaveCentral.GetPref("anl_totalInterstitials", 0, false, inc);
        totalRewardeds = SaveCentral.GetPref("anl_totalRewardeds", 0, false, inc);
        adsContinue = SaveCentral.GetPref("anl_adsContinue", 0, false, inc);
        adsChestSpeedup = SaveCentral.GetPref("anl_adsChestSpeedup", 0, false, inc);
        adsFreeChest = SaveCentral.GetPref("anl_adsFreeChest", 0, false, inc);
        adsFreeGems = SaveCentral.GetPref("anl_adsFreeGems", 0, false, inc);
    }

    /// <summary>
    /// Lets the snapshot be built before RegisterPrefs has run: a missing counter is reported as 0.
    /// </summary>
    static int C(PrefInt? _cell) => _cell?.content ?? 0;

    /// <summary>The fifteen user properties of the product-analytics service, in their fixed order.</summary>
    public static void UpdateUserParams()
    {
        // Built anew on each call from the cells' present content, so a change made after the call
        // is not seen until the next one. A new property has to be added here to be sent at all.
        var properties = new OrderedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["level"] = Progression.GetActualLevel(),
            ["totalChests"] = GeneralStats.totalChests?.content ?? 0,
            ["softSpend"] = C(softSpend),
            ["hardSpend"] = C(hardSpend),
            ["softEarn"] = C(softEarn),
            ["hardEarn"] = C(hardEarn),
            ["totalGames"] = C(totalGames),
            ["softCurrent"] = GeneralStats.monedas?.content ?? 0,
            ["hardCurrent"] = GeneralStats.gemas?.content ?? 0,
            ["totalInterstitials"] = C(totalInterstitials),
            ["totalRewardeds"] = C(totalRewardeds),
            ["adsChestSpeedup"] = C(adsChestSpeedup),
            ["adsContinue"] = C(adsContinue),
            ["adsFreeChest"] = C(adsFreeChest),
            ["adsFreeGems"] = C(adsFreeGems),
        };
        Analytics_Amplitude.SetUserProperties(properties);
    }

    static string Text(int _value) => _value.ToString(s_inv);

    static string Text(float _value) => _value.ToString(s_inv);

    // Level events -------------------------------------------------------------------------------------------------

    static void Params(AnalyticEvent? _event, params (string key, object value)[] _values)
    {
        // Only this one event is skipped; the caller goes on with its other sends.
        if (_event is null)
            return;
        // The event object is shared between calls, so each value has to be set before the Send
        // below.
        foreach (var (key, value) in _values)
            _event.SetParameter(key, value);
        // The cast picks the string overload; a bare null would fit both the string and the array
        // one.
        _event.Send((string?)null);
    }

    public static void LevelStart(string _character, string _song, string _pet, string _difficulty)
    {
        // The named parameters keep song and difficulty apart, while the event below joins them:
        // "songA" and "Easy" become "songA_Easy". The progression call takes them apart again as
        // two arguments.
        Params(levelStart_amplitude, ("character", _character), ("song", _song), ("pet", _pet), ("difficulty", _difficulty));
        levelStart?.SendEvent(_character, _song + "_" + _difficulty, _pet);
        Analytics_GameAnalytics.AddProgressionEvent("Start", _song, _difficulty);
    }

    public static void LevelWin(string _character, string _song, string _pet, float _accuracy, string _difficulty, int _score)
    {
        Debug.Log($"Analytics_Marzolette.LevelWin({_song}, {_difficulty}, score {Text(_score)})");
        // Counted and refreshed before the win is sent, so the user properties already include
        // this game when the events go out.
        totalGames?.Add(1);
        UpdateUserParams();
        Params(levelWin_amplitude, ("character", _character), ("song", _song), ("pet", _pet), ("accuracy", _accuracy), ("difficulty", _difficulty), ("score", _score));
        // The accuracy is the number attached to the win; a loss attaches the time instead, and in
        // both the score goes only to the named parameters and the progression event.
        levelWin?.SendEvent(_character, _song + "_" + _difficulty, _pet, _accuracy);
        Analytics_GameAnalytics.AddProgressionEvent("Complete", _song, _difficulty, null, _score);
    }

    public static void LevelLose(string _character, string _song, string _pet, float _time, string _difficulty, int _score)
    {
        // A loss counts as a game just as a win does. Quits and restarts go through Ended, which
        // leaves totalGames alone.
        totalGames?.Add(1);
        UpdateUserParams();
        Params(levelLose_amplitude, ("character", _character), ("song", _song), ("pet", _pet), ("time", _time), ("difficulty", _difficulty), ("score", _score));
        levelLose?.SendEvent(_character, _song + "_" + _difficulty, _pet, _time);
        Analytics_GameAnalytics.AddProgressionEvent("Fail", _song, _difficulty, null, _score);
    }

    /// <summary>The song goes out as passed, with no difficulty.</summary>
    public static void LevelContinue(string _character, string _song, string _pet, float _time)
    {
        // A continue neither counts a game nor sends a progression event, since the attempt that
        // LevelStart opened is still running.
        Params(levelContinue_amplitude, ("character", _character), ("song", _song), ("pet", _pet), ("time", _time));
        levelContinue?.SendEvent(_character, _song, _pet, _time);
    }

    /// <summary>
    /// Shared by quit and both restarts, which differ only in the event pair they pass in. The
    /// progression event is "Fail" for all three, so there they look the same as a loss.
    /// </summary>
    static void Ended(AnalyticEvent? _amplitude, MZ_GameEvent? _event, string _character, string _song, string _pet, float _time, string _difficulty, int _score)
    {
        Params(_amplitude, ("character", _character), ("song", _song), ("pet", _pet), ("time", _time), ("difficulty", _difficulty), ("score", _score));
        _event?.SendEvent(_character, _song + "_" + _difficulty, _pet, _time);
        Analytics_GameAnalytics.AddProgressionEvent("Fail", _song, _difficulty, null, _score);
    }

    public static void LevelQuit(string _character, string _song, string _pet, float _time, string _difficulty, int _score) =>
        Ended(levelQuit_amplitude, levelQuit, _character, _song, _pet, _time, _difficulty, _score);

    public static void LevelRestart(string _character, string _song, string _pet, float _time, string _difficulty, int _score)
    {
        // The "Fail" inside Ended must go before the "Start" below: it closes the old attempt
        // before the next one opens. The levelStart events are not sent here.
        Ended(levelRestart_amplitude, levelRestart, _character, _song, _pet, _time, _difficulty, _score);
        Analytics_GameAnalytics.AddProgressionEvent("Start", _song, _difficulty);
    }

    public static void LevelRestartBoost(string _character, string _song, string _pet, float _time, string _difficulty, int _score)
    {
        // The same order as LevelRestart, with the boost's own event pair, so the two kinds of
        // restart can be told apart outside the progression events.
        Ended(levelRestartBoost_amplitude, levelRestartBoost, _character, _song, _pet, _time, _difficulty, _score);
        Analytics_GameAnalytics.AddProgressionEvent("Start", _song, _difficulty);
    }

    // Other events ---------------------------------------------------------------------------------------------------

    /// <summary>The time tiered in 5-second steps: 12.3 s is tier 2, listed as "10".</summary>
    public static void LevelMiss(string _song, float _time)
    {
        // Logged ahead of the null test, so a miss shows in the log even before Initialize.
        Debug.Log($"Analytics_Marzolette.LevelMiss({_song}) at {Text(_time)} s");
        if (levelMiss is null)
            return;
        // A time on a boundary belongs to the upper tier: 4.9 s gives tier 0 and 5 s gives tier 1.
        int tier = (int)MathF.Floor(_time / 5f);
        levelMiss.SetParameter("time", _time);
        levelMiss.SetParameter("timeTier", tier);
        levelMiss.SetParameter("song", _song);
        // The exact time travels as the number, while the list holds the tier's lower bound as
        // text, so misses fall into a small set of values: 7.5 s is listed as "5".
        levelMiss.Send(_time, new[] { _song, Text(tier * 5) });
    }

    /// <summary>The position goes out with a decimal point whatever the device's culture.</summary>
    public static void LevelMissTap(string _song, float _tap)
    {
        Debug.Log($"Analytics_Marzolette.LevelMissTap({_song}) at {Text(_tap)}");
        if (levelMissTap is null)
            return;
        // The parameter keeps the raw number; only the list below needs the position as text.
        levelMissTap.SetParameter("tap", _tap);
        levelMissTap.SetParameter("song", _song);
        levelMissTap.Send(new[] { _song, Text(_tap).Replace(",", ".", StringComparison.Ordinal) });
    }

    public static void PlayerLevelUp(int _level)
    {
        // The "level" property is read from Progression, not from _level, so the caller must have
        // stored the new level before reporting it.
        UpdateUserParams();
        playerLevelUp?.SetParameter("level", _level);
        playerLevelUp?.Send(Text(_level));
    }

    public static void CharacterLevelUp(string _character, int _level)
    {
        // Character and pet levels are not among the user properties, so neither of these two
        // methods refreshes them.
        characterLevelUp?.SetParameter("level", _level);
        characterLevelUp?.SetParameter("character", _character);
        characterLevelUp?.Send(new[] { _character, Text(_level) });
    }

    public static void PetLevelUp(string _pet, int _level)
    {
        petLevelUp?.SetParameter("pet", _pet);
        petLevelUp?.SetParameter("level", _level);
        petLevelUp?.Send(new[] { _pet, Text(_level) });
    }

    static void Economy(AnalyticEvent? _event, string _product, string _song, int _amount, string _index)
    {
        // Leaves only this event out; the resource events of SpendHC and SpendSC are sent by those
        // methods themselves and still go out.
        if (_event is null)
            return;
        // Product and index are joined for this event, so "Chest" and "2" are listed as "Chest_2".
        string product = _product + "_" + _index;
        _event.SetParameter("product", product);
        _event.SetParameter("song", _song);
        _event.SetParameter("amount", _amount);
        _event.Send(_amount, new[] { product, _song });
    }

    public static void SpendHC(string _product, string _song, int _amount, string _index)
    {
        Economy(spendHC, _product, _song, _amount, _index);
        // The resource event takes product and index as separate arguments, not the joined text
        // Economy builds.
        Analytics_GameAnalytics.AddResourceEvent("Sink", "Hard", _amount, _product, _index);
    }

    /// <summary>
    /// A lack moves no currency, so there is no "Sink" resource event; sending one would count a
    /// spend that never happened.
    /// </summary>
    public static void LackHC(string _product, string _song, int _amount, string _index) => Economy(lackHC, _product, _song, _amount, _index);

    public static void SpendSC(string _product, string _song, int _amount, string _index)
    {
        // The soft-currency twin of SpendHC. The spend counters are not touched here; ChangedSoft
        // and ChangedHard keep them.
        Economy(spendSC, _product, _song, _amount, _index);
        Analytics_GameAnalytics.AddResourceEvent("Sink", "Soft", _amount, _product, _index);
    }

    public static void LackSC(string _product, string _song, int _amount, string _index) => Economy(lackSC, _product, _song, _amount, _index);

    /// <summary>A product with no registered dollar value adds nothing to the dollar counter; the event still goes out.</summary>
    public static void PurchaseIAP(string _product, string _screen, string _song)
    {
        // The pattern also covers a product table that is still null. The dollar value is added
        // before the refresh and the event.
        if (Purchases.hProducts is { } products && products.TryGetValue(_product, out var registered))
            dollarSpend?.SetValue((dollarSpend?.content ?? 0f) + registered.dollars.content);
        UpdateUserParams();
        purchaseIAP?.SetParameter("product", _product);
        purchaseIAP?.SetParameter("screen", _screen);
        purchaseIAP?.SetParameter("song", _song);
        purchaseIAP?.Send(new[] { _product, _screen, _song });
    }

    /// <summary>
    /// The three tutorial reports differ only in the event, so they share this; the id goes out
    /// both as a parameter and as the event's text.
    /// </summary>
    static void Id(AnalyticEvent? _event, string _id)
    {
        _event?.SetParameter("id", _id);
        _event?.Send(_id);
    }

    public static void TutorialStart(string _id) => Id(tutorialStart, _id);

    public static void TutorialComplete(string _id) => Id(tutorialComplete, _id);

    public static void TutorialSkip(string _id) => Id(tutorialSkip, _id);

    public static void AdShown(string _product)
    {
        // Each ?. tests the field on its own, so before Initialize both lines do nothing.
        adShown?.SetParameter("product", _product);
        adShown?.Send(_product);
    }

    public static void ChestGiven(string _type, string _song)
    {
        chestGiven?.SetParameter("type", _type);
        chestGiven?.SetParameter("song", _song);
        chestGiven?.Send(new[] { _type, _song });
    }

    public static void ChestOpen(string _type)
    {
        chestOpen?.SetParameter("type", _type);
        chestOpen?.Send(_type);
    }

    public static void ChestReward(string _type, string _reward, string _id, int _amount)
    {
        // One test up front covers the four parameters and the send, as this method has nothing
        // else to do.
        if (chestReward is null)
            return;
        chestReward.SetParameter("type", _type);
        chestReward.SetParameter("reward", _reward);
        chestReward.SetParameter("id", _id);
        chestReward.SetParameter("amount", _amount);
        chestReward.Send(_amount, new[] { _type, _reward, _id });
    }

    static void Gain(AnalyticEvent? _event, string _currency, string _type, int _amount, string _index)
    {
        // The test wraps only the event: the "Source" resource event below goes out even when the
        // event is null, so the currency flow is still reported.
        if (_event is not null)
        {
            _event.SetParameter("type", _type);
            _event.SetParameter("amount", _amount);
            _event.SetParameter("index", _index);
            // The event's text joins type and index, so "Daily" and "1" give "Daily_1", while the
            // index alone is also set as a parameter.
            _event.Send(_amount, _type + "_" + _index);
        }
        Analytics_GameAnalytics.AddResourceEvent("Source", _currency, _amount, _type, _index);
    }

    /// <summary>
    /// Chest gains have their own event but report the same "Hard" resource as GainHC; in the
    /// resource events only the type and index tell them apart.
    /// </summary>
    public static void ChestGainHC(string _type, int _amount, string _index) => Gain(chestGainHC, "Hard", _type, _amount, _index);

    public static void GainHC(string _type, int _amount, string _index) => Gain(gainHC, "Hard", _type, _amount, _index);

    public static void ChestGainSC(string _type, int _amount, string _index) => Gain(chestGainSC, "Soft", _type, _amount, _index);

    public static void GainSC(string _type, int _amount, string _index) => Gain(gainSC, "Soft", _type, _amount, _index);

    public static void AdGainHC(int _amount)
    {
        adGainHC?.SetParameter("amount", _amount);
        // The cast settles which overload a null text means. The amount is the event's only
        // detail, as there is just one source.
        adGainHC?.Send(_amount, (string?)null);
        // Type and index are fixed here; the index is the word "null", not a missing value.
        Analytics_GameAnalytics.AddResourceEvent("Source", "Hard", _amount, "StoreFree", "null");
    }

    public static void PlayAnyway(string _songAndDiff, string _option)
    {
        // Song and difficulty arrive already joined by the caller and are passed on as they are.
        playAnyway?.SetParameter("song", _songAndDiff);
        playAnyway?.SetParameter("option", _option);
        playAnyway?.Send(new[] { _songAndDiff, _option });
    }

    public static void ChestSlotsFull(string _songAndDiff, string _option)
    {
        chestSlotsFull?.SetParameter("song", _songAndDiff);
        chestSlotsFull?.SetParameter("option", _option);
        chestSlotsFull?.Send(new[] { _songAndDiff, _option });
    }

    public static void RateApp(string _option)
    {
        rateApp?.SetParameter("option", _option);
        rateApp?.Send(new[] { _option });
    }

    // Counters ---------------------------------------------------------------------------------------------------------

    public static void SeenInterstitial(string _placement)
    {
        // Raised before the refresh, so the snapshot sent next already includes this ad.
        totalInterstitials?.Add(1);
        UpdateUserParams();
    }

    public static void SeenRewarded(string _placement)
    {
        // Raised for any placement, so a placement the switch does not know adds to the total
        // alone. The four detailed counters can therefore add up to less than the total.
        totalRewardeds?.Add(1);
        switch (_placement)
        {
            // The win screen and lobby placements share one counter. The texts must match the
            // caller's exactly, case included.
            case "ChestSpeedUp_Win":
            case "ChestSpeedUp_Lobby":
                adsChestSpeedup?.Add(1);
                break;
            case "Continue":
                adsContinue?.Add(1);
                break;
            case "Store_FreeChest":
                adsFreeChest?.Add(1);
                break;
            case "Store_FreeGems":
                adsFreeGems?.Add(1);
                break;
        }
        UpdateUserParams();
    }

    public static void ChangedSoft(int _amount)
    {
        // The sign chooses the counter, and a change of 0 returns before the refresh, so no
        // needless snapshot is sent.
        if (_amount > 0)
            softEarn?.Add(_amount);
        else if (_amount < 0)
            softSpend?.Add(_amount);
        else
            return;
        UpdateUserParams();
    }

    public static void ChangedHard(int _amount)
    {
        // The same rule for hard currency, with its own pair of counters.
        if (_amount > 0)
            hardEarn?.Add(_amount);
        else if (_amount < 0)
            hardSpend?.Add(_amount);
        else
            return;
        UpdateUserParams();
    }

    /// <summary>The song text of the economy reports: the last song's clip and the difficulty played, or "null".</summary>
    public static string LastSongText()
    {
        // A missing cell reads as -1, which takes the same way out as a stored negative index: no
        // song yet.
        int last = GeneralStats.lastSongInGame?.content ?? -1;
        if (last < 0)
            return "null";
        var song = GeneralStats.GetSong(GeneralStats.lastAlbumInGame?.content ?? 1, last);
        // Returns the word "null" rather than a null reference, so callers can put it straight
        // into an event. The suffix is the index selected at the time of the call: clip "songA"
        // with index 1 gives "songA_1".
        return song is null ? "null" : song.clipName + "_" + Game.UISongManager.actualDifficultySelectedIndex;
    }

    internal static void ResetForTests()
    {
        // Clearing levelStart is what turns initialized back to false.
        levelStart = null;
        allEvents.Clear();
        dollarSpend = null;
        softSpend = hardSpend = softEarn = hardEarn = totalGames = totalInterstitials = totalRewardeds = adsContinue = adsChestSpeedup = adsFreeChest = adsFreeGems = null;
    }
}
