using Engine;
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>The intro: build index 0 is the SDK's intro scene.</summary>
public class VexaWorksIntroTest : IntegrationTest
{
    /// <summary>The file name the intro scene is built under.</summary>
    public const string INTRO_SCENE_NAME = "VexaWORKS_Intro";

    public VexaWorksIntroTest() => name = "VexaWORKS Intro Anima2D";

    public override Result CheckIfPackagesWereAdded() => Check(SceneTable.NameOf(SdkStartup.INTRO_BUILD_INDEX) == INTRO_SCENE_NAME);
}
