using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>
/// A whole number shown as a row of one-character texts, most significant first, without leading zeros. Each cell
/// only switches between ten fixed strings, so a number that changes every frame (the score during a hold, the fever
/// time) is shown without building a string.
/// </summary>
public sealed class DigitText
{
    static readonly string[] s_digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public enum Align { Right, Centre, Left }

    readonly Text[] m_cells;
    readonly Vector2[] m_places;
    readonly float m_cellWidth;
    readonly Align m_align;
    int m_shown = int.MinValue;

    /// <param name="_cells">The cells, left to right, evenly spaced.</param>
    /// <param name="_align">Where a number narrower than the row sits; the cells move, their texts stay.</param>
    public DigitText(Text[] _cells, Align _align = Align.Right)
    {
        m_cells = _cells;
        m_align = _align;
        m_places = new Vector2[_cells.Length];
        for (int i = 0; i < _cells.Length; i++) m_places[i] = _cells[i].rectTransform.anchoredPosition;
        m_cellWidth = _cells.Length > 1 ? m_places[1].x - m_places[0].x : 0f;
        // Without rich text a cell's text is drawn as it stands: changing it copies nothing.
        foreach (var cell in m_cells) cell.supportRichText = false;
    }

    public int cellCount => m_cells.Length;

    /// <summary>The number shown; a value wider than the row shows as all nines, a negative one as 0.</summary>
    public int value => m_shown;

    /// <summary>The digits as they read on screen, for checks.</summary>
    public string Read()
    {
        var chars = new System.Text.StringBuilder();
        foreach (var cell in m_cells)
            if (cell.gameObject.activeSelf) chars.Append(cell.text);
        return chars.ToString();
    }

    public void Show(int _value)
    {
        int n = m_cells.Length;
        if (n == 0) return;
        long value = Math.Max(0, _value);
        long limit = 1;
        for (int i = 0; i < n && limit <= int.MaxValue; i++) limit *= 10;
        if (value >= limit) value = limit - 1;
        if (value == m_shown) return;
        m_shown = (int)value;
        long rest = value;
        int hidden = 0;
        for (int p = 0; p < n; p++)
        {
            var cell = m_cells[n - 1 - p];
            bool show = p == 0 || rest > 0;
            if (cell.gameObject.activeSelf != show) cell.gameObject.SetActive(show);
            if (show) cell.text = s_digits[(int)(rest % 10)];
            else hidden++;
            rest /= 10;
        }
        if (m_align == Align.Right) return;
        float shift = m_cellWidth * hidden * (m_align == Align.Centre ? 0.5f : 1f);
        for (int i = 0; i < n; i++) m_cells[i].rectTransform.anchoredPosition = new Vector2(m_places[i].x - shift, m_places[i].y);
    }
}
