/*
 * Asks one purchase question at a time as an immediate-mode overlay. Show stores the texts and
 * callbacks and hooks Draw to EngineLoop.afterGUI; Draw then repaints on each pass until Buy or
 * Cancel, from a click or a direct call, goes through End. End unhooks the drawing and runs the
 * chosen callback, so a Show that opened the dialog leads to at most one of its two callbacks.
 */
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>The desktop store's confirmation: the product, its price, "BUY" and "CANCEL", drawn above everything.</summary>
public sealed class PurchaseDialog
{
    readonly Action m_draw;
    Action? m_onBuy;
    Action? m_onCancel;
    Texture2D? m_veil;
    Texture2D? m_panel;
    GUIStyle? m_style;
    GUIStyle? m_label;

    public PurchaseDialog() => m_draw = Draw;

    public bool open { get; private set; }
    public string title { get; private set; } = "";
    public string price { get; private set; } = "";

    public void Show(string _title, string _price, Action _onBuy, Action _onCancel)
    {
        // A second Show while open is dropped without calling either of its callbacks, so the
        // caller has to check open first, as DesktopStore does.
        if (open)
            return;
        title = _title;
        price = _price;
        m_onBuy = _onBuy;
        m_onCancel = _onCancel;
        open = true;
        EngineLoop.afterGUI += m_draw;
    }

    public void Buy() => End(m_onBuy);

    public void Cancel() => End(m_onCancel);

    void End(Action? _then)
    {
        if (!open)
            return;
        // The state is reset before the callback runs, so the callback may call Show again; _then
        // still holds the chosen action.
        open = false;
        EngineLoop.afterGUI -= m_draw;
        m_onBuy = m_onCancel = null;
        _then?.Invoke();
    }

    void Draw()
    {
        if (!open)
            return;
        m_veil ??= Solid(new Color(0f, 0f, 0f, 0.6f));
        m_panel ??= Solid(new Color(0.96f, 0.95f, 0.99f, 1f));
        m_style ??= new GUIStyle(GUI.skin.button);
        float W = Screen.width;
        float H = Screen.height;
        // The text scales with the screen height: 0.025 * 1080 gives 27.
        m_style.fontSize = (int)MathF.Ceiling(0.025f * H);
        if (m_label is null)
        {
            m_label = new GUIStyle(GUI.skin.label) { alignment = TextAnchor.MiddleCenter };
            m_label.normal.textColor = new Color(0.16f, 0.12f, 0.28f, 1f);
        }
        m_label.fontSize = m_style.fontSize;
        GUI.DrawTexture(new Rect(0, 0, W, H), m_veil);
        var panel = new Rect(0.1f * W, 0.3f * H, 0.8f * W, 0.4f * H);
        GUI.DrawTexture(panel, m_panel);
        GUI.Label(new Rect(panel.x + 0.05f * W, panel.y + 0.03f * H, panel.width - 0.1f * W, 0.08f * H), "DESKTOP STORE", m_label);
        GUI.Label(new Rect(panel.x + 0.05f * W, panel.y + 0.11f * H, panel.width - 0.1f * W, 0.08f * H), title + "  " + price, m_label);
        float bw = 0.3f * W;
        float bh = 0.08f * H;
        // For H = 1000 the panel spans 300 to 700, so the buttons start at 700 - 80 - 40 = 580.
        float by = panel.y + panel.height - bh - 0.04f * H;
        if (GUI.Button(new Rect(panel.x + 0.05f * W, by, bw, bh), "BUY", m_style))
            Buy();
        else if (GUI.Button(new Rect(panel.x + panel.width - 0.05f * W - bw, by, bw, bh), "CANCEL", m_style))
            Cancel();
    }

    static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1, "store_dialog");
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }
}
