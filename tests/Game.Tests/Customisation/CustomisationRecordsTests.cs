/*
 * Checks the saved records behind dressing up, pets and cars, and how car models wear the car
 * record. The outfit tests work on DressUpData and its JSON alone; the others start a scene
 * through GameRun, call the static managers and compare the stored text. Exact JSON strings are
 * expected, so field order, enum numbers and the order of unlocks are all part of the format under
 * test. Stored text that cannot be read must fall back to the defaults with one warning.
 */
using Engine;
using VexaWORKS;
using COLOR = Game.CustomizationItem.COLOR;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;
using MODEL = Game.CarModel.CAR_MODEL;
using PET = Game.PetManager.PET_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>The outfit document's operations and its stored text.</summary>
public sealed class DressUpDataTests
{
    /// <summary>
    /// The outfit sits in the record for skin 7, GIRL; the current_ fields at the top level stay 0
    /// even after she is dressed.
    /// </summary>
    const string Example = "{\"hats_unlocked\":[0,2],\"glasses_unlocked\":[0],\"tops_unlocked\":[1],\"pants_unlocked\":[0],\"shoes_unlocked\":[0],"
        + "\"current_items\":[{\"skin_name\":7,\"current_hat\":2,\"current_glasses\":0,\"current_top\":1,\"current_pants\":0,\"current_shoes\":0}],"
        + "\"current_hat\":0,\"current_glasses\":0,\"current_top\":0,\"current_pants\":0,\"current_shoes\":0}";

    [Fact]
    public void Dressing_GIRL_writes_the_example_document_and_reads_it_back_the_same()
    {
        var data = new DressUpData();
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.HATS, 0, 0);
        // Adding an item both owns it and puts it on: the hats list becomes [0,2] and the current
        // hat 2.
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.HATS, 2, 20);
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.GLASSES, 0, 0);
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.TOPS, 1, 10);
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.PANTS, 0, 0);
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.SHOES, 0, 0);
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.HATS, 2, 0); // owned once
        data.AddItem(Skin.CHARACTER_SKIN.GIRL, ITEM.CHAR, 5, 0); // not clothing: nothing

        Assert.Equal(Example, Json.ToJson(data));
        Assert.Equal(Example, Json.ToJson(Json.FromJson<DressUpData>(Example)));
    }

    [Fact]
    public void Missing_lists_count_as_empty_and_come_back_on_the_first_addition()
    {
        // Two lists are explicitly null and the rest are not in the text at all; both kinds must
        // read as empty.
        var data = Json.FromJson<DressUpData>("{\"hats_unlocked\":null,\"current_items\":null}");
        Assert.False(data.ChechIfOwned(ITEM.HATS, 0));
        Assert.False(data.CheckIfThereIsCurrentData(Skin.CHARACTER_SKIN.BOY));

        // Reading a skin's outfit adds its record of zeros; another type answers 0.
        Assert.Equal(0, data.GetCurrent(Skin.CHARACTER_SKIN.BOY, ITEM.TOPS));
        Assert.Equal(0, data.GetCurrent(Skin.CHARACTER_SKIN.BOY, ITEM.WHEEL));
        // The reads above changed the document: the same question was answered with false before
        // them.
        Assert.True(data.CheckIfThereIsCurrentData(Skin.CHARACTER_SKIN.BOY));

        data.AddItem(Skin.CHARACTER_SKIN.BOY, ITEM.HATS, 3, 0);
        Assert.True(data.ChechIfOwned(ITEM.HATS, 3));
        Assert.False(data.ChechIfOwned(ITEM.GLASSES, 3));
        Assert.Equal(3, data.GetCurrent(Skin.CHARACTER_SKIN.BOY, ITEM.HATS));
        // A type that is not clothing has no list here, so it counts as not owned.
        Assert.False(data.ChechIfOwned(ITEM.COLOR, 3));
    }
}

