/*
 * Checks which events the game's analytics wrapper sends, and in what order, to two receivers: the
 * engine's own list of sent events and the replaceable static delegate called the facade here. The
 * constructor swaps that delegate for one that fills a list, and Dispose puts the old one back, so
 * each test starts with its own recorder. One test walks a table of calls with their expected
 * results. The others follow the saved visit counter and a facade that throws.
 */
using Engine;
using Game.Tests.Sounds;
using Platform.Analytics;
using VexaWORKS;
using A = Game.AnalyticsWrapper;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Analytics;

public sealed class AnalyticsWrapperTests : IDisposable
{
    /// <summary>
    /// The value the facade receives when an event carries no number; a plain 0 could not be told
    /// from a real measurement.
    /// </summary>
    const int None = int.MinValue;

    readonly SoundRun run = new();
    readonly List<(string category, string action, string? label, int value)> facade = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate as it was
    /// before the swap below.
    /// </summary>
    readonly Action<string, string, string?, int> original = A.trackEvent;

    public AnalyticsWrapperTests()
    {
        // The swap comes before the scene starts, so anything sent during the start would land in
        // the list too.
        A.trackEvent = (c, a, l, v) => facade.Add((c, a, l, v));
        run.Start(S.MAIN_MAP);
    }

    public void Dispose()
    {
        // The delegate is static and outlives this instance; left in place, later tests would
        // write into this test's list.
        A.trackEvent = original;
        run.Dispose();
    }

    /// <summary>
    /// Flattens an event to one comparable string, for example "scene_start scene=Bakery", or the
    /// bare name when there are no parameters.
    /// </summary>
    static string Describe(EngineAnalyticsEvent e) =>
        e.Name + string.Concat(e.Parameters.Select(p => " " + p.Key + "=" + p.Value));

    /// <summary>
    /// Each row is a call, the engine event it must produce (null when it must produce none) and
    /// the exact facade arguments. The three time rows pin rounding to the nearest whole second
    /// with halves going to the even number: 2.5 gives 2, 3.5 gives 4 and 41.7 gives 42.
    /// </summary>
    public static readonly (Action send, string? engine, (string, string, string?, int) facade)[] Events =
    [
        (() => A.TrackAdShown(A.AD_TYPE.INTERTITIAL, S.BAKERY), null, ("ads", "INTERTITIAL", "BAKERY", None)),
        (() => A.TrackAdShown(A.AD_TYPE.REWARDED, S.CAR_SELECTION), null, ("ads", "REWARDED", "GREEN_RED_MINIGAME", None)),
        (() => A.TrackSceneStart("Bakery"), "scene_start scene=Bakery", ("progress", "scene_start", "Bakery", None)),
        (() => A.TrackTimeSpentInScene("MAIN_MAP", 2.5f), null, ("progress", "time_in_scene", "MAIN_MAP", 2)),
        (() => A.TrackTimeSpentInScene("MAIN_MAP", 3.5f), null, ("progress", "time_in_scene", "MAIN_MAP", 4)),
        (() => A.TrackTimeSpentInScene("MAIN_MAP", 41.7f), null, ("progress", "time_in_scene", "MAIN_MAP", 42)),
        (() => A.TrackTotalVisitTimes("MALL"), null, ("total_scene_visits_time", "MALL", "1", None)),
        (() => A.TrackGiftAdUnlock("gift_3"), null, ("Gift_ad_unlock", "gift_3", null, None)),
        (() => A.TrackCarAdUnlockDuringRace("Buggy"), null, ("In_race_car_ad_unlock", "Buggy", null, None)),
        (() => A.TrackCharacterSelect("Fox"), "character_select character=Fox", ("character_select", "Fox", null, None)),
        (() => A.TrackCharacterAdUnlock("Fox"), "character_ad_unlock character=Fox", ("character_ad_unlock", "Fox", null, None)),
        (() => A.TrackCarAdUnlock("Buggy"), "car_ad_unlock car=Buggy", ("car_ad_unlock", "Buggy", null, None)),
        (() => A.TrackItemAdUnlock("HAT"), "item_ad_unlock item=HAT", ("item_ad_unlock", "HAT", null, None)),
        (() => A.TrackPetAdUnlock("CAT"), "pet_ad_unlock pet=CAT", ("pet_ad_unlock", "CAT", null, None)),
        (() => A.TrackPetSelect("DOG"), "pet_select pet=DOG", ("pet_select", "DOG", null, None)),
        (() => A.TrackCarSelect("Jeep"), "car_select car=Jeep", ("car_select", "Jeep", null, None)),
        (() => A.TrackMissionProgress("Bake bread", "Mission Started"), "Bake bread objective=Mission Started", ("tutorial", "Bake bread", "Mission Started", None)),
        (() => A.TrackTrackHouseBuild("Bakery"), "house_build house_name=Bakery", ("progress", "house_build", "Bakery", None)),
        (() => A.TrackEnterCar(), "enter_car", ("interaction", "car", "enter", None)),
        (() => A.TrackExitCar(37), "enter_car", ("interaction", "car", "exit", 37)),
        (() => A.TrackStartFishing(), "start_fishing", ("interaction", "fishing", "start_fishing", None)),
        (() => A.TrackCatchFishing(), "catch_the_fish", ("interaction", "fishing", "catch_the_fish", None)),
        (() => A.TrackEndFishing(), "end_fishingh", ("interaction", "fishing", "end_fishingh", None)),
        (() => A.TrackPhotoModeOn(), "photo_mode_on", ("interaction", "photo_mode", "mode_on", None)),
        (() => A.TrackPhotoTaken(), "photo_taken", ("interaction", "photo_mode", "photo_taken", None)),
        (() => A.TrackButterflyCatched(), "butterfly_catched", ("interaction", "butterfly", "catched", None)),
        (() => A.TrackGameStart("Tennis"), "game_start game_name=Tennis", ("game_start", "Tennis", null, None)),
    ];

