/*
 * Forwards consent calls to whichever implementation was last set; with none, the pop-up calls do
 * nothing and CanShowSettingsPopup is false.
 */
namespace VexaWORKS;

/// <summary>Facade over a plugged-in consent pop-up; this game ships none, so every call is inert.</summary>
public static class ConsentPackage
{
    static IConsentPackageImplementation? implementation;

    public static void SetConsentPackageImplementation(IConsentPackageImplementation? value) => implementation = value;

    public static bool CanShowSettingsPopup => implementation != null && implementation.CanShowSettingsPopup;

    public static event Action<bool> OnCanShowSettingsValueChanged
    {
        // Handlers are kept in the implementation's own property, so a subscription counts only if
        // an implementation is already set, and it does not carry over to one set later.
        add
        {
            if (implementation != null)
                implementation.OnCanShowSettingsValueChanged = (Action<bool>?)Delegate.Combine(implementation.OnCanShowSettingsValueChanged, value);
        }
        remove
        {
            if (implementation != null)
                implementation.OnCanShowSettingsValueChanged = (Action<bool>?)Delegate.Remove(implementation.OnCanShowSettingsValueChanged, value);
        }
    }

    public static void ShowConsentPopup() => implementation?.ShowConsentPopup();

    public static void ShowSettingsPopup() => implementation?.ShowSettingsPopup();
}
