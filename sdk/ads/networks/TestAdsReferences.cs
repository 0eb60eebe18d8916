using Engine;
using Engine.UI;

namespace VexaWORKS;

/// <summary>On the test card's root: the labels the overlay writes the placement's keyword and the ad type into.</summary>
public class TestAdsReferences : Behaviour
{
    public Label? textAdLocationName;
    public Label? textAdTypeName;
}
