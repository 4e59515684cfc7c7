/*
 * Shows a row of provider tabs and, below it, either one provider's own page or a paged list of
 * the server variables. ProviderTabs returns the mode, which persists between passes and decides
 * the branch. In the list, DebugPages.Window picks the visible range, Row builds each text, and
 * PageBar changes the page for the next pass.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.IMGUI;
using Kestal.Remote;

namespace Kestal;

/// <summary>Remote configuration: every variable with its value, default and what each provider has delivered.</summary>
public sealed class DebugMenu_ServerConfigs : DebugSection
{
    public const int itemsPerPage = DebugPages.itemsPerPage;

    /// <summary>
    /// Counted from 0; Window clamps it on each pass that draws the list, so it may be out of range
    /// in between.
    /// </summary>
    public int page;
    /// <summary>0: every variable; k: provider k - 1's own page.</summary>
    public int mode;

    static readonly Func<int, string> s_providerName = static _i => ServerConfigs.providers[_i].Name();
    /// <summary>
    /// Shared by all calls of Row, which clears it first; the text must be copied out before the
    /// next call, and calls must not overlap.
    /// </summary>
    static readonly StringBuilder s_text = new(128);

    public DebugMenu_ServerConfigs() : base("CONFIG", "config") { }

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        // Eleven parts hold the tab row, nine items and a page bar of 0.75 row, or the tab row and
        // exactly ten items with no bar.
        float row = (Screen.height - _y) / 11f;
        var providers = ServerConfigs.providers;
        mode = ProviderTabs(ref x, ref y, row, mode, providers.Count, s_providerName);
        if (mode > 0)
        {
            // The mode outlives the pass, so it is checked against the current provider count;
            // past the end, only the tabs are drawn.
            if (mode - 1 < providers.Count)
                providers[mode - 1].DebugMenu(x, y);
            return;
        }

        var vars = ServerConfigs.serverVars;
        // With 20 variables and page 2, first is 18 and end is 20; a page of 5 would be brought
        // back to 2 first.
        DebugPages.Window(vars.Count, ref page, out int first, out int end);
        for (int i = first; i < end; i++)
        {
            var variable = vars.GetAt(i).Value;
            string text = Row(variable, out bool delivered);
            GUI.color = delivered ? Color.yellow : Color.white;
            Button(ref x, ref y, Screen.width, row, text);
        }
        GUI.color = Color.white;
        PageBar(ref page, vars.Count, row);
    }

    /// <summary>
    /// key | value, the default, then "provider: cached value" for each provider that has delivered one;
    /// <paramref name="_delivered"/> tells whether any has.
    /// </summary>
    public static string Row(ServerVar _variable, out bool _delivered)
    {
        var text = s_text.Clear();
        text.Append(_variable.key).Append(" | ").Append(Current(_variable)).Append(" \ndefault: ").Append(Default(_variable)).Append('\n');
        var providers = ServerConfigs.providers;
        _delivered = false;
        // Stops at the shorter of the two lists, since a variable's array and the provider list
        // can differ in length.
        for (int i = 0; i < _variable.providerReady.Length && i < providers.Count; i++)
        {
            // A missing cell gives null, which also differs from true, so it counts as not
            // delivered.
            if (_variable.providerReady[i]?.content != true)
                continue;
            if (_delivered)
                text.Append(" | ");
            text.Append(providers[i].Name()).Append(": ").Append(Cached(_variable, i));
            _delivered = true;
        }
        return text.ToString();
    }

    /// <summary>
    /// A variable of a type not listed here shows as empty text rather than throwing.
    /// </summary>
    static string Current(ServerVar _v) => _v switch
    {
        ServerInt i => i.content.ToString(CultureInfo.InvariantCulture),
        ServerFloat f => f.content.ToString(CultureInfo.InvariantCulture),
        ServerBool b => Text(b.content),
        ServerString s => s.content,
        _ => "",
    };

    static string Default(ServerVar _v) => _v switch
    {
        ServerInt i => i.defaultContent.ToString(CultureInfo.InvariantCulture),
        ServerFloat f => f.defaultContent.ToString(CultureInfo.InvariantCulture),
        ServerBool b => Text(b.defaultContent),
        ServerString s => s.defaultContent,
        _ => "",
    };

    /// <summary>
    /// The caller keeps _provider within providerReady, and providerContent is indexed with the
    /// same number; a null cell gives empty text.
    /// </summary>
    static string Cached(ServerVar _v, int _provider) => _v switch
    {
        ServerInt i => i.providerContent[_provider]?.content.ToString(CultureInfo.InvariantCulture) ?? "",
        ServerFloat f => f.providerContent[_provider]?.content.ToString(CultureInfo.InvariantCulture) ?? "",
        ServerBool b => b.providerContent[_provider] is { } cell ? Text(cell.content) : "",
        ServerString s => s.providerContent[_provider]?.content ?? "",
        _ => "",
    };
}
