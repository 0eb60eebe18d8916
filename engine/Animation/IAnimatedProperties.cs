namespace Engine.Animation;

/// <summary>
/// A component whose named values clips can drive (material values such as "_Alpha" or
/// "_Color.r"). A renderer implements it to route the values to its material.
/// </summary>
public interface IAnimatedProperties
{
    void SetAnimatedFloat(string property, float value);
}
