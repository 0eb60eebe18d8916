namespace Engine;

/// <summary>
/// A failure on the Java side, as the Android bridge reports it: the message starts with the Java
/// exception class, e.g. "java.lang.ClassNotFoundException: com.example.Foo".
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? innerException = null) : base(message, innerException) { }

    /// <summary>The Java exception class named at the start of the message.</summary>
    public string javaClassName
    {
        get
        {
            int colon = Message.IndexOf(':');
            return colon > 0 ? Message[..colon] : Message;
        }
    }
}
