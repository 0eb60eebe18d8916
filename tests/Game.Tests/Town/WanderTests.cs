/*
 * Steps town characters through simulated time and checks their cycle of resting, walking a
 * searched path, waving and giving up when blocked. A test starts the PeopleRun first, then spawns
 * characters and alternates between advancing time and reading the NPCBehaviour that Life fetches.
 * Tests in which the player must not draw a greeting move it to (30, 0, 30), far from the
 * characters. A wave is detected by comparing a character's state with its state one frame
 * earlier, so those loops advance a single frame at a time.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using STATE = Game.NPCBehaviour.NPC_STATE;

namespace Game.Tests.Town;

public sealed class WanderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own run and
    /// Dispose ends it.
    /// </summary>
    readonly PeopleRun run = new();
    public void Dispose() => run.Dispose();

    static NPCBehaviour Life(Character c) => c.GetComponent<NPCBehaviour>()!;

    [Fact]
    public void A_resident_rests_2_s_walks_the_searched_path_to_a_house_waves_1_5_s_there_and_rests_the_remainder()
    {
        run.Start();
        PeopleRun.PlayerAt(new Vector3(30, 0, 30));
        // Mia starts at x -19, midway between the houses at x -14 and -24, so either may be chosen
        // and the checks below accept both.
        var houses = PeopleRun.Houses((-14, -20), (-24, -20));
        var mia = run.Spawn("Mia", new Vector3(-19, 0, -30));
        var life = Life(mia);
        var start = mia.transform.position;

        // 1.9 s and then 0.2 s more bracket the 2 s rest: the change to walking has to fall
        // between 1.9 and 2.1 s.
        run.Run(1.9f);
        Assert.Equal(STATE.IDLE, life.state);
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(mia.transform.position.X, mia.transform.position.Z)) < 1e-3f, "it rests in place");
        run.Run(0.2f);
        Assert.Equal(STATE.WALKING, life.state);
        var path = (Vector3[])life.walk_path!.Clone();
        Assert.True(path.Length >= 2);
        var spots = houses.Select(h => h.m_characterPlaceholder!.position).ToArray();
        // The path ends beside one of the two houses' spots.
        Assert.Contains(spots, s => Vector2.Distance(new(s.X, s.Z), new(path[^1].X, path[^1].Z)) < 1.6f);

        var walked = new List<Vector3>();
        // The condition also records: it stores the current position before testing the state,
        // which gives the trail that the path points are compared with.
        Assert.True(run.host.RunUntil(() => { walked.Add(mia.transform.position); return life.state == STATE.WAVE; }, 30f, PeopleRun.STEP));
        // Every point of the path (as sidesteps left it) was passed within a step's length.
        foreach (var p in life.walk_path!)
            Assert.Contains(walked, w => Vector2.Distance(new(w.X, w.Z), new(p.X, p.Z)) < 0.1f);

        int waving = 0;
        while (life.state == STATE.WAVE)
        {
            run.Frames(1);
            waving++;
        }
        // Frames counted times the step length give the duration; the range allows a few
        // hundredths around 1.5 s because a wave ends on a whole frame.
        Assert.InRange(waving * PeopleRun.STEP, 1.48f, 1.56f);
        Assert.Equal(STATE.IDLE, life.state);
        // The wave used 1.5 s of the 2 s rest.
        Assert.Equal(NPCBehaviour.WAVE_TIME, life.walk_refresh_timer, 1);
        // About 0.5 s of the 2 s rest remains after the wave, so 0.4 s later the character must
        // still be idle.
        run.Run(0.4f);
        Assert.Equal(STATE.IDLE, life.state);
    }

    /// <summary>Who the character waves at, each time a wave starts.</summary>
    static List<(float at, Transform? whom)> Waves(PeopleRun run, NPCBehaviour life, float seconds)
    {
        var waves = new List<(float, Transform?)>();
        // Starting from the current state keeps a wave already under way from being counted as a
        // new one.
        var was = life.state;
        for (float t = 0; t < seconds; t += PeopleRun.STEP)
        {
            run.Frames(1);
            if (life.state == STATE.WAVE && was != STATE.WAVE) waves.Add((Time.time, life.look_transform));
            was = life.state;
        }
        return waves;
    }

    [Fact]
    public void The_player_nearby_for_10_s_gets_one_wave_and_another_only_after_the_character_greeted_someone_else()
    {
        run.Start();
        var mia = run.Spawn("Mia", new Vector3(2, 0, 0));
        var player = GameRun.Player.transform;
        var first = Waves(run, Life(mia), 10f);
        Assert.Single(first);
        Assert.Same(player, first[0].whom);

        var leo = run.Spawn("Leo", new Vector3(2, 0, 2.5f));
        var later = Waves(run, Life(mia), 16f);
        Assert.Equal(new[] { leo.transform, player }, later.Select(w => w.whom).ToArray());
    }

    [Fact]
    public void Characters_meeting_wave_at_each_other_at_most_every_6_s()
    {
        run.Start();
        PeopleRun.PlayerAt(new Vector3(30, 0, 30));
        // Mia and Leo stand 2 apart and Tess is √(1² + 1.5²) ≈ 1.8 from both, so all three are
        // close enough to greet.
        var group = new[] { run.Spawn("Mia", new Vector3(-10, 0, -10)), run.Spawn("Leo", new Vector3(-8, 0, -10)), run.Spawn("Tess", new Vector3(-9, 0, -8.5f)) };
        var lives = group.Select(Life).ToArray();
        var starts = lives.Select(_ => new List<float>()).ToArray();
        var was = lives.Select(l => l.state).ToArray();
        for (float t = 0; t < 30; t += PeopleRun.STEP)
        {
            run.Frames(1);
            for (int i = 0; i < lives.Length; i++)
            {
                if (lives[i].state == STATE.WAVE && was[i] != STATE.WAVE) starts[i].Add(Time.time);
                was[i] = lives[i].state;
            }
        }
        // Without two starts per character the loop below would have no gap to compare and would
        // pass without testing the cooldown.
        Assert.All(starts, s => Assert.True(s.Count >= 2, "each greets more than once"));
        foreach (var s in starts)
            for (int i = 1; i < s.Count; i++) Assert.True(s[i] - s[i - 1] >= NPCBehaviour.WAVE_COOLDOWN_TIME, "waves " + (s[i] - s[i - 1]) + " s apart");
    }

    static void Wall(string layer, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Wall") { layer = LayerMask.NameToLayer(layer) };
        o.transform.position = centre;
        o.AddComponent<BoxCollider>().size = size;
    }

    public static TheoryData<string, bool> Obstacles => new()
    {
        { "wall ahead, room on the left", true },
        { "water ahead", true },
        { "walls on both sides", false },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void An_obstacle_ahead_moves_the_point_1_left_and_a_character_boxed_in_gives_up_after_1_s(string obstacle, bool sidesteps)
    {
        run.Start();
        PeopleRun.PlayerAt(new Vector3(30, 0, 30));
        var at = new Vector3(10, 0, 10);
        // The obstacle's near face is at z 10.35, 0.35 ahead of the character. The water's top is
        // at y 0, level with the ground, while the wall rises from 0 to 1.
        if (obstacle == "water ahead") Wall("FishingWater", new Vector3(10, -0.25f, 10.45f), new Vector3(2, 0.5f, 0.2f));
        else Wall("Default", new Vector3(10, 0.5f, 10.45f), new Vector3(0.6f, 1, 0.2f));
        if (!sidesteps)
        {
            // The side walls' inner faces are 0.35 from the character on either side, leaving no
            // room for a step of 1.
            Wall("Default", new Vector3(9.6f, 0.5f, 10), new Vector3(0.1f, 1, 2));
            Wall("Default", new Vector3(10.4f, 0.5f, 10), new Vector3(0.1f, 1, 2));
        }
        var mia = run.Spawn("Mia", at);
        var life = Life(mia);
        life.walk_path = new[] { new Vector3(10, 0, 14), new Vector3(10, 0, 15) };
        life.path_index = 0;
        life.ChangeState(STATE.WALKING);
        run.Frames(4);
        if (sidesteps)
        {
            // Heading +z from x 10, left is x 9, so the point moves from (10, 0, 14) to about (9,
            // 0, 10).
            Assert.True(Vector3.Distance(new Vector3(9, 0, 10), life.walk_path[0]) < 0.15f, "point at " + life.walk_path[0]);
            return;
        }
        Assert.Equal(new Vector3(10, 0, 14), life.walk_path[0]);
        run.Run(0.9f);
        Assert.Equal(STATE.WALKING, life.state);
        run.Run(0.6f);
        Assert.Equal(STATE.IDLE, life.state);
        Assert.True(mia.transform.position.Z < 10.5f, "it stayed behind the wall");
    }

    [Fact]
    public void Only_casual_characters_wander_or_take_a_new_state()
    {
        run.Start();
        var sam = run.Spawn("Sportsman", new Vector3(5, 0, 5));
        Assert.Null(sam.GetComponent<NPCBehaviour>());
        // Adding the component by hand shows that ChangeState itself refuses, besides the
        // component being absent after a normal spawn.
        var life = sam.sceneObject.AddComponent<NPCBehaviour>();
        run.Frames(1);
        life.ChangeState(STATE.WALKING);
        Assert.Equal(STATE.IDLE, life.state);
    }
}
