/*
 * Works the selection rooms and house panels with nothing but simulated controller input.
 * StartWithController brings a scene up with a controller connected, and PressWithCursor steers
 * JoystickManager's cursor onto a button and presses it. The tests then check the result in the
 * saved data, the active scene or the panel's state.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;
using PET = Game.PetManager.PET_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>
/// A child with only a game controller: the rooms and panels worked through their buttons are worked
/// through the controller's cursor, led by the stick and pressed with button 1.
/// </summary>
public sealed class ControllerRoomsTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    void StartWithController(S scene, Action? saved = null)
    {
        Application.isHandheld = false;
        run.Start((int)scene, saved, input: i => i.controllerConnected = true);
        // Lets the scene settle, since PressWithCursor measures its target only once.
        run.host.StepSeconds(1f);
    }

    /// <summary>Leads the cursor onto <paramref name="target"/> by the stick alone, then presses and lets go of button 1.</summary>
    void PressWithCursor(RectTransform target)
    {
        var cursor = JoystickManager.itself!.m_cursor!;
        Assert.True(cursor.sceneObject.activeInHierarchy, "the cursor shows");
        // Taken once before the cursor sets off, so the target must not move or be resized on the
        // way. Callers that open a panel wait a second first.
        var r = target.GetScreenRect();
        var goal = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        // The distance the test reckons the cursor covers in one frame at full stick.
        float step = Screen.width / JoystickManager.SENSITIVITY_CURSOR;
        // Stops within 4 pixels of the centre; the 400 frame cap keeps a stuck cursor from hanging
        // the test, and the Contains check below then reports it.
        for (int i = 0; i < 400 && Vector2.Distance(new Vector2(cursor.position.X, cursor.position.Y), goal) > 4; i++)
        {
            // The distance is counted in frames of full stick: three steps away clamps to 1, half
            // a step gives 0.5, so the cursor slows down and does not overshoot.
            var d = (goal - new Vector2(cursor.position.X, cursor.position.Y)) / step;
            run.host.Input.SetAxis("Horizontal", Math.Clamp(d.X, -1, 1));
            run.host.Input.SetAxis("Vertical", Math.Clamp(d.Y, -1, 1));
            run.host.Step();
        }
        run.host.Input.SetAxis("Horizontal", 0);
        run.host.Input.SetAxis("Vertical", 0);
        Assert.True(r.Contains(new Vector2(cursor.position.X, cursor.position.Y)), "the stick led the cursor onto " + target.name);
        // Held for one frame and released in the next, so the button is up again for a later
        // press.
        run.host.Input.controllerButtons[1] = true;
        run.host.Step();
        run.host.Input.controllerButtons[1] = false;
        run.host.Step();
    }

    [Theory]
    [InlineData(S.CHARACTER_SELECTION, S.MAIN_MAP)]
    [InlineData(S.PET_SELECTION, S.MAIN_HOUSE)]
    [InlineData(S.CAR_SELECTION, S.MAIN_MAP)]
    public void The_selection_rooms_show_the_cursor_and_their_back_button_leaves(S room, S to)
    {
        // The room was entered from where it leads back to.
        StartWithController(room, () => SavedData.SetInt(SceneList.LAST_SCENE_KEY, (int)to));
        PressWithCursor(GameRun.Find(SelectionRoomsContent.BACK));
        run.RunUntilScene((int)to);
    }

    [Fact]
    public void In_the_dress_up_room_the_cursor_picks_a_character_cell()
    {
        StartWithController(S.CHARACTER_SELECTION);
        PressWithCursor(GameRun.Find("Cell GINGER"));
        Assert.Equal("GINGER", SavedData.GetString(Skin.SAVED_CHARACTER_KEY, null));
    }

    [Fact]
    public void The_pet_panel_on_its_own_canvas_takes_the_cursors_press()
    {
        // Pet 5 is the current one at the start, while the button pressed below belongs to another
        // pet, so the final check depends on the press.
        StartWithController(S.MAIN_HOUSE, () => SavedData.SetJSON(PetManager.SAVE_KEY, "{\"currentPetTypeSelected\":5,\"petsUnlocked\":[0,5,4]}"));
        var selection = SceneObject.Find(InteriorLayouts.PET_CORNER)!.transform.GetComponentInChildren<PetSelection>()!;
        selection.SetUIActive(true);
        run.host.StepSeconds(1f);
        // Inactive buttons are searched too, and Single fails if the pet has no button or more
        // than one.
        var pikko = selection.dress_up_UI!.GetComponentsInChildren<OwnedPetButton>(true).Single(b => b.type == PET.DOGGO_PIKKO);
        PressWithCursor((RectTransform)pikko.transform);
        Assert.Equal(PET.DOGGO_PIKKO, PetManager.m_currentPetSelected!.petType);
    }

    [Fact]
    public void The_decoration_panel_shows_the_cursor_and_its_close_button_closes_it()
    {
        StartWithController(S.MAIN_HOUSE);
        var decoration = HouseDecorationManager.itself!;
        // In the house itself the cursor is hidden even with a controller connected; it shows
        // while the panel is open and must hide again after closing.
        Assert.False(JoystickManager.itself!.m_cursor!.sceneObject.activeSelf);
        decoration.SetDecorationActive(true);
        run.host.StepSeconds(1f);
        var close = SceneObject.Find(HouseContent.DECOR_PANEL)!.GetComponentsInChildren<Button>().First(b => b.name == HouseContent.DECOR_CLOSE);
        PressWithCursor((RectTransform)close.transform);
        Assert.Equal(HouseDecorationManager.DECORATION_STATE.DISABLED, decoration.state);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.False(JoystickManager.itself.m_cursor.sceneObject.activeSelf);
    }
}
