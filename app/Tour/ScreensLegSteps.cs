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
    public static void OpenFromLobby(PlayThroughPlan _plan, string _name, Func<Action?> _hook, Transform _popUps)
    {
        Button? found = null;
        _plan.Do("look for the lobby's " + _name + " button", () =>
        {
            found = EngineObject.FindObjectsOfType<Button>()
                .FirstOrDefault(b => b.gameObject.activeInHierarchy && b.interactable
                    && b.gameObject.name.Contains(_name, StringComparison.OrdinalIgnoreCase) && !b.transform.IsChildOf(_popUps));
            if (found is null)
                Engine.Debug.Log("PLAY-THROUGH: no " + _name + " button in the lobby; its hook opens the popup as the button would");
        });
        When(_plan, () => found is not null, p => p.Press("the lobby's " + _name + " button", () => found));
        When(_plan, () => found is null, p => p.Do("the lobby's " + _name + " hook", () =>
        {
            if (_hook() is { } open) open();
            else Engine.Debug.LogError("PLAY-THROUGH: the lobby's " + _name + " hook is not set");
        }));
    }

    public static bool InLobby() =>
        UIController.uiState == UIState.Main && UIController.actualMenus.Count == 0
        && !(InterfaceTutorial.instance?.veilBlocking ?? false) && !Game.Play.Gameplay.play;
}
