using System.Globalization;

namespace VexaWORKS;

/// <summary>
/// One event's rule in the event-service configuration (keys "ev", "en", "mts", "mp", "p", "pr"),
/// with the counters that the gate keeps for it during the run. Nothing of the run state is saved.
/// </summary>
[Serializable]
public class EventConfig
{
    /// <summary>Event name.</summary>
    public string? ev;
    /// <summary>The event is enabled.</summary>
    public bool en;
    /// <summary>Most sends in one run; negative = no limit.</summary>
    public int mts;
    /// <summary>Most parameters an event may carry; negative = no limit.</summary>
    public int mp;
    /// <summary>Sampling threshold: only users whose sampling value is below it send the event.</summary>
    public double p;
    /// <summary>Extra settings, looked up by key.</summary>
    public List<KeyValue>? pr;

    /// <summary>Sends left in this run; −1 until first needed.</summary>
    [NonSerialized] public int leftEvents = -1;
    [NonSerialized] public bool eventThrottlingEnabled;
    /// <summary>The rule was stopped by throttling; it stays stopped for the run.</summary>
    [NonSerialized] public bool eventThrottlingReached;
    /// <summary>Seconds.</summary>
    [NonSerialized] public double eventThrottlingWindow;
    [NonSerialized] public int eventThrottlingThreshold;
    /// <summary>Creation times of the recent sends, oldest first.</summary>
    [NonSerialized] public Queue<float> lastEvents = new();

    /// <summary>The <c>v</c> of the first extra setting with the key, else the default.</summary>
    public string? GetString(string key, string? defaultValue)
    {
        if (pr == null) return defaultValue;
        foreach (var entry in pr)
            if (entry != null && entry.k == key) return entry.v;
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue) =>
        int.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;

    /// <summary>"." or "," as the decimal separator.</summary>
    public float GetFloat(string key, float defaultValue)
    {
        string? text = GetString(key, null);
        return text == null ? defaultValue : MathUtils.ParseFloat(text, defaultValue);
    }

    /// <summary>"true", "t" or "1", in any case.</summary>
    public bool GetBool(string key)
    {
        string? text = GetString(key, null)?.ToLowerInvariant();
        return text is "true" or "t" or "1";
    }

    /// <summary>The rule's part of the gate: enabled, sampled in, sends left.</summary>
    public bool CanSend(double percentage, out SendResult reason)
    {
        if (!en) reason = eventThrottlingReached ? SendResult.FailedThrottleLimitsReached : SendResult.FailedEventDisabled;
        else if (!CheckPercentage(percentage)) reason = SendResult.FailedEventPercentage;
        else if (!CheckEventTrackCount()) reason = SendResult.FailedEventTrackLimitsReached;
        else
        {
            reason = SendResult.Success;
            return true;
        }
        return false;
    }

    /// <summary>True when the user's sampling value lies below the threshold (equal does not send).</summary>
    public bool CheckPercentage(double percentage) => p > percentage;

    public bool CheckEventTrackCount()
    {
        if (mts < 0) return true;
        if (leftEvents == -1) leftEvents = mts;
        return leftEvents > 0;
    }

    /// <summary>Counts one send that passed the gate.</summary>
    public void UpdateStats(VexaMetricsEvent sent)
    {
        if (mts >= 0) leftEvents--;
        if (eventThrottlingEnabled) UpdateThrottling(sent);
    }

    public void SetThrottlingParameters(double window, int threshold)
    {
        eventThrottlingWindow = window;
        eventThrottlingThreshold = threshold;
        eventThrottlingEnabled = true;
    }

    /// <summary>
    /// Keeps the sends of the last window; reaching the threshold stops the rule for the run (the
    /// send that reaches it still goes out).
    /// </summary>
    void UpdateThrottling(VexaMetricsEvent sent)
    {
        lastEvents.Enqueue(sent.realtimeSinceStartup);
        float now = VexaMetricsWrapper.RealtimeSinceStartup;
        while (lastEvents.Count > 0 && lastEvents.Peek() + eventThrottlingWindow < now) lastEvents.Dequeue();
        if (lastEvents.Count < eventThrottlingThreshold) return;
        en = false;
        eventThrottlingReached = true;
        VexaMetricsWrapper.LogError("EventConfig::UpdateThrottling(VexaMetricsEvent) - " + ev + " is banned for this session!");
    }
}
