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
        PlayerCameraController.ResetStatics();
        PlayerToolManager.itself = null;
        PlayerHealthManager.ResetStatics();
        InteractableObject.m_selectedObject = null;
        ObjectSelector.itself = null;
        WalkCursor.itself = null;
        Tree.ResetStatics();
        BuildingData.itself = null;
        ResourceSystem.itself = null;
        JoystickManager.screenPosBuildingModeJoystick = default;
        GameplaySceneKit.buildSdkObjects = false;
    }
}
