using Engine;

namespace Firebase;

/// <summary>The stand-in's answer to the dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableUpdating, UnavailableOther }

/// <summary>
/// Desktop stand-in for the Firebase application object. The dependency check answers
/// asynchronously, at the next main-thread pump, with "available" unless the setting
/// "firebase.dependency_status" names another status (e.g. "UnavailableMissing"), so a run or a
/// test can play a device without the services.
/// </summary>
public sealed class FirebaseApp
{
    public const string SETTING_DEPENDENCY_STATUS = "firebase.dependency_status";
    public const string DEFAULT_NAME = "[DEFAULT]";

    static FirebaseApp? defaultInstance;

    FirebaseApp(string name) => Name = name;

    public string Name { get; }

    /// <summary>The default application, made on first use.</summary>
    public static FirebaseApp DefaultInstance => defaultInstance ??= new FirebaseApp(DEFAULT_NAME);

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var status = ConfiguredStatus();
        MainThread.Post(() =>
        {
            Analytics.FirebaseAnalytics.RecordCall("dependency check: " + status);
            answer.TrySetResult(status);
        });
        return answer.Task;
    }

    /// <summary>The setting's status; a name that is no status reads as <see cref="DependencyStatus.UnavailableOther"/>.</summary>
    static DependencyStatus ConfiguredStatus()
    {
        string text = Settings.GetString(SETTING_DEPENDENCY_STATUS, nameof(DependencyStatus.Available));
        return Enum.TryParse<DependencyStatus>(text.Trim(), ignoreCase: true, out var status) && Enum.IsDefined(status)
            ? status
            : DependencyStatus.UnavailableOther;
    }

    /// <summary>Forgets the default application (tests).</summary>
    public static void Reset() => defaultInstance = null;
}
