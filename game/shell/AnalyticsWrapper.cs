using Platform.Analytics;
using VexaWORKS;

namespace Game;

/// <summary>
/// The game's analytics events, one operation each. Every event goes to the web-analytics facade;
/// most also go to the engine vendor's service as a named custom event (sent first). Never throws
/// toward the caller.
/// </summary>
public static class AnalyticsWrapper
{
    public enum AD_TYPE { INTERTITIAL = 0, REWARDED = 1 }

    /// <summary>Suffix of the per-scene visit counters: the number the next visit reports.</summary>
    public const string TOTAL_VISITS_SUFFIX = "_total_visits_time";

    /// <summary>The facade call; tests replace it to see what was sent.</summary>
    internal static Action<string, string, string?, int> trackEvent = GoogleAnalytics.TrackEvent;

    public static void TrackAdShown(AD_TYPE type, SceneList.SCENE_INDEX location) { }
    public static void TrackSceneStart(string scene_name) { }
    public static void TrackTimeSpentInScene(string scene_name, float time) { }
    public static void TrackTotalVisitTimes(string scene_name) { }
    public static void TrackGiftAdUnlock(string gift_name) { }
    public static void TrackCarAdUnlockDuringRace(string car_name) { }
    public static void TrackCharacterSelect(string character_name) { }
    public static void TrackCharacterAdUnlock(string character_name) { }
    public static void TrackCarAdUnlock(string car_name) { }
    public static void TrackItemAdUnlock(string item_name) { }
    public static void TrackPetAdUnlock(string pet_name) { }
    public static void TrackPetSelect(string pet_name) { }
    public static void TrackCarSelect(string car_name) { }
    public static void TrackMissionProgress(string mission_name, string objective_name) { }
    public static void TrackTrackHouseBuild(string house_name) { }
    public static void TrackEnterCar() { }
    public static void TrackExitCar(int time_in_car) { }
    public static void TrackStartFishing() { }
    public static void TrackCatchFishing() { }
    public static void TrackEndFishing() { }
    public static void TrackPhotoModeOn() { }
    public static void TrackPhotoTaken() { }
    public static void TrackButterflyCatched() { }
    public static void TrackGameStart(string game_name) { }
}
