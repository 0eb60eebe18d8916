using Engine;
using VexaWORKS.SavedDataManager;

namespace VexaWORKS;

public static partial class SavedData
{
    // An engine reset (a test's host ending) also forgets the store, as a new process would.
    static SavedData() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Forgets the loaded player: the id, the session count, play time, launch record and unsaved changes.</summary>
    static void ForgetPlayer()
    {
        json_keys.Clear();
        player_id = null;
        has_modifications = false;
        session_num = 1;
        total_play_time = 0;
        first_launch_timestamp = 0;
        first_launch_version_code = 0;
        last_launch_version_code = 0;
    }

    /// <summary>
    /// Puts every static back to its state at process start, as a fresh run would find it (tests).
    /// Writes still queued are finished first; files and preferences are left alone.
    /// </summary>
    internal static void ResetStatics()
    {
        pending_saves.Drain(RETIRE_WAIT);
        pending_saves.Retire(RETIRE_WAIT);
        pending_saves = new SaveQueue();
        pairs = null;
        ForgetPlayer();
        initialized = false;
        initializing = false;
        first_run = false;
        time_since_first_modification = 0;
        autosave_timeout = 1.0;
        autosave_enabled = true;
        fileSystem = DiskFileSystem.Instance;
        utcNow = () => DateTime.UtcNow;
        WhenReportsSent().ContinueWith(_ => { }).Wait(TimeSpan.FromSeconds(10));
        lock (errorGate)
        {
            error_counter = 0;
            error_endpoint = DEFAULT_EVENT_HOST + ERROR_PATH;
        }
        lock (reports_in_flight) reports_in_flight.Clear();
    }

    /// <summary>Writes waiting or running in the current queue (tests).</summary>
    internal static int PendingWrites => pending_saves.Count;

    internal static SaveQueue CurrentQueue => pending_saves;
}
