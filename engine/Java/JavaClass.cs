namespace Engine;

/// <summary>
/// A handle of a Java class, for its static methods and fields. Taking the handle of a class that the
/// Java side does not have fails with "java.lang.ClassNotFoundException: ...".
/// </summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(string className) : base(Checked(className), null, false) { }

    static string Checked(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        JavaRegistry.Find(className);
        return className;
    }
}
