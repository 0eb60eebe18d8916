using Engine;

namespace Platform.Analytics;

public enum ServicesInitializationState { Uninitialized, Initializing, Initialized }

/// <summary>The engine's online services failed to start.</summary>
public sealed class ServicesInitializationException(string message) : Exception(message);

/// <summary>
/// Desktop stand-in for the engine vendor's online services, which its analytics service needs
/// started. Initialising answers at the next main-thread pump: started, or failed when the setting
/// "engine_services.initialize_fails" is true. Calls are recorded with <see cref="EngineAnalytics"/>'s.
/// </summary>
public static class EngineServices
{
    public const string SETTING_INITIALIZE_FAILS = "engine_services.initialize_fails";

    static volatile ServicesInitializationState state;

    public static ServicesInitializationState State => state;

    public static Task InitializeAsync()
    {
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool fails = Settings.GetBool(SETTING_INITIALIZE_FAILS, false);
        state = ServicesInitializationState.Initializing;
        MainThread.Post(() =>
        {
            if (fails)
            {
                state = ServicesInitializationState.Uninitialized;
                EngineAnalytics.RecordCall("InitializeServices", "failed");
                answer.TrySetException(new ServicesInitializationException("the services are switched to fail"));
                return;
            }
            state = ServicesInitializationState.Initialized;
            EngineAnalytics.RecordCall("InitializeServices", "initialized");
            answer.TrySetResult();
        });
        return answer.Task;
    }

    internal static void Reset() => state = ServicesInitializationState.Uninitialized;
}
