namespace Engine;

/// <summary>What a frame-animation curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    RotationZ,
    /// <summary>Channels of the target's sprite renderer colour.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object is active while the value is 0.5 or more.</summary>
    Active,
    /// <summary>A named value handed to the <see cref="IAnimatable"/> components of the target.</summary>
    Custom,
}
