using System.Reflection;
using Engine;

/// <summary>
/// Finds every version provider in the loaded assemblies and lets each hand its list to the
/// debug console. Implementing <see cref="IOnPackageVersionAdd"/> is the whole registration.
/// </summary>
public static class PackageVersions
{
    /// <summary>Called once by the console when it wakes; a second call adds every list again.</summary>
    public static void Init()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsInterface || type.IsAbstract || !typeof(IOnPackageVersionAdd).IsAssignableFrom(type)) continue;
                if (type.GetConstructor(Type.EmptyTypes) is not { } ctor) continue;
                var method = type.GetMethod(nameof(IOnPackageVersionAdd.OnPackageVersionAdd), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                if (method == null) continue;
                try
                {
                    method.Invoke(ctor.Invoke(null), null);
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    Log.Exception(e.InnerException);
                }
            }
        }
    }

    static Type[] LoadableTypes(Assembly assembly)
    {
        if (assembly.IsDynamic) return Type.EmptyTypes;
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
