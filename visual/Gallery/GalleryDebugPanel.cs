/*
 * Draws a strip of controls in OnGUI and keeps their state in fields, because immediate-mode
 * controls hold none: each call passes the current value in and stores what comes back.
 */
using Engine;
using Engine.IMGUI;

namespace Visual.Gallery;

/// <summary>The immediate-mode controls, drawn above the canvases in window pixels at the bottom of the screen.</summary>
internal sealed class GalleryDebugPanel : Behaviour
{
    GUIStyle? m_button;
    bool m_on = true;
    string m_code = "";
    int m_presses;
    string m_label = "GUI 0";

    protected override void OnGUI()
    {
        float w = Screen.width, h = Screen.height;
        // Built once, inside OnGUI where GUI.skin is available, then reused.
        m_button ??= new GUIStyle(GUI.skin.button) { fontSize = 16 };
        float top = h - 64f;
        GUI.Box(new Rect(8f, top, w - 16f, 56f), null);
        GUI.Label(new Rect(14f, top + 4f, 90f, 48f), "IMGUI\noverlay");
        if (GUI.Button(new Rect(100f, top + 8f, 100f, 40f), m_label, m_button))
        {
            m_presses++;
            // The button is already drawn by now, so the new count appears with the next OnGUI
            // call.
            m_label = "GUI " + m_presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        m_on = GUI.Toggle(new Rect(208f, top + 8f, 90f, 40f), m_on, m_on ? "ON" : "OFF");
        m_code = GUI.TextField(new Rect(306f, top + 8f, w - 320f, 40f), m_code);
    }
}
