using Engine;
using Engine.Skeletal;
using Engine.UI;

namespace Game.Play;

/// <summary>
/// A character or pet shown animated inside a screen: five named clips (idle, playing, popup idle, win, lose), the
/// card's skin, freezing on a pose, and a tap forwarded to whatever the screen set. Until a screen sets a callback the
/// tap area is not interactable.
/// </summary>
public sealed class UIAnimationController : Behaviour
{
    public SkeletonAnimation? skeletonAnimation;
    public AnimationState? spineState;
    public Skeleton? skeleton;
    public AnimationReferenceAsset? animationToRun, animationToAdd;
    public AnimationReferenceAsset? idleAnimation, playAnimation, idlePopup, winAnimation, loseAnimation;
    public Button? button;
    public bool checkPauseAnimation;
    public Action? callback;

    Action? m_onClick;

    public void InitializeAnimations()
    {
        if (skeletonAnimation is not null)
        {
            if (!skeletonAnimation.valid) skeletonAnimation.Initialize(false);
            spineState = skeletonAnimation.state;
            skeleton = skeletonAnimation.skeleton;
        }
        callback = null;
        if (button is null) return;
        button.interactable = false;
        if (m_onClick is not null) return;
        m_onClick = CallStoredFunction;
        button.onClick.AddListener(m_onClick);
    }

    /// <summary>Fills the five clips from the references stored with the skeleton's data, by field name.</summary>
    public void UseReferencesOf(SkeletonData _data)
    {
        idleAnimation = _data.FindReference("idleAnimation");
        playAnimation = _data.FindReference("playAnimation");
        idlePopup = _data.FindReference("idlePopup");
        winAnimation = _data.FindReference("winAnimation");
        loseAnimation = _data.FindReference("loseAnimation");
    }

    public void SetSkin(string _skinName) => skeletonAnimation?.instance?.SetSkin(_skinName);

    public void SetAnimation(AnimationReferenceAsset? _animation)
    {
        var clip = _animation?.Resolve(spineState?.data);
        if (clip is not null && _animation is not null) spineState!.SetAnimation(0, clip, _animation.loop);
        if (skeletonAnimation is not null && skeletonAnimation.freeze) skeletonAnimation.freeze = false;
    }

    public void SetIdle() => SetAnimation(idleAnimation);
    public void SetPlaying() => SetAnimation(playAnimation);
    public void SetIdlePopUp() => SetAnimation(idlePopup);
    public void SetWin() => SetAnimation(winAnimation);
    public void SetLoose() => SetAnimation(loseAnimation);

    public void FreezeAnimation()
    {
        if (skeletonAnimation is not null) skeletonAnimation.freeze = true;
    }

    public void ResumeAnimation()
    {
        if (skeletonAnimation is not null) skeletonAnimation.freeze = false;
    }

    /// <summary>A frozen view keeps its pose.</summary>
    public void StopAnimation()
    {
        if (skeletonAnimation is null || skeletonAnimation.freeze) return;
        spineState?.SetEmptyAnimation(0, 0f);
    }

    public void PauseAnimation() => checkPauseAnimation = true;

    public void ChangeMaterial(Material _material)
    {
        if (skeletonAnimation is not null) skeletonAnimation.sharedMaterial = _material;
    }

    public void AddListener(Action _action)
    {
        callback = _action;
        if (button is not null) button.interactable = true;
    }

    public void CallStoredFunction() => callback?.Invoke();
}
