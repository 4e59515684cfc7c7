namespace Engine.Skeletal;

/// <summary>The part of a bone's pose a timeline keys: rotation is added to the setup angle, translation to the setup position, scale multiplies the setup scale.</summary>
public enum BoneProperty { Rotate, Translate, Scale }
