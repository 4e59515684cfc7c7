using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>On a background's smash-enemy template: the enemy's skeleton and its smash frames, which the smash notes take.</summary>
public sealed class SmashTapInfoContainer : Behaviour
{
    public SkeletonAnimation? skeletonAnimation;
    public AnimationReferenceAsset[] smashFames = Array.Empty<AnimationReferenceAsset>();
}
