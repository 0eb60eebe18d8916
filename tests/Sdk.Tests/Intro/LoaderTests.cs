/*
 * Tests how Loader decides when to leave the intro: it loads the next scene at once but holds the
 * activation while the logo state plays. If the load is behind when the logo ends, a progress bar
 * fills first; if the logo cannot be watched or never ends, logoLength limits the wait. Start
 * builds a small intro in code with the parts each case needs, and EndLogo lets a test pick the
 * frame in which the logo ends. The fields are filled while that scene is built, so they are
 * usable only after Start.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Sdk.Tests.RootTests;

namespace Sdk.Tests.IntroTests;

public sealed class LoaderTests : IDisposable
{
    readonly SdkRun run = new();
    EngineHost host = null!;
    Loader loader = null!;
    /// <summary>
    /// Stays null when Start is told to leave the animator out, so EndLogo must not be called in
    /// such a test.
    /// </summary>
    Animator? animator;
    SceneObject holder = null!;
    ProgressBar bar = null!;
    Label label = null!;

    public void Dispose() => run.Dispose();

    /// <summary>An intro whose logo plays until the test ends it (or for <paramref name="logoSeconds"/>).</summary>
    void Start(string sceneToLoad = "", bool withAnimator = true, float logoSeconds = 100f, float logoLength = 3f)
    {
        host = run.Start(0, ("scenes", () =>
        {
            SceneTable.Register(0, "Intro", _ =>
            {
                var canvas = UIFactory.CreateCanvas("Canvas");
                var track = UIFactory.CreateRect("Holder", canvas.transform);
                holder = track.sceneObject;
                var barRect = UIFactory.CreateRect("Bar", track);
                barRect.sceneObject.AddComponent<Image>().type = Image.Type.Filled;
                label = barRect.sceneObject.AddComponent<Label>();
                // Added after the image and the label, because the bar picks up both from its own
                // object when it wakes.
                bar = barRect.sceneObject.AddComponent<ProgressBar>();

                if (withAnimator)
                {
                    var logo = new SceneObject("Logo");
                    animator = logo.AddComponent<Animator>();
                    var controller = new AnimatorController();
                    var layer = controller.layers[0];
                    // Carries the state name the loader watches for. The default of 100 seconds
                    // outlasts every test, so the logo ends only by EndLogo or by the time limit.
                    var playing = layer.stateMachine.AddState("owl_full_4", new ClipBuilder("logo", logoSeconds, false).Bob("x", 'y', 0.1f));
                    var done = layer.stateMachine.AddState("done", new ClipBuilder("idle", 1f, true).Bob("x", 'y', 0.1f));
                    layer.stateMachine.defaultState = playing;
                    var t = playing.AddTransition(done);
                    t.hasExitTime = true;
                    // An exit time of 1 is the end of the clip, and with a duration of 0 the state
                    // changes there without a blend.
                    t.exitTime = 1f;
                    t.duration = 0f;
                    animator.runtimeAnimatorController = controller;
                }

                loader = new SceneObject("Loader").AddComponent<Loader>();
                loader.progressBarHolder = holder;
                loader.progressBar = bar;
                loader.animator = animator;
                loader.sceneToLoad = sceneToLoad;
                loader.logoLength = logoLength;
            });
            SceneTable.Register(1, "StartScreen", _ => new SceneObject("Start"));
            SceneTable.Register(2, "Other", _ => new SceneObject("OtherScene"));
        }));
    }

    int ActiveIndex => SceneManager.GetActiveScene().buildIndex;

    /// <summary>
    /// Jumps straight out of the logo state, so a test need not wait for the clip to finish.
    /// </summary>
    void EndLogo() => animator!.Play("done", 0);

    [Fact]
    public void The_bar_starts_hidden_and_the_load_is_held_at_its_end()
    {
        Start();
        Assert.False(holder.activeSelf);
        host.Step(30);
        Assert.Equal(0, ActiveIndex);
        // The load counts as complete, yet scene 0 is still active: only the withheld activation
        // keeps the intro on screen.
        Assert.Equal(1f, loader.progressValue);
        Assert.False(loader.asyncOperation!.allowSceneActivation);
        Assert.False(holder.activeSelf);
    }

    /// <summary>
    /// Ten frames are enough for the load to finish, so the one step after the logo must change the
    /// scene without filling a bar first.
    /// </summary>
    [Fact]
    public void A_load_finished_before_the_logo_ends_activates_on_the_first_frame_out_of_the_logo_state()
    {
        Start();
        host.Step(10);
        EndLogo();
        host.Step(1);

        Assert.Equal(1, ActiveIndex);
        Assert.NotNull(SceneObject.Find("Start"));
    }

    /// <summary>
    /// A reported 0.45 counts as half because a held load ends at 0.9: 0.45 / 0.9 = 0.5. The logo
    /// ends at that moment, so the bar appears with half still to go.
    /// </summary>
    [Fact]
    public void A_load_at_045_when_the_logo_ends_shows_the_bar_at_50_percent_and_activates_when_it_reports_done()
    {
        Start();
        host.Step(2); // the load reported 0.45 in the second frame
        Assert.Equal(0.5f, loader.progressValue);
        EndLogo();
        host.Step(1);
        Assert.True(holder.activeSelf);
        Assert.Equal(0.5f, bar.Value);
        // The bar writes its label in its own update, so the text follows the value one frame
        // later.
        host.Step(1);
        Assert.Equal("50%", label.text);

        var labels = new List<string>();
        // The limit of 200 frames turns a stuck load into a failed assertion instead of an endless
        // loop. Labels are read before each step, so the last one is what the final intro frame
        // showed.
        for (int frame = 0; frame < 200 && ActiveIndex == 0; frame++)
        {
            Assert.InRange(bar.Value, 0f, 1f);
            labels.Add(label.text);
            host.Step(1);
        }

        Assert.Equal(1, ActiveIndex);
        Assert.Equal("100%", labels[^1]);
        // That text belongs to values above 1, which the loader must not pass to the bar.
        Assert.DoesNotContain(" Done!", labels);
        Assert.InRange(labels.Count, 3, 62); // the bar has reached the progress within one second
    }

    /// <summary>
    /// The empty name is the default of Start and is covered by the tests that end at index 1; here
    /// the name has to lead to index 2.
    /// </summary>
    [Fact]
    public void An_empty_scene_name_loads_build_index_1_and_a_name_loads_that_scene()
    {
        Start(sceneToLoad: "Other");
        host.Step(5);
        EndLogo();
        host.Step(1);
        Assert.Equal(2, ActiveIndex);
    }

    /// <summary>
    /// Both logo times are 2 seconds, so the logo ends by itself. The bad name must cost an error
    /// and a second load, not leave the player in the intro.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_logged_and_build_index_1_loads_after_the_logos_length()
    {
        Start(sceneToLoad: "NoSuchScene", logoSeconds: 2f, logoLength: 2f);

        Assert.True(host.RunUntil(() => ActiveIndex == 1, 5f));
        Assert.InRange(Time.time, 2f, 3.3f); // the logo, then the start screen loads and its bar fills
        Assert.Contains(run.Errors, e => e.Contains("NoSuchScene", StringComparison.Ordinal) && e.StartsWith("Loader:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The clip would run for 100 seconds, so leaving after about 3 can only be the work of
    /// logoLength. The warning names the state that did not end.
    /// </summary>
    [Fact]
    public void A_logo_that_never_ends_stops_holding_the_intro_after_its_length()
    {
        Start(logoSeconds: 100f, logoLength: 3f);
        Assert.True(host.RunUntil(() => ActiveIndex == 1, 6f));
        Assert.InRange(Time.time, 3f, 3.6f);
        Assert.Contains(run.Warnings, w => w.Contains("owl_full_4", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no state to watch, logoLength is the only thing that times the intro.
    /// </summary>
    [Fact]
    public void Without_an_animator_the_intro_still_moves_on_after_the_logos_length()
    {
        Start(withAnimator: false, logoLength: 1f);
        Assert.True(host.RunUntil(() => ActiveIndex == 1, 3f));
        Assert.InRange(Time.time, 1f, 1.6f);
    }

    [Fact]
    public void With_the_time_scale_at_0_the_fall_back_still_ends_the_intro_after_the_logos_length()
    {
        Start(logoSeconds: 100f, logoLength: 2f);
        // Scaled time now stands still, and the logo with it, so the loader has to count real
        // time. The last check reads the real-time clock for the same reason.
        Time.timeScale = 0f;
        Assert.True(host.RunUntil(() => ActiveIndex == 1, 4f));
        Assert.InRange(Time.realtimeSinceStartup, 2f, 2.7f);
    }
}
