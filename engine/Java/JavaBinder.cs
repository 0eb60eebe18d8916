/*
 * Turns bridge calls, given as names and loose arguments, into reflection calls on C#
 * implementation types. JavaObject passes in the target it found through JavaRegistry; Lookup
 * turns that into a type and binding flags, TryBind fits the arguments, and Run makes the call and
 * translates its failures. On the generic paths the raw result then goes through Convert, which
 * shapes it to the type the caller asked for. A member that is missing or does not fit ends in a
 * JavaException worded like the Java error.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>Resolves bridge calls by name against C# implementations (reflection, cached per type and name).</summary>
internal static class JavaBinder
{
    /// <summary>
    /// Flags are part of the key because one type can be searched for statics only or for instance
    /// and static members together. Entries depend on the type alone, so they stay valid when
    /// registrations change.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string, BindingFlags), MethodInfo[]> methods = new();

    public static object Construct(string className, Type type, object?[] args)
    {
        foreach (var ctor in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            if (TryBind(ctor.GetParameters(), args, out var bound))
            {
                // Recorded before the constructor runs, so NameFor can already name the object; a
                // name the type already has is kept.
                JavaRegistry.Remember(type, className);
                return Run(() => ctor.Invoke(bound))!;
            }
        }
        throw new JavaException("java.lang.NoSuchMethodError: no constructor taking " + Describe(args) + " in class " + className);
    }

    /// <summary>Calls a method on an instance, on a statics object, or (target null, type given) a static method.</summary>
    public static object? Invoke(string className, object? target, Type? staticType, string name, object?[] args, bool isStatic)
    {
        var (type, flags) = Lookup(target, staticType);
        if (type != null)
        {
            // Sorting by metadata token fixes the order in which overloads are tried, which
            // reflection does not promise.
            foreach (var m in methods.GetOrAdd((type, name, flags), k => k.Item1.GetMethods(k.Item3).Where(x => x.Name == k.Item2).OrderBy(x => x.MetadataToken).ToArray()))
            {
                // The first fit wins, not the closest: if f(object) comes before f(string), a
                // string argument goes to f(object).
                if (m.IsGenericMethodDefinition || !TryBind(m.GetParameters(), args, out var bound)) continue;
                var obj = m.IsStatic ? null : target;
                return Run(() => m.Invoke(obj, bound));
            }
        }
        throw new JavaException("java.lang.NoSuchMethodError: no " + (isStatic ? "static" : "non-static") + " method with name='" + name + "' taking " + Describe(args) + " in class " + className);
    }

    public static object? GetField(string className, object? target, Type? staticType, string name, bool isStatic)
    {
        var (type, flags) = Lookup(target, staticType);
        if (type != null)
        {
            var f = type.GetField(name, flags);
            // A field hides a property of the same name; the property getter runs code, so only
            // that goes through Run.
            if (f != null) return f.GetValue(f.IsStatic ? null : target);
            var p = type.GetProperty(name, flags);
            if (p != null && p.CanRead && p.GetIndexParameters().Length == 0) return Run(() => p.GetValue(p.GetMethod!.IsStatic ? null : target));
        }
        throw NoField(className, name, isStatic);
    }

    public static void SetField(string className, object? target, Type? staticType, string name, object? value, bool isStatic)
    {
        var (type, flags) = Lookup(target, staticType);
        if (type != null)
        {
            var f = type.GetField(name, flags);
            // A readonly or const field, or a value that does not fit, falls through to the
            // property and then to NoSuchFieldError.
            if (f != null && !f.IsInitOnly && !f.IsLiteral && TryBindOne(value, f.FieldType, out var v1)) { f.SetValue(f.IsStatic ? null : target, v1); return; }
            var p = type.GetProperty(name, flags);
            if (p != null && p.CanWrite && TryBindOne(value, p.PropertyType, out var v2)) { Run(() => { p.SetValue(p.SetMethod!.IsStatic ? null : target, v2); return null; }); return; }
        }
        throw NoField(className, name, isStatic);
    }

    /// <summary>
    /// isStatic only chooses the wording here; what was searched was decided by Lookup.
    /// </summary>
    static JavaException NoField(string className, string name, bool isStatic) =>
        new("java.lang.NoSuchFieldError: no " + (isStatic ? "static" : "non-static") + " field with name='" + name + "' in class " + className);

    /// <summary>
    /// With a target and no static type, static members are included, so an instance call can reach
    /// them too. A class handle used for an instance call has neither, gets a null type and ends in
    /// the "no such" error.
    /// </summary>
    static (Type? type, BindingFlags flags) Lookup(object? target, Type? staticType)
    {
        if (target != null) return (target.GetType(), BindingFlags.Public | BindingFlags.Instance | (staticType == null ? BindingFlags.Static : 0));
        if (staticType != null) return (staticType, BindingFlags.Public | BindingFlags.Static);
        return (null, 0);
    }

    /// <summary>Runs an implementation; its failures come out as Java exceptions, as the device would report them.</summary>
    static object? Run(Func<object?> call)
    {
        try { return call(); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Throw never returns, so a JavaException leaves with its own message and stack trace,
            // and only other exceptions get wrapped below.
            if (e.InnerException is JavaException) ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw new JavaException("java.lang.RuntimeException: " + e.InnerException.GetType().Name + ": " + e.InnerException.Message, e.InnerException);
        }
    }

    static bool TryBind(ParameterInfo[] ps, object?[] args, out object?[] bound)
    {
        bound = args;
        if (ps.Length != args.Length) return false;
        // Filled separately so that unwrapping leaves the caller's array as it was for the next
        // overload and the error text.
        var result = new object?[args.Length];
        for (int i = 0; i < ps.Length; i++)
            if (!TryBindOne(args[i], ps[i].ParameterType, out result[i])) return false;
        bound = result;
        return true;
    }

    /// <summary>
    /// Arguments are not converted between number types: an int does not fit a long parameter. The
    /// handle itself is tried before its implementation, so a parameter of type JavaObject or
    /// object receives the handle.
    /// </summary>
    static bool TryBindOne(object? arg, Type param, out object? value)
    {
        value = arg;
        if (arg == null) return !param.IsValueType || Nullable.GetUnderlyingType(param) != null;
        if (param.IsInstanceOfType(arg)) return true;
        if (arg is JavaObject jo && jo.implementation != null && param.IsInstanceOfType(jo.implementation))
        {
            value = jo.implementation;
            return true;
        }
        return false;
    }

    /// <summary>A result as the caller's type: Java objects wrapped, numbers widened, anything else a cast failure.</summary>
    public static T Convert<T>(object? value, string className, string member)
    {
        // Null, which a void method also gives, becomes the default: 0 for int.
        if (value == null) return default!;
        if (value is T t) return t;
        if (typeof(T) == typeof(JavaObject)) return (T)(object)JavaObject.Wrap(JavaRegistry.NameFor(value), value);
        if (IsNumber(typeof(T)) && IsNumber(value.GetType()))
        {
            // Works in both directions: int 5 becomes long 5, and double 2.5 becomes int 2 (halves
            // round to even). A long of 3000000000 overflows int and ends as the
            // ClassCastException below.
            try { return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException) { }
        }
        throw new JavaException("java.lang.ClassCastException: " + className + "." + member + " gave " + value.GetType().Name + ", not " + typeof(T).Name);
    }

    /// <summary>
    /// Enums and decimal are not primitive, so they get no number conversion.
    /// </summary>
    static bool IsNumber(Type t) => t.IsPrimitive && t != typeof(bool) && t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr);

    /// <summary>
    /// Handles appear under their Java names, other values under their C# type: "abc" and null give
    /// "(String, null)".
    /// </summary>
    static string Describe(object?[] args) =>
        args.Length == 0 ? "no arguments" : "(" + string.Join(", ", args.Select(a => a switch { null => "null", JavaObject j => j.className, JavaProxy p => p.javaInterface, _ => a.GetType().Name })) + ")";
}
