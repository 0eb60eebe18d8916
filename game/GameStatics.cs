/*
 * Puts the game's static state back to its start values so that a new engine run in the same
 * process doesn't see the last run's objects. GameStartup.RegisterContent hands Reset to
 * EngineHost as a static reset. Classes with their own ResetStatics or Reset clear themselves; for
 * others the static field is assigned here directly.
 */
namespace Game;

/// <summary>The game's process-wide state, reset between engine runs (tests, benchmarks).</summary>
public static class GameStatics
{
    /// <summary>
    /// A static field that holds per-run state needs an entry here or in its class's ResetStatics.
    /// Otherwise it keeps its value, and the object it refers to stays reachable after the run
    /// ends.
    /// </summary>
    public static void Reset()
    {
        GameManager.ResetStatics();
        UISystem.ResetStatics();
        PauseScreen.ResetStatics();
        SceneList.ResetStatics();
        EventTracker.ResetStatics();
        WorldGrid.ResetStatics();
        InteractableObject.ResetStatics();
        PickableItem.ResetStatics();
        Analog.ResetStatics();
        MapData.Reset();
        PlayerPositionData.itself = null;
        Inventory.itself = null;
        CollectionManager.itself = null;
        PetManager.ResetStatics();
        CarCustomization.itself = null;
        PlayerDressUp.ResetStatics();
        DressUpManager.ResetStatics();
        CharacterSelection.ResetStatics();
        GarageCustomisation.ResetStatics();
        HouseDecorationManager.ResetStatics();
        FurnitureData.ResetStatics();
        NewRaceManager.ResetStatics();
        RaceManager.ResetStatics();
        Album.PHOTOS_PATH = null;
        MissionManager.itself = null;
        QuestArrow.itself = null;
        DialogUI.itself = null;
        MissionCompleteUI.itself = null;
        AffectObjectInProgression.ResetStatics();
        // These two lists are held by the class, not by a character, so they outlive the
        // characters in them until they are dropped here.
        Character.m_allKittens = null;
        Character.m_casualKittens = null;
        NPCManager.itself = null;
        NPCManager.m_allCharacters = null;
        Butterfly.m_catchedButterfly = null;
        RiverFish.ResetStatics();
        PhotoMode.itself = null;
        CollectionUI.itself = null;
        BuildingUI.itself = null;
        AdsHandler.itself = null;
        PlayerCameraController.ResetStatics();
        PlayerToolManager.itself = null;
        PlayerHealthManager.ResetStatics();
        ObjectSelector.itself = null;
        WalkCursor.itself = null;
        JoystickManager.itself = null;
        Tree.ResetStatics();
        WorldGenerator.ResetStatics();
        BuildingData.itself = null;
        PathTileManager.itself = null;
        TutorialUI.ResetStatics();
        ResourceSystem.itself = null;
        LivesPopUp.ResetStatics();
        JoystickManager.screenPosBuildingModeJoystick = default;
        TransparentFXCamera.ResetStatics();
        // GameStartup.DeveloperStart turns this on; clearing it keeps one developer start from
        // affecting a later run that begins at the intro.
        GameplaySceneKit.buildSdkObjects = false;
        CarController.ResetStatics();
        Mount.ResetStatics();
        ShipMinigame.ResetStatics();
        TutorialUI.tutorialIsEnabled = false;
        MinigamesUI.ResetStatics();
        PodiumScene.ResetStatics();
        Tennis.ResetStatics();
        TennisUI.itself = null;
        PetManager.m_currentPetSelected = null;
        RunnerManager.ResetStatics();
        CoinsManager.ResetStatics();
        ObstaclesManager.ResetStatics();
        BossRunner.ResetStatics();
    }
}
