namespace Engine;

public enum JavaCallKind { Construct, Call, CallStatic, Get, Set, GetStatic, SetStatic, Proxy, Release }

/// <summary>One recorded call across the Java bridge, in the order made.</summary>
/// <param name="kind">What was asked.</param>
/// <param name="className">The Java class (for proxies, the Java interface).</param>
/// <param name="member">Method or field name; empty for constructions and releases.</param>
/// <param name="args">The arguments as passed (Java objects and proxies as their handles).</param>
/// <param name="threadId">The managed thread that made the call.</param>
public sealed record JavaCall(JavaCallKind kind, string className, string member, IReadOnlyList<object?> args, int threadId)
{
    public override string ToString() => kind + " " + className + (member.Length > 0 ? "." + member : "") + "(" + string.Join(", ", args) + ")";
}

/// <summary>
/// The desktop's Java side: C# implementations registered by Java class name, which
/// <see cref="JavaClass"/>, <see cref="JavaObject"/> and <see cref="JavaProxy"/> calls resolve against by
/// member name, and the record of every call made. Thread-safe.
/// </summary>
/// <remarks>
/// An implementation type's public static members are the Java class's static methods and fields;
/// its public instance members are the methods and fields of its objects. Arguments that are
/// <see cref="JavaObject"/>s reach a parameter of type JavaObject as they are, or a parameter of the
/// implementation's own type unwrapped. Results that are not JavaObjects are wrapped when the caller asks
/// for a JavaObject.
/// </remarks>
public static class JavaRegistry
{
    internal sealed class Entry
    {
        public required string className;
        public Func<object?[], object>? factory;
        /// <summary>A Type (its static members) or an object (its public members) standing for the class's statics.</summary>
        public object? statics;
    }

    static readonly object gate = new();
    static readonly Dictionary<string, Entry> classes = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> namesByType = new();
    static readonly List<JavaCall> calls = new();

    /// <summary>Registers a class whose objects <paramref name="factory"/> makes from the constructor arguments.
    /// <paramref name="statics"/> answers static calls: a Type (its public static members) or an object (its public members).</summary>
    public static void Register(string className, Func<object?[], object>? factory, object? statics = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        lock (gate)
        {
            classes[className] = new Entry { className = className, factory = factory, statics = statics };
            if (statics is Type t) namesByType[t] = className;
            else if (statics != null) namesByType[statics.GetType()] = className;
        }
    }

    /// <summary>Registers an implementation type: its constructors make objects, its static members are the class's statics.</summary>
    public static void Register(string className, Type implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        Register(className, args => JavaBinder.Construct(className, implementation, args), implementation);
    }

    public static void Register<T>(string className) => Register(className, typeof(T));

    public static bool IsRegistered(string className)
    {
        lock (gate) return classes.ContainsKey(className);
    }

    public static void Unregister(string className)
    {
        lock (gate) classes.Remove(className);
    }

    /// <summary>A copy of every call recorded so far, in order.</summary>
    public static IReadOnlyList<JavaCall> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    /// <summary>The recorded calls to one class (and member).</summary>
    public static IReadOnlyList<JavaCall> CallsTo(string className, string? member = null)
    {
        lock (gate) return calls.Where(c => c.className == className && (member == null || c.member == member)).ToArray();
    }

    public static void ClearCalls()
    {
        lock (gate) calls.Clear();
    }

    /// <summary>Forgets every registration and recorded call (between tests).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            classes.Clear();
            namesByType.Clear();
            calls.Clear();
        }
    }

    internal static void Record(JavaCallKind kind, string className, string member, object?[] args)
    {
        var call = new JavaCall(kind, className, member, (object?[])args.Clone(), Environment.CurrentManagedThreadId);
        lock (gate) calls.Add(call);
    }

    internal static Entry Find(string className)
    {
        lock (gate)
        {
            if (classes.TryGetValue(className, out var e)) return e;
        }
        throw new JavaException("java.lang.ClassNotFoundException: " + className);
    }

    /// <summary>The Java class name for an implementation object (its registered name, else its C# name).</summary>
    internal static string NameFor(object implementation)
    {
        lock (gate)
        {
            for (var t = implementation.GetType(); t != null; t = t.BaseType)
                if (namesByType.TryGetValue(t, out var n)) return n;
        }
        return implementation.GetType().FullName ?? implementation.GetType().Name;
    }

    internal static void Remember(Type type, string className)
    {
        lock (gate) namesByType.TryAdd(type, className);
    }
}