    [Fact]
    public void Every_event_sends_its_engine_event_first_and_then_its_facade_call()
    {
        foreach (var (send, engine, expected) in Events)
        {
            // All rows share one running scene, so both records are emptied before each call.
            facade.Clear();
            EngineAnalytics.ClearSentEvents();
            int engineBeforeFacade = -1;
            // Notes how many engine events exist at the moment the facade is called. A count of 1
            // proves the engine event went first; 0 would mean the opposite order.
            A.trackEvent = (c, a, l, v) => { engineBeforeFacade = EngineAnalytics.SentEvents.Count; facade.Add((c, a, l, v)); };

            send();

            Assert.Equal(expected, Assert.Single(facade));
            var sent = EngineAnalytics.SentEvents;
            if (engine == null) Assert.Empty(sent);
            else
            {
                Assert.Equal(engine, Describe(Assert.Single(sent)));
                Assert.Equal(1, engineBeforeFacade);
            }
        }
    }

    [Fact]
    public void Each_visit_of_a_scene_reports_its_number_and_counts_it()
    {
        for (int i = 0; i < 3; i++) A.TrackTotalVisitTimes("BAKERY");

        // The number travels as text in the label, not as the value. An exact list also requires
        // that starting the scene sent nothing.
        Assert.Equal(["1", "2", "3"], facade.Select(f => f.label));
        Assert.All(facade, f => Assert.Equal(("total_scene_visits_time", "BAKERY", None), (f.category, f.action, f.value)));
        // The saved number is that of the next visit: after visits 1, 2 and 3 it stands at 4.
        Assert.Equal(4, SavedData.GetInt("BAKERY" + A.TOTAL_VISITS_SUFFIX, 0));
    }

    [Fact]
    public void A_failing_service_never_reaches_the_caller()
    {
        A.trackEvent = (_, _, _, _) => throw new InvalidOperationException("service down");
        var logged = new List<LogType>();
        Action<string, string, LogType> listen = (_, _, type) => logged.Add(type);
        Log.messageReceived += listen;

        A.TrackSceneStart("MainMap");
        A.TrackTotalVisitTimes("MALL");
        // Unsubscribed before the assertions, so a failing one does not leave this listener on the
        // static event.
        Log.messageReceived -= listen;

        // One logged exception for each of the two calls: the failure is reported, not thrown.
        Assert.Equal([LogType.Exception, LogType.Exception], logged);
        Assert.Single(EngineAnalytics.SentEvents, e => e.Name == "scene_start");
        // The visit is counted although its report failed, so the next one would be number 2.
        Assert.Equal(2, SavedData.GetInt("MALL" + A.TOTAL_VISITS_SUFFIX, 0));
    }
}
