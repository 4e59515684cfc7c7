using Engine;
using Image = Engine.UI.Image;

namespace Game.Widgets;

/// <summary>Scrolls the texture of an image, sprite or mesh at a constant speed, on the game's scaled time.</summary>
public sealed class UIScrollAnimator : Behaviour
{
    public Image? rend;
    public SpriteRenderer? rendSprite;
    public Renderer? meshRend;
    public float xSpeed;
    public float ySpeed;
    public Material? mine;

    protected override void Start()
    {
        if (rend == null)
            return;
        // The image scrolls its own copy, so other images that share the material stay still.
        mine = new Material(rend.material ?? Material.defaultSprite);
        rend.material = mine;
    }

    protected override void Update()
    {
        float t = Time.time;
        var offset = new Vector2(xSpeed * t, ySpeed * t);
        if (rend != null && rend.material != null)
            rend.material.mainTextureOffset = offset;
        if (rendSprite != null)
            rendSprite.material.mainTextureOffset = offset;
        if (meshRend != null)
            meshRend.material.mainTextureOffset = offset;
    }
}
