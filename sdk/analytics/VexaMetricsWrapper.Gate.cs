namespace VexaWORKS;

// The gate: whether an event may be sent now and, when not, which result it gets.
public partial class VexaMetricsWrapper
{
    const string GATE_PREFIX = "VexaMetricsWrapper::CanSendEvent(VexaMetricsEvent) - ";

    /// <summary>
    /// Lets the event through (counting the send on its rule) or refuses it, reporting the reason to
    /// its callback with an error line. Before initialisation it refuses without a result.
    /// </summary>
    public static bool CanSendEvent(VexaMetricsEvent e)
    {
        if (!initialized || config == null) return false;
        var cfg = config;
        string name = e.eventName;

        if (RealtimeSinceStartup > cfg.maxSessionLength)
            return Refuse(e, SendResult.FailedSessionTooLong, GATE_PREFIX + name + ", Session is too long!");
        if (e.eventType == EventType.defaultEvent && !cfg.defaultEventsEnabled)
            return Refuse(e, SendResult.FailedEventTypeDisabled, GATE_PREFIX + name + ", Default events disabled!");
        if (e.eventType == EventType.customEvent && !cfg.customEventsEnabled)
            return Refuse(e, SendResult.FailedEventTypeDisabled, GATE_PREFIX + name + ", Custom events disabled!");

        var rule = GetConfigForEvent(name);
        if (rule == null)
            return Refuse(e, SendResult.FailedEventConfigDoesNotExist, GATE_PREFIX + name + ", Cannot send event!\nEvent config is null");
        if (!rule.CanSend(userEventsPercentage, out var reason))
            return Refuse(e, reason, GATE_PREFIX + name + ", Cannot send event!\n" + reason.ToString());
        if (rule.mp >= 0 && e.eventParameters != null && e.eventParameters.Count > rule.mp)
            return Refuse(e, SendResult.FailedParameterCountExceeded, GATE_PREFIX + name + ", Cannot send event! Optional parameters count is higher than allowed!");

        rule.UpdateStats(e);
        return true;
    }

    static bool Refuse(VexaMetricsEvent e, SendResult result, string line)
    {
        LogError(line);
        e.InvokeResultAction(result);
        return false;
    }

    /// <summary>The first default rule with the name, else the first custom one; none without a configuration.</summary>
    public static EventConfig? GetConfigForEvent(string name)
    {
        var cfg = config;
        if (cfg == null) return null;
        return FirstRule(cfg.defaultEvents, name) ?? FirstRule(cfg.customEvents, name);
    }

    static EventConfig? FirstRule(List<EventConfig>? rules, string name)
    {
        if (rules == null) return null;
        foreach (var rule in rules)
            if (rule != null && rule.ev == name) return rule;
        return null;
    }
}
