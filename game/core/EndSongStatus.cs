namespace Game;

/// <summary>
/// The result of one song. One record serves the whole run: song play overwrites its fields and the missions read
/// it right after, so nobody should keep a copy expecting it to stay.
/// </summary>
public sealed class EndSongStatus
{
    public int score;
    public int highScore;
    public bool gameOver;
    public ScoreRank rank;
    public int experienceWon;
    public int perfectNotes;
    public int greatNotes;
    /// <summary>Always 0: no note is judged pass.</summary>
    public int passNotes;
    public int missNotes;
    public int maxCombo;
    public float generalAccuracy;
    public int numberOfFevers;
    public int numberOfPickups;
    public int bossProjectileHits;
    public int bossHits;
    public int longNotes;
    public int ghosts;
    public int hammers;
    public int bombsHinted;
    public int heartsPicked;
    public int notePickups;
    public int enemiesDuringLongNote;
    public int bossProjectilesDuringLongNote;
    public float secondsInFever;
    public bool withoutDamage;
    public bool clearAllShortTaps;
    public bool clearAllBigTaps;
    public bool clearAllSmashingRobots;
    public bool rideAllLongNotes;
    public bool clearAllDoubleNotes;
    public bool clearAllGhosts;
    public bool clearAllSneakyEnemies;
    public bool clearAllHammers;
    public bool clearAllTheBossMisiles;
    public bool fullCombo;
    public bool avoidAllBombs;
    /// <summary>The share of the song's length reached, 0..1 (the name is the one the other screens read).</summary>
    public float completition;
}
