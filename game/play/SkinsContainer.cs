using Engine;

namespace Game.Play;

/// <summary>On a note template: its pictures for the top and the bottom lane.</summary>
public sealed class SkinsContainer : Behaviour
{
    public Sprite[] topSkin = Array.Empty<Sprite>();
    public Sprite[] bottomSkin = Array.Empty<Sprite>();
}
