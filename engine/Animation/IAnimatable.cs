namespace Engine;

/// <summary>A component that frame animations can drive by property name (interface alphas, fills and the like).</summary>
public interface IAnimatable
{
    void SetAnimatedValue(string property, float value);
}
