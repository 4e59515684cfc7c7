using System.Globalization;
using Engine;
using Game.Play;
using Kestal;

namespace Game;

/// <summary>
/// The level-up reward overlay: one queued prize at a time (a song, a character or a pet), a tap for the next;
/// after the last one the end-of-song button that was pressed is carried out.
/// </summary>
public sealed class UILevelRewardController : Behaviour
{
    public static bool onScreen;

    public CollectableMeta? prize;
    public int level;
    public string levelText = "", titleRewardText = "", descriptionText = "";
    public bool songRewardShown, characterRewardShown;
    /// <summary>The song prize's level number per difficulty, and whether that difficulty is open.</summary>
    public readonly string[] difficultiesText = { "", "", "" };
    public readonly bool[] difficultiesOpen = new bool[3];

    /// <summary>Where a character or pet prize stands as its animated figure, in its card's skin.</summary>
    public Transform? cardContainer;
    public UIAnimationController? cardView;
    public string figureLayer = "GUI";
    public int figureOrder = 7;

    public void PrepareLevelReward(CollectableMeta? _prize, int _level)
    {
        prize = _prize;
        level = _level;
        levelText = Localization.GetText("UIPostGame", 18) + " " + _level.ToString(CultureInfo.InvariantCulture);
        transform.position = Vector3.zero;
        onScreen = true;
        // A prize with nothing to show leaves no trace of the one before.
        songRewardShown = characterRewardShown = false;
        titleRewardText = descriptionText = "";
        DropCard();
        switch (_prize)
        {
            case SongMeta song:
                songRewardShown = true;
                for (int i = 0; i < 3; i++)
                {
                    difficultiesText[i] = song.GetDifficultyLevel((Difficulties)i).ToString(CultureInfo.InvariantCulture);
                    difficultiesOpen[i] = song.IsDifficultyUnlocked((Difficulties)i);
                }
                titleRewardText = song.songName;
                UIEndGameController.songUnlocked = true;
                break;
            case CharacterMeta character:
                characterRewardShown = true;
                titleRewardText = character.characterName;
                descriptionText = Describe(character.characterDescription, character.GetSkillValue(), character.index == 9);
                ShowCard(PlayFigures.characterSkeleton, character.skin);
                break;
            case PetMeta pet:
                characterRewardShown = true;
                titleRewardText = pet.GetName();
                descriptionText = Describe(pet.petDescription, pet.GetSkillValue(), pet.index == 3);
                ShowCard(PlayFigures.petSkeleton, pet.nameSkin);
                break;
        }
    }

    void ShowCard(string _skeleton, string _skin)
    {
        if (cardContainer == null)
            return;
        var view = ScreenFigure(cardContainer, "PrizeFigure", _skeleton, _skin, figureLayer, figureOrder);
        view.SetWin();
        view.ResumeAnimation();
        cardView = view;
    }

    /// <summary>A skeletal figure for a screen: under its place at the origin, drawn on the given layer, in the skin.</summary>
    public static UIAnimationController ScreenFigure(Transform _parent, string _name, string _skeleton, string _skin, string _layer, int _order)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent, false);
        go.transform.localPosition = Vector3.zero;
        var view = PlayFigures.View(go, _skeleton, _skin);
        if (view.skeletonAnimation is { } renderer)
        {
            renderer.sortingLayerName = _layer;
            renderer.sortingOrder = _order;
        }
        view.SetSkin(_skin);
        return view;
    }

    void DropCard()
    {
        if (cardView != null) EngineObject.Destroy(cardView.gameObject);
        cardView = null;
    }

    /// <summary>The card's description with its skill value; the two cards whose skill counts down show 60 minus it.</summary>
    internal static string Describe(string _template, float _skill, bool _countsDown)
    {
        float value = _countsDown ? 60f - _skill : _skill;
        return string.Format(CultureInfo.CurrentCulture, _template, value);
    }

    protected override void Update()
    {
        if (onScreen && Input.GetMouseButtonDown(0)) CloseReward();
    }

    public void CloseReward()
    {
        onScreen = false;
        DropCard();
        var manager = GameSongManager.instance;
        if (GameSongManager.levelsToShow.Count < 2)
        {
            HeaderController.ShowHeader();
            if (manager is not null) manager.CloseLevelReward();
            else
            {
                if (GameSongManager.prizesToShow.Count > 0) GameSongManager.prizesToShow.RemoveAt(0);
                if (GameSongManager.levelsToShow.Count > 0) GameSongManager.levelsToShow.RemoveAt(0);
            }
            var end = manager?.endGameController;
            if (end is null) return;
            if (UIEndGameController.gameOverButtonPressed == GameOverButtonPressed.Replay) end.GetBackToSongSelected(true);
            else end.GetBackToMainMenu(true);
            return;
        }
        GameSongManager.prizesToShow.RemoveAt(0);
        GameSongManager.levelsToShow.RemoveAt(0);
        PrepareLevelReward(GameSongManager.prizesToShow.Count > 0 ? GameSongManager.prizesToShow[0] : null, GameSongManager.levelsToShow[0]);
    }
}
