/*
 * Builds the controllers once, in a static initialiser, and hands out the same instance for a type
 * each time, so callers share its state and events.
 */
namespace VexaWORKS.Indicators;

/// <summary>The three indicator controllers, created in the order music, sounds, vibration on first use.</summary>
public static class IndicatorManager
{
    static readonly Dictionary<IndicatorType, IndicatorController> indicators = Create();

    static Dictionary<IndicatorType, IndicatorController> Create()
    {
        var table = new Dictionary<IndicatorType, IndicatorController>();
        // A new indicator type must be listed here too, or GetController throws for it.
        foreach (var type in new[] { IndicatorType.Music, IndicatorType.Sounds, IndicatorType.Vibration })
            table[type] = new IndicatorController(type);
        return table;
    }

    public static IndicatorController GetController(IndicatorType type) =>
        indicators.TryGetValue(type, out var controller) ? controller : throw new ArgumentException("Indicator not added to list");
}
