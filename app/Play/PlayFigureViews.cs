using Engine;
using Engine.Skeletal;
using Game.Play;

namespace App.Play;

/// <summary>
/// The player character's rig and the companion beside it. The character's container is placed by the animator's
/// tunables under a parent of scale 1, so a held pose reaches the lane exactly; the animator moves inside it, the
/// entrance slides its main container in from the left, and the duplicate strikes from its own mover. The companion
/// stands to the right of the character and slides in from the right; the card's figure comes with each level.
/// </summary>
internal static class PlayFigureViews
{
    // Where the character's feet rest at the default tunables: just below the hit line, as the field shows it.
    const float RestY = -4.1f;

    public static void Build(GameObject _root, Gameplay _gameplay)
    {
        var figures = Child(_root.transform, "Figures", Vector3.zero);
        var oruContainer = Child(figures, "OruContainer", Vector3.zero);
        var oru = Child(oruContainer, "OruAnimator", Vector3.zero).gameObject.AddComponent<OruAnimator>();
        oru.mode = 3;
        oru.oruContainer = oruContainer;
        oru.RefreshCharacterPos();
        // The tunables put the container 6.69 units below the parent's origin; lift the parent so the feet rest at RestY.
        figures.localPosition = new Vector3(0f, RestY - oruContainer.localPosition.y, 0f);
        float s = oruContainer.localScale.x;
        oru.middlePos = Child(oruContainer, "Middle", Vector3.zero);
        oru.topPos = Child(oruContainer, "Top", new Vector3(-_gameplay.tapBaseDistance / s, oru.sideHitAnimYOffset, 0f));
        oru.bottomPos = Child(oruContainer, "Bottom", new Vector3(_gameplay.tapBaseDistance / s, oru.sideHitAnimYOffset, 0f));
        oru.mainContainer = Child(oru.transform, "Main", Vector3.zero);
        oru.characterOutPosition = Child(oru.transform, "Out", new Vector3(-9f, 0f, 0f));
        oru.duplicateMover = Child(oruContainer, "DuplicateMover", Vector3.zero);
        oru.duplicateContainer = Child(oru.duplicateMover, "Duplicate", Vector3.zero);
        oru.movementContainer = oru.duplicateMover;
        oru.characterAnimationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 1.06f), new Keyframe(1f, 1f, 0f, 0f));
        oru.blinkCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        oru.hitAnimXCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        oru.returnAnimXCurve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        _gameplay.oruAnimator = oru;

        var container = Child(_root.transform, "TuffoContainer", Vector3.zero);
        var place = Child(container, "TuffoPlace", new Vector3(1.05f, RestY - 0.1f, 0f));
        var pet = Child(place, "Tuffo", Vector3.zero);
        pet.localScale = new Vector3(0.42f, 0.42f, 1f);
        var view = pet.gameObject.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = PlayFigures.petSkeleton;
        view.Initialize(false);
        var slide = container.gameObject.AddComponent<TuffoAnimation>();
        slide.tuffo = pet;
        slide.outPosition = Child(place, "TuffoOut", new Vector3(4f, 0f, 0f));
        slide.animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f, 0f, 0f));
        _gameplay.tuffo = view;
        _gameplay.tuffoContainer = container;
        _gameplay.tuffoAnimation = slide;
        oru.tuffo = view;
    }

    static Transform Child(Transform _parent, string _name, Vector3 _local)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent, false);
        go.transform.localPosition = _local;
        return go.transform;
    }
}
