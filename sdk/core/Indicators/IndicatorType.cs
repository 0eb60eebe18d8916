/*
 * Member names end up in saved keys, such as "VexaIndicator_Music"; renaming one loses its
 * setting.
 */
namespace VexaWORKS.Indicators;

public enum IndicatorType
{
    Music = 0,
    Sounds = 1,
    Vibration = 2,
}
