using System.Text.Json;
using Engine;
using Platform.Analytics;

namespace VexaWORKS;

/// <summary>
/// The adapter to the engine vendor's analytics service: starts the engine's online services,
/// declines the "PIPL" consent the service asks for, and passes named custom events on. Events sent
/// before initialisation has finished wait for it; when it fails they are dropped with a line.
/// Created on first use; nothing in the system calls it, a game may.
/// </summary>
public class EngineAnalyticsWrapper
{
    public const string PIPL_CONSENT = "PIPL";
    const string PREFIX = "EngineAnalyticsWrapper: ";

    static EngineAnalyticsWrapper? _instance;

    /// <summary>True once initialisation ended usable (also after a failed consent query), false when it failed.</summary>
    public static TaskCompletionSource<bool>? initialized_source;

    static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    public static EngineAnalyticsWrapper instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new EngineAnalyticsWrapper();
                initialized_source = new TaskCompletionSource<bool>();
                _instance.Initialize(initialized_source);
            }
            return _instance;
        }
    }

    async void Initialize(TaskCompletionSource<bool> done)
    {
        SDKDebug.InitDebugService(SDKDebug.ServiceName.EngineAnalytics);
        try
        {
            if (EngineServices.State != ServicesInitializationState.Initialized) await EngineServices.InitializeAsync();
        }
        catch (Exception e)
        {
            DebugLog("the engine's online services did not start (" + e.Message + "); custom events are dropped");
            done.TrySetResult(false);
            return;
        }

        try
        {
            var required = await EngineAnalytics.CheckForRequiredConsents();
            var lines = new System.Text.StringBuilder("Required consents:");
            foreach (var consent in required) lines.Append('\n').Append(consent);
            DebugLog(lines.ToString());
            foreach (var consent in required)
                if (consent == PIPL_CONSENT) EngineAnalytics.ProvideOptInConsent(consent, false);
        }
        catch (ConsentCheckException e)
        {
            DebugLog(e.Message);
        }
        catch (Exception e)
        {
            DebugLog("the consent query failed (" + e.Message + "); custom events are dropped");
            done.TrySetResult(false);
            return;
        }

        DebugLog("initialized");
        done.TrySetResult(true);
    }

    /// <summary>Sends one named event with its parameters (none: an empty map) once initialisation has ended.</summary>
    public static void TrackCustomEvent(string event_name, Dictionary<string, object>? parameters)
    {
        _ = instance;
        var done = initialized_source!.Task;
        if (done.IsCompleted) Send(done.Result, event_name, parameters);
        else Wait(done, event_name, parameters);
    }

    static async void Wait(Task<bool> done, string event_name, Dictionary<string, object>? parameters)
    {
        bool usable = await done;
        Send(usable, event_name, parameters);
    }

    static void Send(bool usable, string event_name, Dictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(event_name)) return;
        if (!usable)
        {
            DebugLog("dropped \"" + OutsideText.ForLog(event_name) + "\": the service did not start");
            return;
        }
        parameters ??= new Dictionary<string, object>();
        DebugLog(event_name + "\n" + ParametersText(parameters));
        EngineAnalytics.CustomEvent(event_name, parameters);
    }

    static string ParametersText(Dictionary<string, object> parameters)
    {
        try
        {
            return JsonSerializer.Serialize(parameters, indented);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            return "(parameters not shown: " + e.Message + ")";
        }
    }

    static void DebugLog(string text) => SDKDebug.Log(SDKDebug.ServiceName.EngineAnalytics, PREFIX + text);

    internal static void ResetStatics()
    {
        _instance = null;
        initialized_source = null;
    }
}