/// <summary>The pet record: the first run, choices, and a stored text that cannot be read.</summary>
public sealed class PetManagerTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_first_run_writes_the_record_at_once_and_spawns_no_pet()
    {
        run.Start((int)S.FISHING_HUT);
        // Nothing was chosen, so starting the scene alone wrote this; pet 0, NONE, is in the list
        // from the start.
        Assert.Equal("{\"currentPetTypeSelected\":0,\"petsUnlocked\":[0]}", SavedData.GetJSON(PetManager.SAVE_KEY, null));
        Assert.True(PetManager.m_currentPetSelected == null);
        Assert.True(PetManager.CheckIfPetIsUnlocked(PET.NONE));
        Assert.False(PetManager.CheckIfPetIsUnlocked(PET.WUPPET_PINK));
    }

    [Fact]
    public void Choosing_a_pet_owns_it_once_selects_it_and_saves()
    {
        run.Start((int)S.FISHING_HUT);
        PetManager.UnlockAndSelectNewPet(PET.DOGGO_DALMATIAN);
        PetManager.UnlockAndSelectNewPet(PET.CATTO_WHITE);
        // Choosing the dalmatian again makes it current (5) but adds no second entry, so the list
        // stays [0,5,9].
        PetManager.UnlockAndSelectNewPet(PET.DOGGO_DALMATIAN);
        Assert.Equal("{\"currentPetTypeSelected\":5,\"petsUnlocked\":[0,5,9]}", SavedData.GetJSON(PetManager.SAVE_KEY, null));

        // The game manager's hook takes the type as a number.
        GameManager.itself!.UnlockAndSelectPet((int)PET.ROBOT);
        Assert.Equal(PET.ROBOT, PetManager.itself!.currentPetTypeSelected);
    }

    [Theory]
    [InlineData(S.RACE_MINIGAME)]
    [InlineData(S.TENNIS_MINIGAME)]
    public void The_race_and_tennis_scenes_load_no_pet_record(S scene)
    {
        run.Start((int)scene);
        // Without a manager in the scene no default record is written either, which the key check
        // confirms.
        Assert.Null(PetManager.itself);
        Assert.False(SavedData.HasKey(PetManager.SAVE_KEY));
    }

    /// <summary>
    /// The cases are text that is no JSON, an array in place of the object, a string in place of
    /// the list, and a bare null.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"petsUnlocked\":\"five\"}")]
    [InlineData("null")]
    public void A_stored_record_that_cannot_be_read_counts_as_absent_with_one_warning(string stored)
    {
        run.Start((int)S.FISHING_HUT, () => SavedData.SetJSON(PetManager.SAVE_KEY, stored));
        Assert.Single(run.Warnings, w => w.Contains("\"PetData\""));
        Assert.Equal(PET.NONE, PetManager.itself!.currentPetTypeSelected);
        // The default record has replaced the unreadable text in the saved data.
        Assert.Equal("{\"currentPetTypeSelected\":0,\"petsUnlocked\":[0]}", SavedData.GetJSON(PetManager.SAVE_KEY, null));
    }
}

/// <summary>The car document: defaults, unlocks, what is written when, and the palette.</summary>
public sealed class CarCustomizationTests : IDisposable
{
    /// <summary>
    /// Item, colour and car 0 are owned from the start; cars_info stays empty until a car gets a
    /// record of its own.
    /// </summary>
    const string NewDocument = "{\"currentColor\":0,\"currentWheels\":0,\"wheelsUnlocked\":[0],\"colorsUnlocked\":[0],\"cars_unlocked\":[0],\"cars_level_unlocked\":[0],\"current_car_model\":0,\"cars_info\":[]}";

    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The raw saved text, where null means that nothing has been written yet; it shows when a call
    /// saves, not just what is in memory.
    /// </summary>
    static string? Stored => SavedData.GetJSON(CarCustomization.SAVE_KEY, null);

