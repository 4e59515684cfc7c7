using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game.Balancing;

/// <summary>The balancing tools' host of the data: the asset in use, the pity settings copied from it, totals.</summary>
public static class BaseGachaStructure
{
    public static EditorData? editorData;
    public static bool autoPittyTimer;
    public static float hideFactorAutoPitty;
    public static float convergeFactorAutoPitty = 20f;
    /// <summary>The hard currencies the simulated player owns, as last computed.</summary>
    public static int numberOfHards;
    public static PrefInt? numberOfSlots;

    /// <summary>The data of the designers' tools, loaded from its asset; null (with an error line) when it is missing.</summary>
    public static EditorData? Load()
    {
        var data = Resources.Load<EditorData>(EditorData.path);
        if (data is null)
            Debug.LogError("BALANCING: no balancing data at " + EditorData.path);
        return data;
    }

    public static void Initialize(EditorData _editorData)
    {
        editorData = _editorData;
        _editorData.InitializeReferences();
        LoadPrefs();
    }

    public static void LoadPrefs()
    {
        if (editorData is { } data)
        {
            autoPittyTimer = data.autoPittyTimer;
            hideFactorAutoPitty = data.hideFactorAutoPitty;
            convergeFactorAutoPitty = data.convergeFactorAutoPitty;
        }
        if (SaveCentral.initialized)
            numberOfSlots = SaveCentral.GetPref("numberOfSlots", 4, false, Pref.MergeType.NoCloud);
    }

    /// <summary>The sum of the owned quantities of the hard currencies.</summary>
    public static int GetHardCoins()
    {
        long sum = 0;
        foreach (var currency in editorData?.allCurrencies ?? Array.Empty<Currency>())
        {
            if (currency.type == CurrencyType.Hard)
                sum += currency.quantityInGame;
        }
        numberOfHards = EditorData.Clamp(sum);
        return numberOfHards;
    }

    /// <summary>Adds to every hard currency; the total is then counted afresh, never added on top of the last one.</summary>
    public static void AddHard(int _delta)
    {
        var data = editorData;
        if (data is null)
            return;
        foreach (var currency in data.allCurrencies)
        {
            if (currency.type == CurrencyType.Hard)
                data.AddCurrencyQuantityIndex(_delta, currency.index);
        }
        GetHardCoins();
    }

    public static void AddGenericCoin(int _delta, int _index) => editorData?.AddCurrencyQuantityIndex(_delta, _index);

    /// <summary>At most two units ("1d 1h ", "1h 1m ", "1m 1s ", "59s "); 0 gives the empty text.</summary>
    public static string TimeLeftToString(long _timeLeft)
    {
        long days = _timeLeft / 86400, hours = _timeLeft % 86400 / 3600, minutes = _timeLeft % 3600 / 60, seconds = _timeLeft % 60;
        var text = new StringBuilder();
        void Unit(long _n, string _suffix) => text.Append(_n.ToString(CultureInfo.InvariantCulture)).Append(_suffix);
        if (days > 0)
        {
            Unit(days, "d ");
            if (hours != 0) Unit(hours, "h ");
        }
        else if (hours > 0)
        {
            Unit(hours, "h ");
            if (minutes != 0) Unit(minutes, "m ");
        }
        else
        {
            if (minutes != 0) Unit(minutes, "m ");
            if (seconds != 0) Unit(seconds, "s ");
        }
        return text.ToString();
    }

    internal static void ResetForTests()
    {
        editorData = null;
        autoPittyTimer = false;
        hideFactorAutoPitty = 0f;
        convergeFactorAutoPitty = 20f;
        numberOfHards = 0;
        numberOfSlots = null;
    }
}

/// <summary>Compiled JSON reader of the balancing data.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(EditorData))]
internal sealed partial class BalancingJsonContext : JsonSerializerContext
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The reader must be known before the balancing data is loaded.")]
    internal static void Register() => Resources.AddJsonContext(static () => new BalancingJsonContext(Resources.NewJsonOptions()));
}
