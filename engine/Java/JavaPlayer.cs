namespace Engine;

/// <summary>
/// The engine's Android player class as the desktop has it: the static field
/// <see cref="CurrentActivityField"/> holds the current activity, whose "getApplicationContext" answers
/// the application context. Bridges that need the activity take it from here.
/// </summary>
public static class JavaPlayer
{
    public const string ClassName = "com.vexatown.engine.EnginePlayer";
    public const string CurrentActivityField = "currentActivity";
    public const string ActivityClassName = "android.app.Activity";
    public const string ContextClassName = "android.content.Context";

    /// <summary>Registers the player, activity and context classes (a fresh activity each time).</summary>
    public static void Register()
    {
        Player.currentActivity = JavaObject.Wrap(ActivityClassName, new Activity());
        JavaRegistry.Register(ClassName, null, typeof(Player));
        JavaRegistry.Register(ActivityClassName, null, null);
        JavaRegistry.Register(ContextClassName, null, null);
    }

    sealed class Player
    {
        public static JavaObject? currentActivity;
    }

    sealed class Activity
    {
        readonly JavaObject context = JavaObject.Wrap(ContextClassName, new Context());
        public JavaObject getApplicationContext() => context;
        public override string ToString() => "Activity";
    }

    sealed class Context
    {
        public override string ToString() => "ApplicationContext";
    }
}
