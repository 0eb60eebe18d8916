/*
 * Creates a component from its runtime type through a parameterless constructor, public or not,
 * and refuses abstract or unrelated types.
 */
namespace Engine;

internal static class ComponentFactory
{
    internal static Component Create(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.Name + " is not a concrete component type", nameof(type));
        return (Component)Activator.CreateInstance(type, nonPublic: true)!;
    }
}
