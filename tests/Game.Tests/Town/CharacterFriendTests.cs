/*
 * Tests townspeople on the map that PeopleRun brings up: offers made in dialog, head turning, and
 * unlocked characters standing by houses as friends. Saved data has to be written in the callback
 * given to Start, because the friends are placed from it as the map comes up. Results are read
 * from the dialog, the raised events and the spawned characters.
 */
using System.Numerics;
using Engine;
using Game.Tests.Buildings;
using VexaWORKS;
using EVENT = Game.EventTracker.EVENT_TYPE;

namespace Game.Tests.Town;

/// <summary>The hosts' offers, the head's turn to the player, and friends visiting the houses.</summary>
public sealed class CharacterFriendTests : IDisposable
{
    readonly PeopleRun run = new();
    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sportsmans_greeting_ends_in_accept_which_raises_the_activity_and_asks_for_tennis_or_decline_which_leaves_him(bool accept)
    {
        run.Start();
        var sam = run.Spawn("Sportsman", new Vector3(1.5f, 0, 0), 270);
        // With no custom lines left, the talk falls back to a single line out of
        // Character.GREETINGS, which the checks below rely on.
        sam.customDialogLines.Clear();
        sam.Interact();
        var dialog = DialogUI.itself!;
        Assert.Single(dialog.dialogLines);
        Assert.Contains(dialog.dialogLines[0], Character.GREETINGS);
        Assert.True(dialog.m_acceptDeclineCont!.activeSelf);
        if (accept)
        {
            dialog.ReturnAcceptBtn()!.onClick.Invoke();
            Assert.True(BuildingRun.Raised(EVENT.ACCEPT_ACTIVITY, sam.transform));
            // Accepting only records tennis as the next scene; the test ends here without waiting
            // for a load.
            Assert.Equal((int)SceneList.SCENE_INDEX.TENNIS_MINIGAME, GameManager.itself!.next_scene_index);
            return;
        }
        dialog.ReturnDeclineBtn()!.onClick.Invoke();
        // The dialog needs some frames to close before its state reads DISABLED and the player is
        // idle again.
        run.Frames(30);
        Assert.Equal(DialogUI.DIALOG_STATE.DISABLED, dialog.state);
        Assert.False(BuildingRun.Raised(EVENT.ACCEPT_ACTIVITY, sam.transform));
        Assert.Equal((int)SceneList.SCENE_INDEX.MAIN_MAP, GameRun.ActiveScene);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.ReturnPlayerState());
    }

    [Fact]
    public void Only_the_three_hosts_make_offers_and_each_leads_to_its_own_scene()
    {
        // Walks the whole enum, so a new NPC type that makes an offer fails this test until it is
        // added to the expected map.
        var offers = Enum.GetValues<Character.NPC_TYPE>().Where(t => Character.OfferScene(t) != null).ToDictionary(t => t, t => Character.OfferScene(t)!.Value);
        Assert.Equal(new Dictionary<Character.NPC_TYPE, SceneList.SCENE_INDEX>
        {
            [Character.NPC_TYPE.SPORTSMAN] = SceneList.SCENE_INDEX.TENNIS_MINIGAME,
            [Character.NPC_TYPE.MECHANIC] = SceneList.SCENE_INDEX.CAR_SELECTION,
            [Character.NPC_TYPE.HIDE_N_SEEKER] = SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME,
        }, offers);
    }

    /// <summary>
    /// Distance 6 is already too far, and 51 degrees off is too wide; in both cases the head stays
    /// at 0. The last two rows cross north: facing 350 with the player at 10 gives +20 and not
    /// -340, and the reverse gives -20.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 0f, 40f, 40f)]
    [InlineData(6f, 0f, 40f, 0f)]
    [InlineData(5.9f, 0f, 51f, 0f)]
    [InlineData(3f, 350f, 10f, 20f)]
    [InlineData(3f, 10f, 350f, -20f)]
    public void The_head_turns_to_a_player_nearer_than_6_and_at_most_50_degrees_off_the_short_way_round(float distance, float yaw, float playerAt, float turn)
    {
        run.Start();
        var sam = run.Spawn("Sportsman", new Vector3(-10, 0, -10), yaw);
        // Angles are measured from +Z towards +X, as yaw is, hence sine for X and cosine for Z: 0
        // degrees is straight ahead at yaw 0.
        var a = playerAt * MathF.PI / 180;
        PeopleRun.PlayerAt(sam.transform.position + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * distance);
        run.Run(1.5f);
        var look = sam.ReturnHeadLook();
        // Brings the yaw into a signed range, so a look of 340 degrees compares as -20. The turn
        // is eased over time, hence the 1.5 s run before it and the tolerance of one degree.
        float got = Mathx.DeltaAngle(0, Mathx.ToEuler(look).Y);
        Assert.InRange(got, turn - 1, turn + 1);
    }

    static void Unlock(string skin, string value) => SavedData.SetString(skin + UnlocketNPCsManager.UNLOCKED_SUFFIX, value);

    /// <summary>
    /// Three houses have only two eligible characters, so two friends come. A single house gets
    /// none, although the same characters are unlocked.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void Unlocked_characters_visit_the_first_houses_as_friends_when_two_or_more_stand(int houses, int friends)
    {
        var spots = new[] { (-10, -20), (0, -20), (10, -20) };
        run.Start(saved: () =>
        {
            BuildingRun.SaveRecords(spots.Take(houses).Select((s, i) => BuildingRun.Record("CottageSmall", s.Item1, s.Item2, 0, i + 1)).ToArray());
            // BLUE is the character being played, so its unlock key below must not produce a
            // friend.
            SavedData.SetString(Skin.SAVED_CHARACTER_KEY, "BLUE");
            Unlock("GINGER", "1");
            Unlock("BLUE", "1");
            Unlock("MOONPUFF", "yes");
            Unlock("BOY", "1");
        });
        run.Frames(2);
        var visiting = EngineObject.FindObjectsOfType<Character>().Where(c => c.characterName == Skin.FRIEND_NAME).ToArray();
        Assert.Equal(friends, visiting.Length);
        if (friends == 0) return;
        var placeholders = BuildingData.itself!.m_allBuildingsOnMap.Select(b => b.m_characterPlaceholder!.position).ToArray();
        // The current character and a key that is no number are skipped; the skins' order decides.
        Assert.Equal(new[] { Skin.CHARACTER_SKIN.GINGER, Skin.CHARACTER_SKIN.BOY }, visiting.Select(c => c.GetComponent<Skin>()!.m_skin).ToArray());
        var manager = EngineObject.FindObjectOfType<UnlocketNPCsManager>()!;
        Assert.Equal(new[] { "GINGER", "BOY" }, manager.added_skin_names);
        for (int i = 0; i < friends; i++)
        {
            // Friend i belongs to house i, standing at the placeholder less the fixed offset. Only
            // X and Z are compared, so ground height does not matter.
            var at = placeholders[i] - UnlocketNPCsManager.FRIEND_OFFSET;
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(visiting[i].transform.position.X, visiting[i].transform.position.Z)) < 0.3f);
            // A friend wears a player skin but must not carry the player's control parts; the
            // player lookup below must still find the real player.
            Assert.Null(visiting[i].GetComponent<PlayerController>());
            Assert.Null(visiting[i].GetComponent<CharacterMask>());
            Assert.NotNull(visiting[i].ReturnMiniInteraction());
            Assert.Equal(LayerMask.NameToLayer("Interactable"), visiting[i].sceneObject.layer);
        }
        Assert.Same(GameRun.Player, GameManager.ReturnPlayerRefrence());
        // Talking to a friend opens the conversation.
        visiting[0].ReturnInteractable()!.Action.Invoke();
        Assert.Equal(Skin.FRIEND_NAME, DialogUI.itself!.characterName);
    }
}
