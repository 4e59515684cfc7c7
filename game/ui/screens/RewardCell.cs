/*
 * Fills a reward card from a Reward. PrepareCell is the entry point: it clears the previous card,
 * then either shows the currency face itself or hands the collectable to Dress for the fragments
 * face. RewardController reuses its two big cards and takes panel cells from a pool, so each face
 * has to switch off what the other may have left on. Results are also kept in public fields such
 * as amount and fragments, which are set even when the matching text or image is absent.
 */
using System.Globalization;
using Engine;
using Kestal;
using Image = Engine.UI.Image;
using Text = Engine.UI.Text;

namespace Game;

/// <summary>
/// One reward card: coins or gems with their amount, or a card's fragments with its name, rarity frame and stars,
/// fragments bar, level and new badge. Used for the big reveal cards and the cells of the reward panel.
/// </summary>
public class RewardCell : Behaviour
{
    public GameObject? frameInfo, coinInfo, newIcon, shaderEffect;
    public Text? quantityText, quantityCellText, nameCharacter, fragmentsText, levelText;
    public Image? currencyImage, frameImage, backgroundImage, fragmentsLevelFill, levelFill, portrait;
    public Image?[] stars = Array.Empty<Image?>();
    public Color notReadyToUpgrade = new(0.42f, 0.48f, 0.59f, 1f), readyToUpgrade = new(0.24f, 0.86f, 0.59f, 1f);
    public Color unlockedColor = Color.white;

    public const string x = "x ";
    public const string fragmentsString = "{0}/{1}";

    public Reward reward;
    public bool isNew;
    /// <summary>
    /// The collectable on show, or null for coins and gems: PrepareCell clears it first and only
    /// Dress sets it.
    /// </summary>
    public CollectableMeta? storedMeta;
    /// <summary>What the card shows, for its views and its tests.</summary>
    public string amount = "", cardName = "", fragments = "", level = "";
    /// <summary>
    /// Share of the fragments bar, from 0 to 1; a card at its maximum level has 1.
    /// </summary>
    public float fragmentsFill;
    public bool currency, ready;
    public Color frameColour = Color.white;

    public virtual void PrepareCell(Reward _reward, bool _isNew)
    {
        reward = _reward;
        // Must come before the switch, because Dress stores the new card in the field this clears.
        ReturnPrefabs();
        // Set before the switch because Dress reads it for the new badge.
        isNew = _isNew;
        // Only these four prize types draw a face; a new type needs its own case here.
        switch (_reward.prizeType)
        {
            case PrizeTypes.Monedas:
            case PrizeTypes.Gemas:
                currency = true;
                Show(coinInfo, true);
                Show(frameInfo, false);
                var refs = ResourcesReferences.instance;
                if (currencyImage != null && refs != null)
                    currencyImage.sprite = _reward.prizeType == PrizeTypes.Monedas ? refs.softCoinSprite : refs.hardCoinsSprite;
                amount = x + _reward.prizeQuantity.ToString(CultureInfo.InvariantCulture);
                SetText(quantityText, amount);
                Show(quantityText?.gameObject, true);
                // Coins and gems never carry the badge, whatever _isNew says, and a reused cell
                // may still have it on.
                Show(newIcon, false);
                break;
            case PrizeTypes.CharacterFragments:
            case PrizeTypes.PetFragments:
                currency = false;
                Show(frameInfo, true);
                Show(coinInfo, false);
                if (_reward.associatedMeta is { } card) Dress(card);
                // Fragments write their amount in quantityCellText, so the currency text is
                // hidden.
                Show(quantityText?.gameObject, false);
                amount = x + _reward.prizeQuantity.ToString(CultureInfo.InvariantCulture);
                SetText(quantityCellText, amount);
                break;
        }
    }

    /// <summary>Name, shine, portrait, rarity frame and stars, fragments against the level's need, level and badge.</summary>
    void Dress(CollectableMeta _card)
    {
        storedMeta = _card;
        cardName = _card.GetName();
        SetText(nameCharacter, cardName);
        int rarity = (int)_card.rarity;
        Show(shaderEffect, rarity == 3);
        // The card's own figure: one picture for a whole family showed every character as the same stranger.
        if (portrait != null) portrait.sprite = CardPortrait.Load(_card);
        var refs = ResourcesReferences.instance;
        // A rarity past the end of the colour table, or missing resources, falls back to white.
        frameColour = refs != null && rarity < refs.rarityColors.Length ? refs.rarityColors[rarity] : Color.white;
        if (frameImage != null) frameImage.color = frameColour;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is not { } star) continue;
            // Rarity counts from 0, so rarity 2 lights stars 0, 1 and 2. The rest are switched off
            // because the cell may have shown a rarer card before.
            star.gameObject.SetActive(i <= rarity);
            if (refs != null && rarity < refs.rarityStarColors.Length) star.color = refs.rarityStarColors[rarity];
        }
        if (backgroundImage != null) backgroundImage.color = unlockedColor;
        // At the maximum level there is nothing left to collect for: a fixed label replaces the
        // count, the bar is full and ready stays false.
        if (_card.GetActualLevel() >= Progression.GetMaxLevel(_card.duplicateType, _card.rarity))
        {
            fragments = Localization.GetText("MenuBars", 0);
            fragmentsFill = 1f;
            ready = false;
        }
        else
        {
            int have = _card.GetActualFragments();
            int need = _card.FragmentsNeededToUpgradeActualLevel();
            fragments = string.Format(CultureInfo.InvariantCulture, fragmentsString, have, need);
            // With 7 of 10 the fill is 0.7 and the card is not ready; with 12 of 10 the text reads
            // "12/10", the fill stops at 1 and it is ready. A need of 0 fills the bar without
            // dividing.
            fragmentsFill = need > 0 ? Mathf.Clamp01(have / (float)need) : 1f;
            ready = have >= need;
        }
        SetText(fragmentsText, fragments);
        if (fragmentsLevelFill != null)
        {
            fragmentsLevelFill.fillAmount = fragmentsFill;
            var sprite = ready ? refs?.fillFragmentBarReadyToUpgrade : refs?.fillFragmentBarNotReadyToUpgrade;
            // Without a sprite for this state the bar keeps the one it has.
            if (sprite != null) fragmentsLevelFill.sprite = sprite;
        }
        if (levelFill != null) levelFill.color = ready ? readyToUpgrade : notReadyToUpgrade;
        int l = _card.GetActualLevel();
        // One-digit levels get a trailing space: 7 becomes "7 ", 12 stays "12".
        level = l.ToString(CultureInfo.InvariantCulture) + (l < 10 ? " " : "");
        SetText(levelText, level);
        Show(newIcon, isNew);
    }

    /// <summary>The card holds no pooled figure of its own: its portrait is a picture.</summary>
    public void ReturnPrefabs() => storedMeta = null;

    /// <summary>
    /// Accepts a missing object, so a cell may leave out parts, and skips SetActive when the
    /// object's own flag already matches.
    /// </summary>
    static void Show(GameObject? _go, bool _on)
    {
        if (_go != null && _go.activeSelf != _on) _go.SetActive(_on);
    }

    /// <summary>
    /// The text may be missing too; callers keep the value in a field either way.
    /// </summary>
    static void SetText(Text? _text, string _value)
    {
        if (_text != null) _text.text = _value;
    }
}
