using Engine;
using Game.Play;

namespace App.Play;

/// <summary>The boss's rig on the play field, its places measured from the hit line and the field's top.</summary>
internal static class BossViews
{
    public static BossController Build(GameObject _root, Gameplay _gameplay) =>
        BossFigures.Build(_root.transform, _gameplay.gameZoneOffset - 7f, _gameplay.screenLimitTop);
}
