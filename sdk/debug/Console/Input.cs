using Engine;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// Marks the holder of the console's command field: the field is shown and hidden with it, and the
/// performance pop-up is created beside it.
/// </summary>
public class Input : Behaviour
{
}
