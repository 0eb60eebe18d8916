/*
 * Checks car looks and unlocks, first on the garage panel of the car selection scene, then on the
 * race's unlock panel built by hand in a bare map. Start and Open seed the saved record and the ad
 * fake in the callback given to run.Start, then step frames, so a test calls one of them before
 * anything else. Tests act through ItemClicked, SelectChar or UseCar and settle an ad with Finish.
 * The outcome is read from CarCustomization, the saved JSON, the car meshes and the panel's
 * objects.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using COLOR = Game.CustomizationItem.COLOR;
using MODEL = Game.CarModel.CAR_MODEL;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>The garage panel: each car's own look, colours and wheels shared once unlocked, ad locks, bad stored wheels.</summary>
public sealed class GarageTests : IDisposable
{
    readonly GameRun run = new();
    RewardedAdFake? ads;

    public void Dispose()
    {
        if (ads != null) ads.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// The ad fake is installed in every garage test, so locked items ask for an ad here. A null
    /// argument starts the game without a car record.
    /// </summary>
    GarageCustomisation Start(string? saved = null)
    {
        run.Start((int)S.CAR_SELECTION, () =>
        {
            ads = RewardedAdFake.Install();
            if (saved != null) SavedData.SetJSON(CarCustomization.SAVE_KEY, saved);
        });
        run.host.Step(3);
        return GarageCustomisation.itself!;
    }

    static SelectionScreenManager Screen => SceneObject.Find(SelectionRoomsContent.MANAGER)!.GetComponent<SelectionScreenManager>()!;

    /// <summary>
    /// Model objects are named after the enum member, such as TRUCK, so the enum's text is the
    /// lookup key.
    /// </summary>
    static CarModel Car(MODEL model) => Screen.char_models.Single(m => m.sceneObject.name == model.ToString()).GetComponent<CarModel>()!;

    static CustomizationItem Colour(GarageCustomisation g, COLOR c) => g.colors_items.Single(i => i.color == c);

    /// <summary>
    /// A colour is painted by moving the body's texture coordinates to one point, so a painted car
    /// has the same value at each vertex. The shared mesh is read, so the cars must not use one
    /// mesh between them or painting one would change the other.
    /// </summary>
    static Vector2[] BodyUv(CarModel car) => car.m_meshCarBody!.sharedMesh!.uv;

    /// <summary>
    /// A missing record reads as an empty string, so the text checks need no null handling.
    /// </summary>
    static string Saved => SavedData.GetJSON(CarCustomization.SAVE_KEY, null) ?? "";

    [Theory]
    [InlineData(GarageCustomisation.CUSTOMIZE_TYPE.WHEELS)]
    [InlineData(GarageCustomisation.CUSTOMIZE_TYPE.COLOR)]
    public void A_parts_strip_opens_on_its_first_buttons_whole_inside_the_card(GarageCustomisation.CUSTOMIZE_TYPE type)
    {
        var g = Start();
        g.ToggleGrid(type);
        run.host.Step(2);
        var viewport = ((Engine.UI.RectTransform)g.active_scroll!.viewport!).GetScreenRect();
        var items = (type == GarageCustomisation.CUSTOMIZE_TYPE.WHEELS ? g.wheels_items : g.colors_items).Select(i => ((Engine.UI.RectTransform)i.transform).GetScreenRect()).ToArray();
        // The leftmost button is found by screen position, not by its place in the list.
        var first = items.OrderBy(r => r.xMin).First();
        Assert.True(first.xMin >= viewport.xMin - 1 && first.xMax <= viewport.xMax + 1, "the first button " + first + " is cut by the strip " + viewport);
        // Seven whole buttons fit in the strip: a list of ten would show 7, a list of five all 5.
        // The one pixel of slack on either side absorbs rounding.
        Assert.Equal(Math.Min(items.Length, 7), items.Count(r => r.xMin >= viewport.xMin - 1 && r.xMax <= viewport.xMax + 1));
    }

    [Fact]
    public void A_new_car_shows_red_on_wheels_0_and_gets_its_look_stored_at_the_first_reset()
    {
        var garage = Start();
        // Single also proves that only the car in use has a look so far; others get theirs later.
        var info = CarCustomization.itself!.cars_info!.Single();
        Assert.Equal((MODEL.TRUCK, COLOR.RED, 0), (info.car_model, info.current_color, info.current_wheels));
        Assert.Contains("\"cars_info\":[{\"car_model\":0,\"current_color\":0,\"current_wheels\":0}]", Saved);
        Assert.Same(Colour(garage, COLOR.RED), garage.current_color_item);
        Assert.Equal(0, garage.current_wheel_item!.transform.GetSiblingIndex());
        // The chosen car bounces ("Jump") as well as on a new look.
        Assert.DoesNotContain(run.Warnings, w => w.Contains("has no parameter"));
    }

    [Fact]
    public void Painting_one_car_leaves_the_other_and_an_unlocked_colour_is_free_on_every_car()
    {
        // Unlocks models 0 and 3, the truck and the beetle, so the test can switch cars without an
        // ad.
        var garage = Start("{\"cars_unlocked\":[0,3]}");
        garage.ToggleGrid(GarageCustomisation.CUSTOMIZE_TYPE.COLOR);
        garage.ItemClicked(Colour(garage, COLOR.BLUE), true);
        Assert.All(BodyUv(Car(MODEL.TRUCK)), uv => Assert.Equal(CarCustomization.ReturnColorXY(COLOR.BLUE), uv));
        Assert.Equal(COLOR.BLUE, CarCustomization.GetCarInfo(MODEL.TRUCK).current_color);

        Screen.SelectChar(Screen.char_cells.Single(c => c.sceneObject.name == "Cell BEETLE"));
        garage.ToggleGrid(GarageCustomisation.CUSTOMIZE_TYPE.COLOR);
        // The beetle still has its own default red after the truck was painted, in the record and
        // on the mesh, while the truck keeps its blue.
        Assert.Equal(COLOR.RED, CarCustomization.GetCarInfo(MODEL.BEETLE).current_color);
        Assert.All(BodyUv(Car(MODEL.BEETLE)), uv => Assert.Equal(CarCustomization.ReturnColorXY(COLOR.RED), uv));
        Assert.All(BodyUv(Car(MODEL.TRUCK)), uv => Assert.Equal(CarCustomization.ReturnColorXY(COLOR.BLUE), uv));
        // Blue was unlocked on the truck: on the beetle it is a plain pick, no ad.
        Assert.False(Colour(garage, COLOR.BLUE).locked);
        garage.ItemClicked(Colour(garage, COLOR.BLUE), true);
        Assert.Equal(COLOR.BLUE, CarCustomization.GetCarInfo(MODEL.BEETLE).current_color);
        // Covers the whole test: neither the first pick on the truck nor the second on the beetle
        // asked for an ad.
        Assert.Empty(ads!.asked);
    }

    [Fact]
    public void A_locked_colour_asks_for_an_ad_and_writes_nothing_unless_it_is_watched()
    {
        var garage = Start();
        garage.ToggleGrid(GarageCustomisation.CUSTOMIZE_TYPE.COLOR);
        // Taken after the strip is opened, so the comparison covers only what the click and the
        // refused ad do.
        string before = Saved;
        var violet = Colour(garage, COLOR.VIOLET);
        Assert.True(violet.locked);
        garage.ItemClicked(violet, true);
        Assert.Single(ads!.asked);
        ads.Finish(false);
        Assert.Equal(before, Saved);
        Assert.Equal(COLOR.RED, CarCustomization.GetCarInfo(MODEL.TRUCK).current_color);

        // The refused colour is still locked, so the same click asks for a second ad, and
        // completing that one paints the car and adds the colour to the unlocked list.
        garage.ItemClicked(violet, true);
        ads.Finish(true);
        Assert.Equal(COLOR.VIOLET, CarCustomization.GetCarInfo(MODEL.TRUCK).current_color);
        Assert.Contains(COLOR.VIOLET, CarCustomization.itself!.colorsUnlocked!);
    }

    [Fact]
    public void Stored_wheels_past_the_last_set_show_set_0_with_a_warning_and_a_colour_off_the_list_paints_yellow()
    {
        // Wheel set 9 is marked as unlocked but has no model, and 42 is no listed colour. The
        // wheels fall back to set 0, in the record as well as on the car, and the body is painted
        // yellow.
        var garage = Start("{\"wheelsUnlocked\":[0,9],\"cars_info\":[{\"car_model\":0,\"current_color\":42,\"current_wheels\":9}]}");
        var truck = Car(MODEL.TRUCK);
        Assert.All(BodyUv(truck), uv => Assert.Equal(CarCustomization.ReturnColorXY(COLOR.YELLOW), uv));
        Assert.All(truck.m_allWheelMeshFilter, w => Assert.Same(truck.m_wheelModels[0], w.sharedMesh));
        Assert.Contains(run.Warnings, w => w.Contains("wheel set 9"));
        Assert.Equal(0, garage.current_wheel_item!.transform.GetSiblingIndex());
        Assert.Equal(0, CarCustomization.GetCarInfo(MODEL.TRUCK).current_wheels);
    }

    [Fact]
    public void A_saved_look_is_what_the_showroom_and_the_garage_lift_show_after_a_restart()
    {
        // The beetle, model 3, is already the chosen car, so the wheel pick below belongs to it
        // and not to the truck.
        var garage = Start("{\"current_car_model\":3,\"cars_unlocked\":[0,3]}");
        garage.ToggleGrid(GarageCustomisation.CUSTOMIZE_TYPE.WHEELS);
        garage.ItemClicked(garage.wheels_items[1], true);
        // The restart keeps the saved data, so the garage scene has to rebuild the car and its
        // wheels from the record alone.
        run.Restart((int)S.GARAGE);
        run.host.Step(3);
        var shown = SceneObject.Find(GarageContent.LIFT_CARS)!.GetComponent<GarageCar>()!.all_cars.Where(c => c.sceneObject.activeSelf).ToArray();
        // Exactly one car may be active on the lift; a second one left showing would fail here
        // before its model is compared.
        var beetle = Assert.Single(shown);
        Assert.Equal(MODEL.BEETLE, beetle.car_model);
        Assert.All(beetle.m_allWheelMeshFilter, w => Assert.Same(beetle.m_wheelModels[1], w.sharedMesh));
        // The town takes the chosen car's template from the garage building.
        var list = Resources.Load<SceneObject>(BuildingTemplates.FOLDER + "Garage")!.GetComponent<CarPrefabsList>()!;
        Assert.Equal(MODEL.BEETLE, list.ReturnCurrentCar()!.GetComponent<CarModel>()!.car_model);
    }
}

/// <summary>The race's unlock panel, by the track just raced.</summary>
public sealed class CarsUnlockTests : IDisposable
{
    readonly GameRun run = new();
    RewardedAdFake? ads;

    public void Dispose()
    {
        if (ads != null) ads.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// Puts the unlock panel in a bare map with a race manager that holds the track number. With
    /// adsOn false no fake is installed, and the panel then offers its button without an ad.
    /// </summary>
    CarsUnlockManager Open(int track, bool adsOn, string? saved = null)
    {
        run.Start((int)S.MAIN_MAP, () =>
        {
            if (adsOn) ads = RewardedAdFake.Install();
            if (saved != null) SavedData.SetJSON(CarCustomization.SAVE_KEY, saved);
        }, bare: true);
        // The race manager must exist with its track set before the panel is created, because the
        // panel picks its car from that number as it starts.
        new SceneObject("Race").AddComponent<NewRaceManager>().current_track_num = track;
        var canvas = Engine.UI.UIFactory.CreateCanvas("Canvas", 9);
        var panel = EngineObject.Instantiate(Resources.Load<SceneObject>(GarageContent.UNLOCK_PANEL)!, canvas.transform);
        panel.SetActive(true);
        run.host.Step(2);
        return panel.GetComponent<CarsUnlockManager>()!;
    }

    /// <summary>
    /// Tracks 0 to 3 pick a car by index and others are limited to that range: 9 gives the car of
    /// track 3 and -2 the car of track 0.
    /// </summary>
    [Theory]
    [InlineData(0, MODEL.MONSTER)]
    [InlineData(3, MODEL.BURGER)]
    [InlineData(9, MODEL.BURGER)] // past the last track: the last car
    [InlineData(-2, MODEL.MONSTER)]
    public void The_panel_offers_the_car_of_the_track_and_makes_it_available(int track, MODEL expected)
    {
        var panel = Open(track, true);
        Assert.Equal(expected, panel.new_car_model!.car_model);
        // The sprite is looked up with the panel's own track number, so that number must already
        // be limited for 9 and -2 or the index would be out of range.
        Assert.Same(panel.cars_sprites[panel.current_race_track], panel.car_icon_image!.sprite);
        Assert.Contains(expected, CarCustomization.itself!.cars_level_unlocked!);
        Assert.True(panel.sceneObject.activeSelf);
        Assert.True(panel.button_ob_with_ad!.activeSelf);
        Assert.False(panel.button_ob_without_ad!.activeSelf);
    }

    [Fact]
    public void A_car_already_available_moves_straight_on()
    {
        // Model 2, the car track 1 would offer, is already in the record, so the panel closes
        // itself during the two frames in Open.
        var panel = Open(1, true, "{\"cars_level_unlocked\":[0,2]}");
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void With_rewarded_ads_off_use_now_selects_the_car_at_once()
    {
        var panel = Open(2, false);
        Assert.True(panel.button_ob_without_ad!.activeSelf);
        // No ad stands between the click and the result, so the car is chosen, unlocked and the
        // panel closed within this call.
        panel.UseCar();
        Assert.Equal(MODEL.SUPER, CarCustomization.itself!.current_car_model);
        Assert.Contains(MODEL.SUPER, CarCustomization.itself.cars_unlocked!);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void An_ad_not_watched_keeps_the_panel_and_the_car()
    {
        var panel = Open(0, true);
        panel.UseCar();
        Assert.Single(ads!.asked);
        ads.Finish(false);
        // The panel has to stay open after a refused ad, as it is the player's way to try again;
        // the second UseCar then succeeds.
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal(MODEL.TRUCK, CarCustomization.itself!.current_car_model);
        panel.UseCar();
        ads.Finish(true);
        Assert.Equal(MODEL.MONSTER, CarCustomization.itself.current_car_model);
        Assert.False(panel.sceneObject.activeSelf);
    }
}
