using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>The play field's figures: the character from its card, the companion from the selected pet.</summary>
public sealed partial class Gameplay
{
    /// <summary>Where the companion is parked, out of view, when no pet goes with the player.</summary>
    public static readonly Vector3 companionParking = new(100f, 100f, 100f);

    /// <summary>The companion's skeleton, inside <see cref="tuffoContainer"/>; its clips still run while parked.</summary>
    public SkeletonAnimation? tuffo;
    public Transform? tuffoContainer;
    public TuffoAnimation? tuffoAnimation;

    /// <summary>The character card's figure on the animator, and the pet's skin on the companion (or the companion parked).</summary>
    void SetUpFigures(CharacterMeta? _character, PetMeta? _pet)
    {
        if (oruAnimator is not null && _character is not null && (_character.characterPrefab ?? PlayFigures.CharacterTemplate()) is { } template)
            oruAnimator.SetCharacter(template, _character.skin);
        if (tuffoContainer is not null) tuffoContainer.localPosition = _pet is null ? companionParking : Vector3.zero;
        if (_pet is null || tuffo is null) return;
        if (!tuffo.valid) tuffo.Initialize(false);
        tuffo.instance?.SetSkin(_pet.nameSkin);
        PlayCompanion("Idle");
    }

    /// <summary>The companion's tracks cleared and the clip queued; after a one-shot clip it loops "Idle" again.</summary>
    public void PlayCompanion(string _clip)
    {
        var state = tuffo?.state;
        if (state is null) return;
        state.ClearTracks();
        bool loops = _clip is "Idle" or "Playing";
        state.AddAnimation(0, _clip, loops, 0f);
        if (!loops && _clip != "Death") state.AddAnimation(0, "Idle", true, 0f);
    }

    /// <summary>The player survived a hit: the character and the companion show it.</summary>
    public void FiguresHurt()
    {
        oruAnimator?.animator?.SetupExpression(CharacterExpressions.Hurt, null, 1f);
        PlayCompanion("Hurt");
    }

    public void FiguresDeath()
    {
        oruAnimator?.animator?.SetupExpression(CharacterExpressions.Death, null, 1f);
        PlayCompanion("Death");
    }
}
