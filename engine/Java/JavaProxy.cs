using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// A C# implementation of a Java interface, handed to the Java side as an argument. The Java side calls
/// it by method name through <see cref="Invoke(string, object?[])"/>, possibly from its own thread, so a
/// subclass's methods must not touch engine objects directly. Each call is recorded under the interface name.
/// </summary>
public abstract class JavaProxy
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>The fully qualified name of the Java interface implemented.</summary>
    public readonly string javaInterface;

    protected JavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        this.javaInterface = javaInterface;
    }

    /// <summary>Calls the subclass's method of that name (any visibility) whose parameters fit the arguments.</summary>
    public virtual object? Invoke(string methodName, params object?[] args)
    {
        args ??= new object?[] { null };
        JavaRegistry.Record(JavaCallKind.Proxy, javaInterface, methodName, args);
        var candidates = cache.GetOrAdd((GetType(), methodName), k => Methods(k.Item1, k.Item2));
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var bound = new object?[args.Length];
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
            {
                var a = args[i];
                if (a == null) fits = !ps[i].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[i].ParameterType) != null;
                else if (ps[i].ParameterType.IsInstanceOfType(a)) bound[i] = a;
                else if (a is JavaObject jo && jo.implementation != null && ps[i].ParameterType.IsInstanceOfType(jo.implementation)) bound[i] = jo.implementation;
                else fits = false;
            }
            if (!fits) continue;
            try { return m.Invoke(this, bound); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }
        throw new JavaException("java.lang.NoSuchMethodError: no method with name='" + methodName + "' taking " + args.Length + " argument(s) in proxy " + javaInterface);
    }

    static MethodInfo[] Methods(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(JavaProxy); t = t.BaseType)
            found.AddRange(t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && !m.IsGenericMethodDefinition).OrderBy(m => m.MetadataToken));
        return found.ToArray();
    }

    public override string ToString() => javaInterface + " proxy";
}
