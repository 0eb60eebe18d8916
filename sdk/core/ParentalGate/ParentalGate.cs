using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps a child away from actions meant for adults: the panel asks the sum of two small numbers and
/// only the right answer button releases the lock's action. One gate serves every protected control
/// of its scene; the panel pops in on unscaled time, so it also works while the game is paused.
/// </summary>
public class ParentalGate : Behaviour
{
    /// <summary>Random draws of a wrong answer before the remaining sums are picked from directly.</summary>
    const int WRONG_ANSWER_DRAWS = 32;

    public bool parentalGateOn = true;
    public string questionText = "What is";
    public Label? questionObj;
    public SceneObject? childrenObj;
    public List<Button> answersObj = new();
    public ParentalGateButtonLock? lockObj;
    public List<int> answers = new();
    public int min = 1;
    public int max = 9;
    public int val1;
    public int val2;
    public int result;
    public float scale;
    public float velocity;
    public float smoothTime = 0.1f;

    /// <summary>Answer buttons this gate hid for want of distinct sums; shown again once there are enough.</summary>
    readonly HashSet<Button> hiddenButtons = new();

    protected override void Start() => Hide();

    protected override void Update()
    {
        scale = Mathx.SmoothDamp(scale, 1f, ref velocity, smoothTime, float.PositiveInfinity, Time.unscaledDeltaTime);
        transform.localScale = new Vector3(scale, scale, scale);
    }

    public void Hide()
    {
        if (childrenObj != null) childrenObj.SetActive(false);
    }

    public void Show(ParentalGateButtonLock lockObject)
    {
        lockObj = lockObject;
        if (!parentalGateOn)
        {
            CorrectAnswer();
            return;
        }
        scale = 0f;
        transform.localScale = Vector3.Zero;
        if (childrenObj != null) childrenObj.SetActive(true);
        GenerateQuestion();
    }

    public void SubmitAnswer(Button button)
    {
        string shown = "";
        if (button != null)
        {
            var label = button.sceneObject.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) shown = label.text;
        }
        if (shown == result.ToString(CultureInfo.InvariantCulture)) CorrectAnswer();
        else WrongAnswer();
    }

    public void Close()
    {
        if (lockObj != null && lockObj.onClose != null) lockObj.onClose.Invoke();
        Hide();
    }

    void CorrectAnswer()
    {
        if (lockObj != null && lockObj.onCorrectAnswer != null) lockObj.onCorrectAnswer.Invoke();
        Hide();
    }

    void WrongAnswer()
    {
        if (lockObj != null && lockObj.onWrongAnswer != null) lockObj.onWrongAnswer.Invoke();
        Hide();
    }

    void GenerateQuestion()
    {
        val1 = Rng.Range(min, max);
        val2 = Rng.Range(min, max);
        result = val1 + val2;
        if (questionObj != null)
            questionObj.text = questionText + " " + val1.ToString(CultureInfo.InvariantCulture) + " + " + val2.ToString(CultureInfo.InvariantCulture) + " = ?";

        answers = new List<int> { result };
        for (int i = 1; i < answersObj.Count; i++)
        {
            // More buttons than distinct sums: the rest stay hidden rather than search for ever.
            if (!TryWrongAnswer(out int wrong))
            {
                Log.Warning("ParentalGate: " + answersObj.Count.ToString(CultureInfo.InvariantCulture) + " answer buttons but only "
                    + answers.Count.ToString(CultureInfo.InvariantCulture) + " different sums of " + min.ToString(CultureInfo.InvariantCulture)
                    + " to " + (max - 1).ToString(CultureInfo.InvariantCulture) + "; the extra buttons are hidden");
                break;
            }
            answers.Add(wrong);
        }
        answers.Sort();

        for (int i = 0; i < answersObj.Count; i++)
        {
            var button = answersObj[i];
            if (button == null) continue;
            if (i >= answers.Count)
            {
                button.sceneObject.SetActive(false);
                hiddenButtons.Add(button);
                continue;
            }
            if (hiddenButtons.Remove(button)) button.sceneObject.SetActive(true);
            var label = button.sceneObject.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.text = answers[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A sum of two possible addends that is neither the result nor shown yet; false when none is left.</summary>
    bool TryWrongAnswer(out int wrong)
    {
        for (int draw = 0; draw < WRONG_ANSWER_DRAWS; draw++)
        {
            wrong = Rng.Range(min, max) + Rng.Range(min, max);
            if (wrong != result && !answers.Contains(wrong)) return true;
        }
        var left = PossibleSums().Where(s => s != result && !answers.Contains(s)).ToList();
        wrong = left.Count > 0 ? left[Rng.Range(0, left.Count)] : 0;
        return left.Count > 0;
    }

    /// <summary>Every sum two draws can give, ascending.</summary>
    IEnumerable<int> PossibleSums()
    {
        // The random source draws from min up to max - 1, or down to max + 1 when the bounds are swapped.
        int low = max > min ? min : max < min ? max + 1 : min;
        int high = max > min ? max - 1 : min;
        for (int s = 2 * low; s <= 2 * high; s++) yield return s;
    }
}
