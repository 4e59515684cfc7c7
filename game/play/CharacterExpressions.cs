namespace Game.Play;

/// <summary>
/// What a figure is showing. The values are stored in skeleton clips and animation references and compared as
/// numbers: they are part of the data, so new values go at the end.
/// </summary>
public enum CharacterExpressions
{
    None = -1,
    Idle = 0,
    Playing = 1,
    LAttack = 2,
    RAttack = 3,
    Death = 4,
    FullSlash = 5,
    Hurt = 6,
    BossHitSuccess = 7,
    BossSmash = 8,
    BossHit = 9,
    BossAnticipation = 10,
    BossQuickAnticipation = 11,
    BossCenterTapIntro = 12,
    BossCenterTapIdle = 13,
    BossCenterTapLeft = 14,
    BossCenterTapRight = 15,
    BossClassicTapIntro = 16,
    BossClassicTapIdle = 17,
}
