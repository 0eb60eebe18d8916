namespace Game;

/// <summary>The game's process-wide state, reset between engine runs (tests, benchmarks).</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.ResetStatics();
        UISystem.ResetStatics();
        PauseScreen.ResetStatics();
        SceneList.ResetStatics();
        EventTracker.ResetStatics();
        PlayerPositionData.itself = null;
        Inventory.itself = null;
        CollectionManager.itself = null;
        Album.PHOTOS_PATH = null;
        MissionManager.itself = null;
        QuestArrow.itself = null;
        BuildingUI.itself = null;
        AdsHandler.itself = null;
        GameplaySceneKit.buildSdkObjects = false;
    }
}
