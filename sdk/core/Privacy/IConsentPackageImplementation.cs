namespace VexaWORKS;

/// <summary>A consent pop-up that can be plugged into <see cref="ConsentPackage"/>.</summary>
public interface IConsentPackageImplementation
{
    bool CanShowSettingsPopup { get; }
    Action<bool>? OnCanShowSettingsValueChanged { get; set; }
    void ShowConsentPopup();
    void ShowSettingsPopup();
}
