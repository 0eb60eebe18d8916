/*
 * Exercises the parental gate, a sum question that must be answered before an action runs. `Gate`
 * builds the panel on a canvas, and `Lock` makes the object whose three event lists write their
 * outcome to `outcomes`. A test seeds `Rng`, calls `gate.Show(Lock())`, then reads the question,
 * the answers and the visible buttons. With bounds 1 and 9 the addends run from 1 to 8, because
 * the upper bound is left out, so the sums run from 2 to 16.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Sdk.Tests.ParentalGateTests;

public sealed class ParentalGateTests : IDisposable
{
    readonly EngineHost host;
    readonly List<string> outcomes = new();
    readonly List<string> warnings = new();
    Canvas canvas = null!;

    public ParentalGateTests()
    {
        // Engine state is static and would carry over from an earlier test, so it is reset before
        // the host is made.
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        Log.messageReceived += OnLog;
        host = new EngineHost(new EngineHostOptions());
    }

    void OnLog(string message, string stack, LogType type)
    {
        if (type == LogType.Warning) warnings.Add(message);
    }

    public void Dispose()
    {
        Log.messageReceived -= OnLog;
        // One test stops game time, and the scale is static, so it is put back here for whichever
        // test runs next.
        Time.timeScale = 1;
        host.Dispose();
    }

    /// <summary>
    /// The bounds are set before the first step and can still be changed later, as each `Show`
    /// reads them anew. `min` can be drawn, `max` cannot.
    /// </summary>
    ParentalGate Gate(int buttons = 4, int min = 1, int max = 9)
    {
        var root = new SceneObject("Canvas", typeof(RectTransform));
        canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var gate = ParentalGatePanel.Build(root.transform, buttons);
        gate.min = min;
        gate.max = max;
        host.Step(); // starts hidden
        return gate;
    }

    /// <summary>
    /// Each call makes a new lock, but all of them write to the same `outcomes` list, so a test can
    /// count every callback that ran.
    /// </summary>
    ParentalGateButtonLock Lock()
    {
        var l = new SceneObject("Lock").AddComponent<ParentalGateButtonLock>();
        l.onCorrectAnswer!.AddListener(() => outcomes.Add("correct"));
        l.onWrongAnswer!.AddListener(() => outcomes.Add("wrong"));
        l.onClose!.AddListener(() => outcomes.Add("close"));
        return l;
    }

    /// <summary>
    /// Leaves out inactive buttons, so the result is what a player would see, in button order.
    /// </summary>
    static string[] Shown(ParentalGate gate) =>
        gate.answersObj.Where(b => b.sceneObject.activeSelf).Select(b => b.sceneObject.GetComponentInChildren<Label>()!.text).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(20260101)]
    public void A_seeded_question_shows_distinct_ascending_sums_one_of_them_right(int seed)
    {
        var gate = Gate();
        Assert.False(gate.childrenObj!.activeSelf);
        Rng.InitState(seed);
        gate.Show(Lock());
        Assert.True(gate.childrenObj.activeSelf);
        Assert.InRange(gate.val1, 1, 8);
        Assert.InRange(gate.val2, 1, 8);
        Assert.Equal(gate.val1 + gate.val2, gate.result);
        Assert.Equal("What is " + gate.val1 + " + " + gate.val2 + " = ?", gate.questionObj!.text);
        Assert.Equal(4, gate.answers.Distinct().Count());
        Assert.Equal(gate.answers.OrderBy(a => a), gate.answers);
        Assert.Contains(gate.result, gate.answers);
        // The wrong answers stay within the reachable sums too, 1 + 1 = 2 up to 8 + 8 = 16, so
        // none can be ruled out by its size.
        Assert.All(gate.answers, a => Assert.InRange(a, 2, 16));
        Assert.Equal(gate.answers.Select(a => a.ToString(CultureInfo.InvariantCulture)), Shown(gate));

        // The same seed asks the same question.
        var first = (gate.val1, gate.val2, answers: string.Join(",", gate.answers));
        // Seeding again right before `Show` repeats the same random draws. Any extra draw in
        // between would shift the question.
        Rng.InitState(seed);
        gate.Show(Lock());
        Assert.Equal(first, (gate.val1, gate.val2, string.Join(",", gate.answers)));
    }

    /// <summary>
    /// 300 questions give 600 addends. The set must equal 1 to 8 exactly, which shows both that 9
    /// never comes up and that no allowed value is missed.
    /// </summary>
    [Fact]
    public void No_addend_is_ever_the_upper_bound()
    {
        var gate = Gate();
        Rng.InitState(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            gate.Show(Lock());
            seen.Add(gate.val1);
            seen.Add(gate.val2);
        }
        Assert.Equal(Enumerable.Range(1, 8), seen.OrderBy(v => v));
    }

    [Theory]
    [InlineData("right", "correct")]
    [InlineData("wrong", "wrong")]
    [InlineData("close", "close")]
    public void Each_outcome_runs_only_its_list_and_hides_the_panel(string press, string expected)
    {
        var gate = Gate();
        Rng.InitState(11);
        gate.Show(Lock());
        var buttons = gate.answersObj;
        // The right button is found by its label, since its position depends on where the sum
        // falls in the ascending list.
        var right = buttons.Single(b => b.sceneObject.GetComponentInChildren<Label>()!.text == gate.result.ToString(CultureInfo.InvariantCulture));
        var close = gate.childrenObj!.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton");
        (press switch { "right" => right, "wrong" => buttons.First(b => b != right), _ => close }).Press();
        // Comparing the whole list proves that the other two lists stayed silent and that this one
        // ran once.
        Assert.Equal(new[] { expected }, outcomes);
        Assert.False(gate.childrenObj.activeSelf);
    }

    [Fact]
    public void With_the_gate_off_the_action_runs_at_once_without_the_panel()
    {
        var gate = Gate();
        gate.parentalGateOn = false;
        gate.Show(Lock());
        // No button was pressed, so the callback must have run inside `Show` itself.
        Assert.Equal(new[] { "correct" }, outcomes);
        Assert.False(gate.childrenObj!.activeSelf);
        // Lists that are not set are skipped.
        var bare = new SceneObject("Bare").AddComponent<ParentalGateButtonLock>();
        bare.onCorrectAnswer = null;
        gate.Show(bare);
        // Still one entry, from the first lock. The second call neither throws on the null list
        // nor adds an outcome.
        Assert.Single(outcomes);
    }

    [Fact]
    public void The_panel_pops_in_while_the_game_is_paused()
    {
        var gate = Gate();
        host.StepSeconds(1);
        // With the time scale at 0 an animation on scaled time would stay at size 0 forever, so
        // the pop-in has to run on unscaled time.
        Time.timeScale = 0;
        gate.Show(Lock());
        Assert.Equal(0f, gate.transform.localScale.X);
        host.Step(3);
        // After three frames the scale must be under way but not finished, which rules out a jump
        // straight to full size.
        Assert.InRange(gate.scale, 0.05f, 0.95f);
        host.StepSeconds(1);
        Assert.InRange(gate.transform.localScale.X, 0.99f, 1.01f);
        Assert.Equal(gate.transform.localScale.X, gate.transform.localScale.Y);
    }

    /// <summary>
    /// With addends from lo to hi there are 2 * (hi - lo) + 1 different sums: 1 to 8 gives 15, a
    /// single addend gives 1, and 4 to 5 gives 3. In the swapped case 5 is still included and 3
    /// still left out.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 9, 15)]   // more buttons than the 15 sums 2..16
    [InlineData(15, 1, 9, 15)]   // exactly as many
    [InlineData(4, 1, 2, 1)]     // one addend, one sum
    [InlineData(4, 5, 3, 3)]     // swapped bounds draw 4 and 5: sums 8..10
    public void More_buttons_than_sums_ends_with_every_sum_once_and_the_rest_hidden(int buttons, int min, int max, int expected)
    {
        var gate = Gate(buttons, min, max);
        Rng.InitState(5);
        gate.Show(Lock());
        Assert.Equal(expected, gate.answers.Count);
        Assert.Equal(gate.answers.Distinct().OrderBy(a => a), gate.answers);
        Assert.Equal(expected, Shown(gate).Length);
        // The warning is expected only when buttons are left over. Fifteen buttons for fifteen
        // sums must stay quiet.
        Assert.Equal(buttons > expected, warnings.Any(w => w.StartsWith("ParentalGate: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Buttons_hidden_for_want_of_sums_come_back_when_the_bounds_allow_them()
    {
        var gate = Gate(20, 1, 9);
        Rng.InitState(5);
        gate.Show(Lock());
        Assert.Equal(15, Shown(gate).Length);
        // Addends up to 11 give 21 sums, enough for all 20 buttons. The five buttons hidden by the
        // first question must be switched on again, not just relabelled.
        gate.max = 12; // sums 2..22
        gate.Show(Lock());
        Assert.Equal(20, Shown(gate).Length);
        Assert.Equal(gate.answers.Select(a => a.ToString(CultureInfo.InvariantCulture)), Shown(gate));
    }
}
