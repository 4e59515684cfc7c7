using Engine;

namespace Game;

/// <summary>
/// The widgets the interface tutorial lifts and points at, by name: each screen registers its own when it is built
/// (the chest slots, the lobby's characters and pets buttons, the song panel's boosters), with the place the hand
/// sits on it. A name registered again replaces the earlier widget; a destroyed widget counts as unregistered.
/// </summary>
public static class TutorialTargets
{
    public const string charactersButton = "charactersButton", petsButton = "petsButton";

    public static string ChestSlot(int _slot) => "chestSlot" + _slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Booster(int _index) => "booster" + _index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly Dictionary<string, (Transform target, Transform anchor)> s_targets = new();

    /// <summary>Registers a widget; the hand sits on <paramref name="_anchor"/>, or on the widget's middle without one.</summary>
    public static void Register(string _name, Transform _target, Transform? _anchor = null) =>
        s_targets[_name] = (_target, _anchor ?? _target);

    public static void Unregister(string _name) => s_targets.Remove(_name);

    public static Transform? Get(string _name) =>
        s_targets.TryGetValue(_name, out var t) && t.target != null ? t.target : null;

    public static Transform? Anchor(string _name) =>
        s_targets.TryGetValue(_name, out var t) && t.target != null ? (t.anchor != null ? t.anchor : t.target) : null;

    internal static void ResetForTests() => s_targets.Clear();
}
