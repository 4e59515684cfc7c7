using Engine;
using Engine.UI;
using Game.Play;
using Game.Ui.Menus;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Menus;

/// <summary>
/// One booster's cell on the selected-song panel: its picture, its name, and under the name the buy row (the coin icon
/// and the price, red while the coins fall short) while it is not bought; a bought booster shows the selected stroke
/// around its picture and the tick on its corner instead. The whole cell is the booster's button.
/// </summary>
internal static class BoosterCells
{
    public static readonly Vector2 size = new(140f, 54f);
    static readonly string[] s_pictures = { "booster_hp", "booster_shield", "booster_xp" };
    static readonly Color s_price = new(1f, 0.957f, 0.863f, 1f);

    public static void Build(RectTransform _content, SongPanelView _view, BoosterManager _boosters, int _index, Vector2 _at)
    {
        var button = DialogUI.MakeButton(_content, "Booster" + _index, SongPanelViews.boosterBlue, _at, size, out var name);
        button.onClick.AddListener(() => _view.Boost(_index));
        var cell = (RectTransform)button.transform;
        var picture = MenuViews.Picture(cell, "Picture", "Art/Boosters/" + s_pictures[_index], new Vector2(-45f, 0f), new Vector2(42f, 42f));
        picture.raycastTarget = false;
        var stroke = MenuViews.Picture(cell, "SelectedStroke", "Art/Boosters/booster_selected", new Vector2(-45f, 0f), new Vector2(50f, 50f));
        stroke.raycastTarget = false;
        var tick = MenuViews.Picture(cell, "SelectedTick", "Art/Boosters/booster_tick", new Vector2(-26f, 16f), new Vector2(22f, 22f));
        tick.raycastTarget = false;
        stroke.enabled = tick.enabled = false;

        // The name over the right part of the cell, the buy row under it.
        name.fontSize = 13;
        var nameRect = name.rectTransform;
        nameRect.anchorMin = nameRect.anchorMax = new Vector2(0.5f, 0.5f);
        nameRect.sizeDelta = new Vector2(92f, 34f);
        nameRect.anchoredPosition = new Vector2(22f, 9f);
        _view.boosters[_index] = name;

        var buy = DialogUI.Node("BuyButton", cell);
        buy.sizeDelta = new Vector2(88f, 22f);
        buy.anchoredPosition = new Vector2(22f, -15f);
        var coin = MenuViews.Picture(buy, "CoinIcon", "Art/Menus/coin", new Vector2(-26f, 0f), new Vector2(18f, 18f));
        coin.raycastTarget = false;
        var price = DialogUI.Label(buy, "Price", "", 16, s_price, new Vector2(18f, 0f), new Vector2(56f, 22f));
        price.supportRichText = true;
        price.alignment = TextAnchor.MiddleLeft;

        _boosters.selectedStroke[_index] = stroke;
        _boosters.selectedTick[_index] = tick;
        _boosters.boostBuyButton[_index] = buy.gameObject;
        _boosters.priceBoosterTexts[_index] = price;
        _boosters.coinIcons[_index] = coin.gameObject;
        // The booster tutorial lifts the free booster's cell and points at it.
        Game.TutorialTargets.Register(Game.TutorialTargets.Booster(_index), cell);
    }
}
