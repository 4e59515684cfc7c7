using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>
/// The desktop's stand-in for the platform's leaderboard and achievement screens: a panel listing what the local
/// profile holds on the stand-in server, closed by its button. <see cref="Listen"/> puts it up on every
/// <see cref="GCenter.onScreen"/>.
/// </summary>
public static class GameServiceScreen
{
    public const string path = "Kestal/GameServiceScreen";

    static bool s_listening;

    public static void Register() => Templates.Register(path, Build);

    /// <summary>Shows the panel for every screen the game service raises from now on; calling it again adds nothing.</summary>
    public static void Listen()
    {
        if (!Templates.Exists(path))
            Register();
        if (s_listening)
            return;
        s_listening = true;
        GCenter.onScreen += Show;
    }

    public static void Show(string _screen, JsonObject? _profile)
    {
        var template = Templates.Get(path);
        if (template == null)
            return;
        var panel = EngineObject.Instantiate(template).GetComponentInChildren<GameServiceList>();
        panel?.Fill(_screen, _profile);
    }

    internal static void ResetForTests()
    {
        if (s_listening)
            GCenter.onScreen -= Show;
        s_listening = false;
    }

    static GameObject Build()
    {
        var root = DialogUI.Canvas("GameServiceScreen", 450);
        DialogUI.Stretch(DialogUI.Node("Veil", root.transform)).gameObject.AddComponent<Image>().color = ConsentDialog.veilColor;
        var panel = DialogUI.Node("Panel", root.transform);
        panel.sizeDelta = new Vector2(480f, 720f);
        panel.gameObject.AddComponent<Image>().color = ConsentDialog.panelColor;
        var list = panel.gameObject.AddComponent<GameServiceList>();
        list.title = DialogUI.Label(panel, "Title", "", 30, ConsentDialog.inkColor, new Vector2(0f, 310f), new Vector2(440f, 50f));
        var lines = DialogUI.Label(panel, "Lines", "", 22, ConsentDialog.inkColor, new Vector2(0f, 10f), new Vector2(420f, 500f));
        lines.alignment = TextAnchor.UpperLeft;
        list.lines = lines;
        list.close = DialogUI.MakeButton(panel, "Close", ConsentDialog.buttonColor, new Vector2(0f, -300f), new Vector2(320f, 62f), out var label);
        label.text = "CLOSE";
        return root;
    }
}

/// <summary>The panel of <see cref="GameServiceScreen"/>: fills its lines from a profile and closes its canvas.</summary>
public sealed class GameServiceList : Behaviour
{
    public Text? title;
    public Text? lines;
    public Button? close;

    protected override void Awake() => close?.onClick.AddListener(Close);

    public void Fill(string _screen, JsonObject? _profile)
    {
        bool boards = _screen == "leaderboards";
        if (title != null)
            title.text = boards ? "LEADERBOARDS" : "ACHIEVEMENTS";
        if (lines == null)
            return;
        if (_profile is null)
        {
            Debug.LogError("GAMESERVICE: no profile to show on the " + _screen + " screen");
            lines.text = "The game service did not answer.";
            return;
        }
        var text = new StringBuilder();
        if (_profile[boards ? "scores" : "achievements"] is JsonObject entries)
        {
            foreach (var (name, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                if (!TryNumber(value, out double number))
                {
                    Debug.LogError("GAMESERVICE: the profile's entry " + name + " is not a number; left out");
                    continue;
                }
                if (text.Length > 0)
                    text.Append('\n');
                text.Append(name).Append("   ");
                // Halves go to the even neighbour, as every rounding of the game does.
                text.Append(Math.Round(number).ToString("0", CultureInfo.InvariantCulture));
                if (!boards)
                    text.Append('%');
            }
        }
        lines.text = text.Length > 0 ? text.ToString() : "Nothing yet.";
    }

    /// <summary>A parsed profile holds its numbers as JSON elements, one made in code as the C# number it was given.</summary>
    static bool TryNumber(JsonNode? _node, out double _number)
    {
        _number = 0;
        if (_node is not JsonValue v)
            return false;
        if (v.TryGetValue(out double d))
            _number = d;
        else if (v.TryGetValue(out long l))
            _number = l;
        else if (v.TryGetValue(out int i))
            _number = i;
        else
            return false;
        return double.IsFinite(_number);
    }

    public void Close()
    {
        var parent = transform.parent;
        Destroy(parent != null ? parent.gameObject : gameObject);
    }
}
