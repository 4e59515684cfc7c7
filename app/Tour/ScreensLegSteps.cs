using Engine;
using Engine.UI;
using Game;

namespace App.Tour;

/// <summary>What the first-launch and the missions-and-settings legs share: steps taken only while a condition holds.</summary>
internal static class ScreensLegSteps
{
    /// <summary>Adds the steps <paramref name="_add"/> makes, each done at once while <paramref name="_active"/> is false.</summary>
    public static void When(PlayThroughPlan _plan, Func<bool> _active, Action<PlayThroughPlan> _add)
    {
        var inner = new PlayThroughPlan(_plan.input);
        _add(inner);
        foreach (var step in inner.steps)
        {
            var poll = step.poll;
            _plan.steps.Add(new PlayThroughStep(step.name, () => !_active() || poll(), step.timeout));
        }
    }

    /// <summary>A point of an interface rectangle on screen, from its left (0) to its right (1) across its middle.</summary>
    public static Vector2 Across(RectTransform _rect, float _t)
    {
        var r = _rect.rect;
        var world = _rect.TransformPoint(new Vector3(Mathf.Lerp(r.xMin, r.xMax, _t), r.center.y, 0f));
        return RectTransformUtility.WorldToScreenPoint(null, world);
    }

    /// <summary>
    /// The lobby's button for a popup: an active button whose name holds <paramref name="_name"/>, outside the popups
    /// themselves. Pressed when there is one; otherwise the lobby's hook opens the popup, as its button would.
    /// </summary>
    /// <summary>
    /// Reports what the walk grants to stand for longer play as the economy's gains are reported, so the wallet's
    /// changes add up in the reports (the soak checks they do).
    /// </summary>
    public static void ReportGrant(Currencies _currency, int _amount)
    {
        if (_amount <= 0)
            return;
        if (_currency == Currencies.Gemas) Analytics_Marzolette.GainHC("PlayThrough", _amount, "0");
        else if (_currency == Currencies.Monedas) Analytics_Marzolette.GainSC("PlayThrough", _amount, "0");
    }

    /// <summary>Opens a popup through its button in the lobby's button row, pressed once the lobby takes presses.</summary>
    public static void OpenFromLobby(PlayThroughPlan _plan, LobbyButtons.Kind _kind)
    {
        _plan.Until("the lobby takes presses (" + _kind + ")", LobbyButtons.Reachable);
        PressLobbyButton(_plan, _kind);
    }

    /// <summary>Presses one of the lobby row's buttons as a player would.</summary>
    public static void PressLobbyButton(PlayThroughPlan _plan, LobbyButtons.Kind _kind) =>
        _plan.Press("the lobby's " + _kind + " button", () => LobbyButtons.instance?.buttons[(int)_kind]);

    public static bool InLobby() =>
        UIController.uiState == UIState.Main && UIController.actualMenus.Count == 0
        && !(InterfaceTutorial.instance?.veilBlocking ?? false) && !Game.Play.Gameplay.play;
}
