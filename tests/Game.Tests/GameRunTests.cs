using Engine;
using VexaWORKS;
using Root = VexaWORKS.VexaWORKS;

namespace Game.Tests;

/// <summary>The fixture itself: what one test leaves behind never reaches the next one's run.</summary>
public sealed class GameRunTests
{
    [Fact]
    public void A_run_starts_with_rewarded_ads_off_whatever_the_run_before_left_and_nothing_turns_them_on()
    {
        using (var before = new GameRun())
        {
            before.Start((int)SceneList.SCENE_INDEX.MAIN_MAP, bare: true);
            Town.TownRun.RewardedAdsOn();
        }

        using var run = new GameRun();
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP, bare: true);
        run.host.StepSeconds(2f);

        // No SDK root runs in a game run, so the mediation's state is only what a test sets.
        Assert.Null(EngineObject.FindObjectOfType<Root>());
        Assert.Equal(AdServices.STATE_DISABLED, AdServices.state);
        Assert.False(AdServices.RewardedAdsEnabled);
    }
}
