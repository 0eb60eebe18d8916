namespace Engine;

/// <summary>
/// A handle of a Java object. Calls go by method and field name to the C# implementation registered for
/// its class (<see cref="JavaRegistry"/>), and every call is recorded. An unknown class or member fails
/// with a <see cref="JavaException"/> as the Android side would. Calls are made on the caller's thread.
/// </summary>
public class JavaObject : IDisposable
{
    /// <summary>The fully qualified Java class name.</summary>
    public string className { get; }

    /// <summary>The C# object standing for the Java object (null for a class handle).</summary>
    public object? implementation { get; }

    public bool isDisposed { get; private set; }

    /// <summary>Creates a new Java object of the class with the constructor arguments.</summary>
    public JavaObject(string className, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        args ??= new object?[] { null };
        this.className = className;
        JavaRegistry.Record(JavaCallKind.Construct, className, "", args);
        var entry = JavaRegistry.Find(className);
        if (entry.factory == null) throw new JavaException("java.lang.InstantiationException: " + className);
        try { implementation = entry.factory(args); }
        catch (JavaException) { throw; }
        catch (Exception e) { throw new JavaException("java.lang.RuntimeException: " + e.GetType().Name + ": " + e.Message, e); }
    }

    /// <summary>A handle of an existing object (an implementation returning a Java object, or a class handle).</summary>
    private protected JavaObject(string className, object? implementation, bool _)
    {
        this.className = className;
        this.implementation = implementation;
    }

    /// <summary>A handle of an existing C# implementation object, as a Java method returns one.</summary>
    public static JavaObject Wrap(string className, object implementation)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(implementation);
        return new JavaObject(className, implementation, false);
    }

    public void Call(string methodName, params object?[] args) => CallInstance(methodName, args ?? new object?[] { null });

    public T Call<T>(string methodName, params object?[] args) =>
        JavaBinder.Convert<T>(CallInstance(methodName, args ?? new object?[] { null }), className, methodName);

    public void CallStatic(string methodName, params object?[] args) => CallStaticMember(methodName, args ?? new object?[] { null });

    public T CallStatic<T>(string methodName, params object?[] args) =>
        JavaBinder.Convert<T>(CallStaticMember(methodName, args ?? new object?[] { null }), className, methodName);

    public T Get<T>(string fieldName)
    {
        CheckLive();
        JavaRegistry.Record(JavaCallKind.Get, className, fieldName, Array.Empty<object?>());
        JavaRegistry.Find(className);
        return JavaBinder.Convert<T>(JavaBinder.GetField(className, implementation, null, fieldName, isStatic: false), className, fieldName);
    }

    public void Set<T>(string fieldName, T value)
    {
        CheckLive();
        JavaRegistry.Record(JavaCallKind.Set, className, fieldName, new object?[] { value });
        JavaRegistry.Find(className);
        JavaBinder.SetField(className, implementation, null, fieldName, value, isStatic: false);
    }

    public T GetStatic<T>(string fieldName)
    {
        CheckLive();
        JavaRegistry.Record(JavaCallKind.GetStatic, className, fieldName, Array.Empty<object?>());
        var (target, type) = Statics();
        return JavaBinder.Convert<T>(JavaBinder.GetField(className, target, type, fieldName, isStatic: true), className, fieldName);
    }

    public void SetStatic<T>(string fieldName, T value)
    {
        CheckLive();
        JavaRegistry.Record(JavaCallKind.SetStatic, className, fieldName, new object?[] { value });
        var (target, type) = Statics();
        JavaBinder.SetField(className, target, type, fieldName, value, isStatic: true);
    }

    object? CallInstance(string methodName, object?[] args)
    {
        CheckLive();
        JavaRegistry.Record(JavaCallKind.Call, className, methodName, args);
        JavaRegistry.Find(className);
        return JavaBinder.Invoke(className, implementation, null, methodName, args, isStatic: false);
    }

    object? CallStaticMember(string methodName, object?[] args)
    {
        CheckLive();
        JavaRegistry.Record(JavaCallKind.CallStatic, className, methodName, args);
        var (target, type) = Statics();
        return JavaBinder.Invoke(className, target, type, methodName, args, isStatic: true);
    }

    (object? target, Type? type) Statics()
    {
        var entry = JavaRegistry.Find(className);
        return entry.statics is Type t ? (null, t) : (entry.statics, null);
    }

    void CheckLive()
    {
        ObjectDisposedException.ThrowIf(isDisposed, this);
    }

    /// <summary>Releases the handle (recorded); later calls through it fail.</summary>
    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        JavaRegistry.Record(JavaCallKind.Release, className, "", Array.Empty<object?>());
        GC.SuppressFinalize(this);
    }

    public override string ToString() => className + (implementation == null ? " (class)" : "");
}
