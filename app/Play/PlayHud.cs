/*
 * Reads the play field's score, combo and life in the late update and copies them into whichever
 * of three text meshes are assigned.
 */
using Engine;
using Game.Play;

namespace App.Play;

/// <summary>Score, combo and life of the play field as text; rewritten only when a value changes.</summary>
internal sealed class PlayHud : Behaviour
{
    public Gameplay? gameplay;
    public TextMesh? score;
    public TextMesh? combo;
    public TextMesh? life;
    /// <summary>
    /// Starting at -1 makes a first reading of 0 count as a change, so it still gets written.
    /// </summary>
    int m_score = -1, m_combo = -1, m_life = -1;

    protected override void LateUpdate()
    {
        if (gameplay is null) return;
        // Rounding comes before the comparison: a score going from 99.6 to 100.2 stays 100 and
        // rewrites nothing.
        int s = (int)MathF.Round(gameplay.score.actualPoints), c = gameplay.score.sessionCombo, l = (int)MathF.Round(gameplay.life.playerLife);
        if (score is not null && s != m_score) score.text = FormattableString.Invariant($"SCORE {s}");
        if (combo is not null && c != m_combo) combo.text = c > 0 ? FormattableString.Invariant($"{c} COMBO") : "";
        if (life is not null && l != m_life) life.text = FormattableString.Invariant($"LIFE {l}/{(int)gameplay.life.GetHealth()}");
        m_score = s;
        m_combo = c;
        m_life = l;
    }
}
