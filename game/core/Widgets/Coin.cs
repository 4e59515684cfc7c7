using Engine;

namespace Game.Widgets;

/// <summary>One flying sprite of coins (0), gems (1) or experience (2), with what it carries to the header.</summary>
public sealed class Coin
{
    public int type;
    public SpriteRenderer? spriteRenderer;
    public float time;
    public bool active;
    public float randomizer;
    public GameObject? instance;
    public Vector3 origin;
    public float delay;
    public float value;
    public int extraInfo;
}
