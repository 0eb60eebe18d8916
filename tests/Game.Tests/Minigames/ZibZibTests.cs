/*
 * Plays the box game from a fixed random seed and checks who hides, who is asked for, what a tap
 * pays and when the game ends. Play saves the ladder place, loads the scene and steps through the
 * hiding until the first target shows, so boxes are tapped only after it returns. Tests then find
 * a character's box with BoxOf, tap it, and compare the message, the multiplier, the coin pieces
 * and the state. The pointer test sends mouse input through the camera instead of calling Click on
 * the box.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using VexaWORKS;
using S = Game.SceneList.SCENE_INDEX;
using STATE = Game.ZibZib.GAME_STATE;

namespace Game.Tests.Minigames;

/// <summary>The box game, seeded: hiding, the asking order, the multiplier and its coins, and the end.</summary>
public sealed class ZibZibTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Searches the scene on each access, so it needs a loaded playroom. Within this class the name
    /// hides the Game namespace, so types are written without that prefix.
    /// </summary>
    static ZibZib Game => EngineObject.FindObjectOfType<ZibZib>()!;

    /// <summary>The playroom at ladder place <paramref name="level"/>, played on until the first target shows.</summary>
    ZibZib Play(int level, int boxes = 8, float dt = 1f / 60f)
    {
        run.Start((int)S.ZIB_ZIB_MINIGAME, () =>
        {
            // Seeded before the hiding starts, so the same boxes are chosen on each run.
            Rng.InitState(7);
            SavedData.SetInt(PodiumScene.ZIBZIB_KEY, level);
            // The surplus boxes are destroyed and also cut from the array; otherwise the game
            // could still pick a destroyed box as a hiding place.
            if (boxes < 8)
                ContentRegistry.ExtendScenePlacements(S.ZIB_ZIB_MINIGAME, _ =>
                {
                    var game = EngineObject.FindObjectOfType<ZibZib>()!;
                    foreach (var extra in game.gift_boxes.Skip(boxes)) EngineObject.DestroyImmediate(extra.sceneObject);
                    game.gift_boxes = game.gift_boxes.Take(boxes).ToArray();
                });
        });
        Assert.Equal(STATE.INTRO, Game.state);
        Assert.True(run.host.RunUntil(() => Game.state == STATE.START, 90f, dt), "the hiding never ended: " + Game.state);
        return Game;
    }

    /// <summary>
    /// Single throws when no box or more than one holds the character, so each lookup also checks
    /// that it hides in exactly one place.
    /// </summary>
    static ZibGiftBox BoxOf(Character c) => Game.gift_boxes.Single(b => b.character == c);

    /// <summary>
    /// Tests compare this count before and after a tap, so coins already lying in the scene do not
    /// matter.
    /// </summary>
    static int Pieces => EngineObject.FindObjectsOfType<LootableObject>().Count(l => l.resourceType == ResourceSystem.RESOURCE_TYPE.COIN && l.lootDropAnimation);

    void Tap(ZibGiftBox box)
    {
        box.Click();
        run.host.Step();
    }

    [Fact]
    public void At_place_0_one_character_hides_is_asked_for_and_one_right_tap_wins()
    {
        var game = Play(0);
        // A character counts as taking part if it is visible or sits in a box, since a hidden one
        // may be inactive.
        Assert.Single(game.characters, c => c.sceneObject.activeSelf || game.gift_boxes.Any(b => b.character == c));
        Assert.All(game.gift_boxes, b => Assert.Equal(ZibGiftBox.BOX_STATE.CLOSED, b.state));
        Assert.Same(game.characters[0], game.target_character);
        Assert.Equal("3x", game.ui_coin_count!.text);
        Assert.Same(game.char_icons[0], game.ui_icon!.sprite);
        int before = Pieces;
        Tap(BoxOf(game.characters[0]));
        Assert.Equal("NICE!", game.ui_message!.text);
        // A first-try find pays the full multiplier: 3 x 10 pieces.
        Assert.Equal(30, Pieces - before);
        Assert.Equal(STATE.COMPLETE, game.state);
        run.RunUntilScene((int)S.PODIUM, 4f);
        Assert.True(PodiumScene.wonMatch);
        Assert.Equal(PodiumScene.PODIUM_TYPE.ZIBZIB, PodiumScene.podiumType);
    }

    [Fact]
    public void A_wrong_tap_then_the_right_one_pays_20_pieces_and_an_empty_box_counts_as_wrong()
    {
        var game = Play(1);
        var empty = game.gift_boxes.First(b => b.character == null);
        Tap(empty);
        Assert.Equal("OOPS!", game.ui_message!.text);
        Assert.Equal("2x", game.ui_coin_count!.text);
        run.host.StepSeconds(1f);
        int before = Pieces;
        Tap(BoxOf(game.characters[0]));
        Assert.Equal(20, Pieces - before);
    }

    /// <summary>
    /// The multiplier falls from 3x to 2x to 1x and stays there on the third miss, so the find pays
    /// 1 x 10 pieces. The wrong box here is occupied, but by the character that is not being asked
    /// for.
    /// </summary>
    [Fact]
    public void Three_wrong_taps_leave_1x_and_the_right_box_still_pays_10()
    {
        var game = Play(1);
        var wrong = BoxOf(game.characters[1]);
        for (int i = 0; i < 3; i++)
        {
            Tap(wrong);
            // The lid peeks and shuts again before the next tap is judged.
            run.host.StepSeconds(1.5f);
        }
        Assert.Equal("1x", game.ui_coin_count!.text);
        Assert.Equal(1, game.seek_count);
        int before = Pieces;
        Tap(BoxOf(game.characters[0]));
        Assert.Equal(10, Pieces - before);
    }

    [Fact]
    public void A_tap_while_the_next_target_is_coming_is_judged_against_it_and_taps_on_an_opening_box_are_ignored()
    {
        var game = Play(1);
        Tap(BoxOf(game.characters[0]));
        // The target has already moved on to the second character while the state is still READY,
        // so the next tap can be judged without waiting for START.
        Assert.Equal(STATE.READY, game.state);
        Assert.Same(game.characters[1], game.target_character);
        // The found box is open: a second tap on it does nothing.
        Tap(BoxOf(game.characters[0]));
        Assert.Equal(STATE.READY, game.state);
        Tap(BoxOf(game.characters[1]));
        Assert.Equal(STATE.COMPLETE, game.state);
    }

    /// <summary>
    /// The number playing is the smallest of place + 1, six and the number of boxes: place 10 gives
    /// 6 with eight boxes and 4 with four, while place 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 6)]
    [InlineData(10, 4, 4)]
    [InlineData(2, 8, 3)]
    public void Everyone_who_fits_takes_part_and_the_game_ends_when_all_are_found(int level, int boxes, int playing)
    {
        var game = Play(level, boxes);
        Assert.Equal(playing, game.participants);
        Assert.Equal(playing, game.gift_boxes.Count(b => b.character != null));
        Assert.All(game.characters.Skip(playing), c => Assert.False(c.sceneObject.activeSelf));
        // Characters are asked for in array order. The taps follow each other one step apart, so
        // the later ones land while the next target is still coming.
        for (int i = 0; i < playing; i++)
        {
            Assert.Same(game.characters[i], game.target_character);
            Tap(BoxOf(game.characters[i]));
        }
        Assert.Equal(STATE.COMPLETE, game.state);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Steps four times as long as the usual 1/60 s move a walker further per frame, which could
    /// carry it past its goal. Place 5 brings six characters, and all six must end up in a box.
    /// </summary>
    [Fact]
    public void At_15_frames_a_second_every_walk_still_arrives()
    {
        var game = Play(5, dt: 1f / 15f);
        Assert.Equal(6, game.gift_boxes.Count(b => b.character != null));
    }

    [Fact]
    public void A_pointer_tap_on_a_box_reaches_it_through_the_boxes_layer_once_they_are_clickable()
    {
        var game = Play(0);
        var box = BoxOf(game.characters[0]);
        var camera = Camera.main!;
        var at = camera.WorldToScreenPoint(box.transform.position + new Vector3(0, 0.5f, 0));
        // Press and release go in separate steps so that the game sees the button down in one
        // frame and up in the next. With only one character at place 0, a tap that reaches the box
        // completes the game.
        run.host.Input.SetMouse(new Vector2(at.X, at.Y), true);
        run.host.Step();
        run.host.Input.SetMouse(new Vector2(at.X, at.Y), false);
        run.host.Step();
        Assert.Equal(STATE.COMPLETE, game.state);
    }
}
