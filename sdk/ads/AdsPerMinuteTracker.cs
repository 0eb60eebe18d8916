/*
 * Records one install's ad counts at play-time milestones. Update drives it: it retries Init until
 * SavedData is ready, then compares the total play time with the milestone list and passes a due
 * one to TrySendAdsWatchedEventUnique. The shared data record carries the last milestone sent and
 * the saved totals, and stays null for an install that has no record, which leaves the tracker
 * idle.
 */
using System.Globalization;
using Engine;
using Firebase.Analytics;

namespace VexaWORKS;

/// <summary>
/// Reports to Firebase Analytics how many ads a player had watched when the total play time reached
/// 30, 60, 120 and 300 minutes, for installs that started with this feature.
/// </summary>
public static class AdsPerMinuteTracker
{
    public const string ADS_OVER_TIME_SAVEDATA_KEY = "AdsPerMinute";

    static readonly int[] minutesToTrack = { 30, 60, 120, 300 };
    static bool initialized;
    static AdsPerMinuteTrackerData? data;

    public static bool IsEnabled => data != null && data.enabled;

    public static void Init()
    {
        if (!SavedData.initialized) return;
        if (initialized) return;

        if (SavedData.first_run)
        {
            Log.Info("User first run, AdsPerMinuteTracker will be enabled.");
            data = new AdsPerMinuteTrackerData(true);
        }
        else
        {
            // Without a saved record data stays null, so an install that predates the feature is
            // never enrolled with incomplete counts.
            string? saved = SavedData.GetJSON(ADS_OVER_TIME_SAVEDATA_KEY, null);
            if (!string.IsNullOrEmpty(saved)) data = new AdsPerMinuteTrackerData(saved);
        }

        // Ascending order matters: Update stops at the first due entry, and sending a larger one
        // first would raise lastMinuteTracked past the smaller ones.
        Array.Sort(minutesToTrack);
        initialized = true;
    }

    /// <summary>Sends at most one milestone a frame, the smallest due one first.</summary>
    public static void Update()
    {
        if (!initialized)
        {
            Init();
            return;
        }
        if (!IsEnabled) return;

        double minutesPlayed = SavedData.total_play_time / 60.0;
        foreach (int minutes in minutesToTrack)
        {
            // With 130 minutes played and lastMinuteTracked 0, three successive frames send 30, 60
            // and 120; 300 keeps waiting.
            if (data!.lastMinuteTracked < minutes && minutesPlayed >= minutes)
            {
                TrySendAdsWatchedEventUnique(minutes);
                return;
            }
        }
    }

    public static void OnApplicationQuit() => SaveData();

    public static void SaveData()
    {
        if (data == null) return;
        SavedData.SetJSON(ADS_OVER_TIME_SAVEDATA_KEY, data.ToSavedDataString());
    }

    public static void TrySendAdsWatchedEventUnique(int minutes)
    {
        if (!SavedData.initialized || data == null) return;
        string name = string.Format(CultureInfo.InvariantCulture, "ads_in_{0}_mins", minutes);
        FirebaseAnalytics.LogEvent(name,
            new Parameter("rewardedWatched", data.CurrentRewarded),
            new Parameter("interstitialWatched", data.CurrentIntersitials),
            new Parameter("playableWatched", data.CurrentPlayables));
        // Set before saving, so the stored record already excludes this milestone on the next run.
        data.lastMinuteTracked = minutes;
        SaveData();
    }

    internal static void ResetStatics()
    {
        initialized = false;
        data = null;
    }
}