    [Fact]
    public void A_new_document_holds_the_defaults_and_is_not_written_by_loading()
    {
        run.Start((int)S.FISHING_HUT);
        CarCustomization.Init();
        Assert.Null(Stored);
        Assert.Equal(NewDocument, Json.ToJson(CarCustomization.itself!));
    }

    [Fact]
    public void Selecting_a_car_writes_but_owning_one_alone_does_not()
    {
        run.Start((int)S.FISHING_HUT);
        CarCustomization.AddNewCar(MODEL.BEETLE);
        Assert.Null(Stored);
        CarCustomization.SelectCar(MODEL.RACE);
        // The write carries the whole document, so the beetle (3), owned earlier without a write,
        // is saved along with the race car (2).
        Assert.Contains("\"cars_unlocked\":[0,3,2]", Stored);
        Assert.Contains("\"current_car_model\":2", Stored);
        CarCustomization.AddLevelNewCar(MODEL.MONSTER);
        CarCustomization.AddLevelNewCar(MODEL.MONSTER);
        // The level unlock reached the saved text without a further selection, and the repeated
        // call added no second entry.
        Assert.Contains("\"cars_level_unlocked\":[0,1]", Stored);
    }

    [Fact]
    public void A_colour_unlocked_on_one_car_is_free_on_every_car_but_paints_only_that_one()
    {
        run.Start((int)S.FISHING_HUT);
        CarCustomization.SelectCurrent(MODEL.TRUCK, ITEM.COLOR, COLOR.PINK, 0); // locked: nothing, no write
        Assert.Null(Stored);
        Assert.Equal(COLOR.RED, CarCustomization.GetCarInfo(MODEL.TRUCK).current_color);

        CarCustomization.AddNewItem(MODEL.TRUCK, ITEM.COLOR, COLOR.PINK, 0, 90);
        // For a wheel only the number 3 counts: the RED passed along leaves the truck pink, as the
        // next check shows.
        CarCustomization.AddNewItem(MODEL.TRUCK, ITEM.WHEEL, COLOR.RED, 3, 30);
        Assert.Equal((COLOR.PINK, 3), (CarCustomization.GetCarInfo(MODEL.TRUCK).current_color, CarCustomization.GetCarInfo(MODEL.TRUCK).current_wheels));
        Assert.Equal((COLOR.RED, 0), (CarCustomization.GetCarInfo(MODEL.CART).current_color, CarCustomization.GetCarInfo(MODEL.CART).current_wheels));

        // Selecting is enough here, because the truck's unlock already put pink in the common
        // list; the same call for the truck did nothing while pink was locked.
        CarCustomization.SelectCurrent(MODEL.CART, ITEM.COLOR, COLOR.PINK, 0);
        Assert.Equal(COLOR.PINK, CarCustomization.GetCarInfo(MODEL.CART).current_color);
        // Each car has its own record: the truck (0) wears pink (9) with wheels 3, the cart (5)
        // pink with wheels 0.
        Assert.Contains("\"cars_info\":[{\"car_model\":0,\"current_color\":9,\"current_wheels\":3},{\"car_model\":5,\"current_color\":9,\"current_wheels\":0}]", Stored);

        // Loaded once a run: a later scene reads the same record.
        CarCustomization.itself = null;
        // With itself cleared, Init has to supply the document again, and wheel set 3 shows that
        // the truck's choice survived.
        CarCustomization.Init();
        Assert.Equal(3, CarCustomization.GetCarInfo(MODEL.TRUCK).current_wheels);
    }

    [Theory]
    [InlineData(COLOR.RED, 0.024f, 0.156f)]
    [InlineData(COLOR.BLACK, 0.030f, 0.781f)]
    [InlineData(COLOR.VIOLET, 0.909f, 0.280f)]
    [InlineData(COLOR.PINK, 0.974f, 0.343f)]
    [InlineData((COLOR)42, 0.463f, 0.278f)]
    public void The_palette_gives_each_colour_its_point_and_any_other_value_yellow(COLOR color, float u, float v)
    {
        // Compared without a tolerance, so a palette point must match these figures exactly. 42 is
        // no named colour and takes the fallback.
        Assert.Equal(new System.Numerics.Vector2(u, v), CarCustomization.ReturnColorXY(color));
    }

