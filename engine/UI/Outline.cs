namespace Engine.UI;

/// <summary>An outline: four shadow copies, one toward each diagonal, so text reads on any background.</summary>
public sealed class Outline : Shadow
{
    internal override int offsetCount => 4;

    internal override Vector2 Offset(int index)
    {
        var d = effectDistance;
        return index switch
        {
            0 => new Vector2(d.x, d.y),
            1 => new Vector2(d.x, -d.y),
            2 => new Vector2(-d.x, d.y),
            _ => new Vector2(-d.x, -d.y),
        };
    }
}
