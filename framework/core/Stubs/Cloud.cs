using System.Net;

namespace Kestal.Stubs;

/// <summary>
/// Not built yet: the sync cycle comes later. What exists is what the cells and the registry call: the
/// start-up hooks, the upload hand-off (recorded, for tests) and the readers that turn database values into cell
/// values, in the realtime database's forms. A value of the wrong form is reported as unreadable, never thrown.
/// </summary>
public static class Cloud
{
    public static CloudImplementation? currentCloud { get; private set; }

    public static string currentCloudID = "";
    public static string deviceID = "";
    public static string crossDeviceID = "";

    /// <summary>How many uploads the merge handed on (tests look at it).</summary>
    public static int uploadsRequested { get; private set; }

    public static void Initialize() { }

    public static void Load(CloudImplementation _backend) => currentCloud = _backend;

    public static void Upload(CloudData? _data)
    {
        uploadsRequested++;
        currentCloud?.Upload(_data);
    }

    /// <summary>A 64-bit integer gives its low 32 bits.</summary>
    public static bool TryGetInt(object? _value, out int _result)
    {
        switch (_value)
        {
            case long l:
                _result = unchecked((int)l);
                return true;
            case int i:
                _result = i;
                return true;
            default:
                _result = 0;
                return false;
        }
    }

    public static bool TryGetLong(object? _value, out long _result)
    {
        switch (_value)
        {
            case long l:
                _result = l;
                return true;
            case int i:
                _result = i;
                return true;
            default:
                _result = 0;
                return false;
        }
    }

    public static bool TryGetFloat(object? _value, out float _result)
    {
        switch (_value)
        {
            case long l:
                _result = l;
                return true;
            case int i:
                _result = i;
                return true;
            case double d:
                _result = (float)d;
                return true;
            case float f:
                _result = f;
                return true;
            default:
                _result = 0f;
                return false;
        }
    }

    public static bool TryGetBool(object? _value, out bool _result)
    {
        if (_value is bool b)
        {
            _result = b;
            return true;
        }
        _result = false;
        return false;
    }

    /// <summary>Texts travel URL-escaped (form encoding: "+" is a space).</summary>
    public static bool TryGetString(object? _value, out string _result)
    {
        if (_value is string s)
        {
            _result = WebUtility.UrlDecode(s);
            return true;
        }
        _result = "";
        return false;
    }

    public static bool TryGetDict(object? _value, out IReadOnlyDictionary<string, object?> _result)
    {
        switch (_value)
        {
            case IReadOnlyDictionary<string, object?> map:
                _result = map;
                return true;
            case IDictionary<string, object?> dictionary:
                _result = new Dictionary<string, object?>(dictionary, StringComparer.Ordinal);
                return true;
            default:
                _result = s_empty;
                return false;
        }
    }

    static readonly Dictionary<string, object?> s_empty = new();

    internal static void Reset()
    {
        currentCloud = null;
        uploadsRequested = 0;
    }
}