    /// <summary>
    /// The first case is valid JSON with an object where a list belongs; the second cannot be
    /// parsed at all.
    /// </summary>
    [Theory]
    [InlineData("{\"cars_unlocked\":{}}")]
    [InlineData("{{")]
    public void A_stored_document_that_cannot_be_read_counts_as_absent_with_one_warning(string stored)
    {
        run.Start((int)S.FISHING_HUT, () => SavedData.SetJSON(CarCustomization.SAVE_KEY, stored));
        CarCustomization.Init();
        Assert.Single(run.Warnings, w => w.Contains("\"CarCustomization\""));
        Assert.Equal(NewDocument, Json.ToJson(CarCustomization.itself!));
    }
}

/// <summary>The car models: each paints only its own body, every texture coordinate on the colour's palette point.</summary>
public sealed class CarModelPaintTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Every_body_point_of_every_car_moves_to_the_colours_palette_point_and_another_copy_keeps_its_own()
    {
        run.Start((int)S.FISHING_HUT);
        foreach (MODEL model in Enum.GetValues<MODEL>())
        {
            // Both cars are copies of one template. If painting wrote to a mesh they have in
            // common, b would take on a's colours.
            var template = Resources.Load<CarModel>(CarContent.TemplatePath(model))!;
            var a = EngineObject.Instantiate(template);
            var b = EngineObject.Instantiate(template);
            Assert.Equal(model, a.car_model);
            foreach (var (colour, _) in CarContent.palette)
            {
                a.SetColor(colour);
                var point = CarCustomization.ReturnColorXY(colour);
                // Every vertex gets the same coordinate, so the whole body takes its colour from a
                // single point of the palette.
                Assert.All(a.m_meshCarBody!.sharedMesh!.uv, uv => Assert.Equal(point, uv));
            }
            // A fresh copy shows the document's colour (red), whatever the other was painted.
            Assert.All(b.m_meshCarBody!.sharedMesh!.uv, uv => Assert.Equal(CarCustomization.ReturnColorXY(COLOR.RED), uv));
            Assert.Equal(4, a.m_allWheelMeshFilter.Length);
            // Assert.Same compares references: all four wheels show the very mesh of the first
            // wheel set.
            Assert.All(a.m_allWheelMeshFilter, w => Assert.Same(a.m_wheelModels[0], w.sharedMesh));
        }
    }

    [Fact]
    public void A_car_wears_its_saved_colour_and_wheels_and_a_wheel_set_past_the_meshes_shows_the_first_with_a_warning()
    {
        // The race car (2) is saved with violet (8) and wheels 3, which exist. The truck (0) asks
        // for set 9, past its meshes, so it must show set 0 and leave a warning.
        run.Start((int)S.FISHING_HUT, () => SavedData.SetJSON(CarCustomization.SAVE_KEY,
            "{\"cars_info\":[{\"car_model\":2,\"current_color\":8,\"current_wheels\":3},{\"car_model\":0,\"current_color\":1,\"current_wheels\":9}]}"));
        var race = EngineObject.Instantiate(Resources.Load<CarModel>(CarContent.TemplatePath(MODEL.RACE))!);
        Assert.Equal(CarCustomization.ReturnColorXY(COLOR.VIOLET), race.m_meshCarBody!.sharedMesh!.uv[0]);
        Assert.Same(race.m_wheelModels[3], race.m_allWheelMeshFilter[0].sharedMesh);
        var truck = EngineObject.Instantiate(Resources.Load<CarModel>(CarContent.TemplatePath(MODEL.TRUCK))!);
        Assert.Same(truck.m_wheelModels[0], truck.m_allWheelMeshFilter[0].sharedMesh);
        Assert.Contains(run.Warnings, w => w.Contains("no wheel set 9"));
    }
}
