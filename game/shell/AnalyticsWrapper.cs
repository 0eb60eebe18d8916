using System.Globalization;
using Engine;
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

    public static void TrackAdShown(AD_TYPE type, SceneList.SCENE_INDEX location) =>
        Send(null, null, null, "ads", type.ToString(), SceneList.SceneName(location));

    public static void TrackSceneStart(string scene_name) =>
        Send("scene_start", "scene", scene_name, "progress", "scene_start", scene_name);

    /// <summary>Whole seconds, halves to even (2.5 s reports 2, 3.5 s reports 4).</summary>
    public static void TrackTimeSpentInScene(string scene_name, float time) =>
        Send(null, null, null, "progress", "time_in_scene", scene_name, (int)MathF.Round(time, MidpointRounding.ToEven));

    /// <summary>Reports the visit number of the scene (1 on the first visit) and counts the visit.</summary>
    public static void TrackTotalVisitTimes(string scene_name)
    {
        try
        {
            string key = scene_name + TOTAL_VISITS_SUFFIX;
            int n = SavedData.GetInt(key, 1);
            Send(null, null, null, "total_scene_visits_time", scene_name, n.ToString(CultureInfo.InvariantCulture));
            SavedData.SetInt(key, n + 1);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void TrackGiftAdUnlock(string gift_name) => Send(null, null, null, "Gift_ad_unlock", gift_name, null);
    public static void TrackCarAdUnlockDuringRace(string car_name) => Send(null, null, null, "In_race_car_ad_unlock", car_name, null);
    public static void TrackCharacterSelect(string character_name) => Named("character_select", "character", character_name);
    public static void TrackCharacterAdUnlock(string character_name) => Named("character_ad_unlock", "character", character_name);
    public static void TrackCarAdUnlock(string car_name) => Named("car_ad_unlock", "car", car_name);
    public static void TrackItemAdUnlock(string item_name) => Named("item_ad_unlock", "item", item_name);
    public static void TrackPetAdUnlock(string pet_name) => Named("pet_ad_unlock", "pet", pet_name);
    public static void TrackPetSelect(string pet_name) => Named("pet_select", "pet", pet_name);
    public static void TrackCarSelect(string car_name) => Named("car_select", "car", car_name);

    public static void TrackMissionProgress(string mission_name, string objective_name) =>
        Send(mission_name, "objective", objective_name, "tutorial", mission_name, objective_name);

    public static void TrackTrackHouseBuild(string house_name) =>
        Send("house_build", "house_name", house_name, "progress", "house_build", house_name);

    public static void TrackEnterCar() => Interaction("enter_car", "car", "enter");

    /// <summary>The same engine event as the entry; the facade's "exit" and the seconds tell them apart.</summary>
    public static void TrackExitCar(int time_in_car) =>
        Send("enter_car", null, null, "interaction", "car", "exit", time_in_car);

    public static void TrackStartFishing() => Interaction("start_fishing", "fishing", "start_fishing");
    public static void TrackCatchFishing() => Interaction("catch_the_fish", "fishing", "catch_the_fish");
    public static void TrackEndFishing() => Interaction("end_fishingh", "fishing", "end_fishingh");
    public static void TrackPhotoModeOn() => Interaction("photo_mode_on", "photo_mode", "mode_on");
    public static void TrackPhotoTaken() => Interaction("photo_taken", "photo_mode", "photo_taken");
    public static void TrackButterflyCatched() => Interaction("butterfly_catched", "butterfly", "catched");
    public static void TrackGameStart(string game_name) => Named("game_start", "game_name", game_name);

    /// <summary>An engine event with one parameter, and the facade call (event name, argument, no label).</summary>
    static void Named(string eventName, string parameter, string value) =>
        Send(eventName, parameter, value, eventName, value, null);

    static void Interaction(string eventName, string action, string label) =>
        Send(eventName, null, null, "interaction", action, label);

    /// <summary>The engine event (when named, with its one parameter when given), then the facade call.</summary>
    static void Send(string? eventName, string? parameter, string? parameterValue, string category, string action, string? label, int value = GoogleAnalytics.NO_VALUE)
    {
        try
        {
            if (eventName != null)
            {
                if (parameter == null) EngineAnalytics.CustomEvent(eventName);
                else EngineAnalytics.CustomEvent(eventName, new Dictionary<string, object> { [parameter] = parameterValue ?? "" });
            }
            trackEvent(category, action, label, value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
