namespace Game;

/// <summary>The content of choosing and dressing up: its templates and its part of the start screen and the selection rooms.</summary>
public static class CustomisationContent
{
    public static void Register()
    {
        CarContent.Register();
        CustomisationEffects.Register();
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.START_SCREEN, ChoiceScreenContent.Build);
        SelectionRoomsContent.Register();
        HouseContent.Register();
        GarageContent.Register();
        // The pets say which pet they are: the pet records load them by that.
        foreach (var pet in CharacterTemplates.pets)
        {
            var type = (PetManager.PET_TYPE)pet.type;
            ContentRegistry.ExtendTemplate(CharacterTemplates.PETS_FOLDER + pet.name, o =>
            {
                var p = o.AddComponent<PlayerPet>();
                p.petType = type;
                p.m_jumpCurve = CharacterTemplates.PetHopCurve();
                var shadow = o.transform.Find("Shadow");
                p.m_petShadow = shadow != null ? shadow.GetComponent<Engine.Rendering.SpriteRenderer>() : null;
            });
        }
    }
}
