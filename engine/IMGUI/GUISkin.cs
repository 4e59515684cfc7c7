/*
 * Holds the styles and font that GUI falls back on when a control is called without a style of its
 * own. GUI builds the default set on the first read of its skin property and keeps it, so the
 * textures below are not made again each frame.
 */
namespace Engine.IMGUI;

/// <summary>The styles the immediate-mode controls use when none is given.</summary>
public sealed class GUISkin
{
    /// <summary>
    /// Used only when a style has no font; if this is null too, GUI.DrawText takes
    /// Font.defaultFont.
    /// </summary>
    public Font? font { get; set; }
    public GUIStyle box { get; set; } = new();
    public GUIStyle button { get; set; } = new();
    public GUIStyle label { get; set; } = new();
    public GUIStyle toggle { get; set; } = new();
    public GUIStyle textField { get; set; } = new();

    /// <summary>Dark translucent panels with light text, readable over any game screen.</summary>
    internal static GUISkin CreateDefault()
    {
        var skin = new GUISkin();
        skin.box = new GUIStyle { name = "box", alignment = TextAnchor.UpperCenter, wordWrap = true };
        skin.box.normal.background = Plain("gui_box", new Color(0.08f, 0.08f, 0.1f, 0.8f));

        skin.button = new GUIStyle { name = "button", alignment = TextAnchor.MiddleCenter, wordWrap = true };
        skin.button.normal.background = Plain("gui_button", new Color(0.28f, 0.28f, 0.33f, 0.92f));
        // A hover or active state with a null background makes GUI.Button use the normal state's
        // background and text colour.
        skin.button.hover.background = Plain("gui_button_hover", new Color(0.36f, 0.36f, 0.42f, 0.92f));
        skin.button.active.background = Plain("gui_button_active", new Color(0.18f, 0.18f, 0.22f, 0.95f));

        skin.label = new GUIStyle { name = "label", alignment = TextAnchor.UpperLeft, wordWrap = true };

        skin.toggle = new GUIStyle { name = "toggle", alignment = TextAnchor.MiddleLeft, padding = new Engine.UI.RectOffset(4, 4, 2, 2) };
        skin.toggle.normal.background = Plain("gui_toggle", new Color(0.22f, 0.22f, 0.26f, 0.92f));
        // GUI.Toggle draws no check mark, so this background is what shows the value is true.
        skin.toggle.onNormal.background = Plain("gui_toggle_on", new Color(0.3f, 0.62f, 0.35f, 0.95f));

        skin.textField = new GUIStyle { name = "textfield", alignment = TextAnchor.MiddleLeft };
        skin.textField.normal.background = Plain("gui_field", new Color(0.04f, 0.04f, 0.05f, 0.92f));
        skin.textField.focused.background = Plain("gui_field_focus", new Color(0.1f, 0.1f, 0.16f, 0.95f));
        return skin;
    }

    static Texture2D Plain(string name, Color c)
    {
        // DrawQuad stretches the texture over the whole control, and one flat colour survives that
        // at any size.
        var tex = new Texture2D(2, 2, name);
        tex.image.Fill(c);
        return tex;
    }
}
