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

    readonly Text[] m_cells;
    int m_shown = int.MinValue;

    public DigitText(Text[] _cells)
    {
        m_cells = _cells;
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
        for (int p = 0; p < n; p++)
        {
            var cell = m_cells[n - 1 - p];
            bool show = p == 0 || rest > 0;
            if (cell.gameObject.activeSelf != show) cell.gameObject.SetActive(show);
            if (show) cell.text = s_digits[(int)(rest % 10)];
            rest /= 10;
        }
    }
}
