/*
 * Builds the tennis panel from a template and switches its texts and hint on and off. Init must
 * run first: it creates the panel, stores it in the static reference, hides its parts and fills
 * the quote lists. After that, callers reach the panel through that reference, which is empty
 * again once the panel is destroyed.
 */
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The match's panel: the point's result, the match's result and the hint shown when play starts.</summary>
public class TennisUI : Behaviour
{
    public const string TEMPLATE = UiTemplates.TENNIS_PANEL;
    public const string WIN_GAME_QUOTE = "GOOD GAME!", LOSE_GAME_QUOTE = "YOU LOST!";
    /// <summary>How long a point's result stays, seconds.</summary>
    public const float ROUND_TEXT_TIME = 1.2f;

    public static TennisUI? itself;

    public Label? m_roundStateText;
    public Label? m_gameWonText;
    public SceneObject? m_tennisTutorial;
    public List<string> winQuotes = new();
    public List<string> looseQuotes = new();

    Action? hideRound;

    /// <summary>Creates the panel under the HUD once, and hides the HUD's left column.</summary>
    public static void Init()
    {
        var hud = UISystem.itself;
        if (itself == null)
        {
            var template = Resources.Load<SceneObject>(TEMPLATE);
            if (template != null)
            {
                // Without a HUD the panel is still created, only with no parent.
                var panel = hud != null ? Instantiate(template, hud.transform) : Instantiate(template);
                itself = panel.GetComponent<TennisUI>();
                if (itself != null)
                {
                    itself.SetRoundTextStateActive(false);
                    if (itself.m_gameWonText != null) itself.m_gameWonText.sceneObject.SetActive(false);
                    itself.SetTennisTutorialActive(false);
                    // Replaces whatever lists the template's component carries.
                    itself.winQuotes = new List<string> { "Well done!", "Great!", "Win!", "Super!", "Ace!" };
                    itself.looseQuotes = new List<string> { "Boo!", "Oh no!", "You lost!", "No luck!", "Fail!" };
                }
            }
        }
        // Runs on every call, even when the panel already exists.
        if (hud != null) hud.SetLeftSideGroupButtonsActive(false);
    }

    public void SetTennisTutorialActive(bool state)
    {
        if (m_tennisTutorial != null) m_tennisTutorial.SetActive(state);
    }

    public void SetRoundTextStateActive(bool state)
    {
        if (m_roundStateText != null) m_roundStateText.sceneObject.SetActive(state);
    }

    /// <summary>
    /// An empty list gives an empty text instead of an index error.
    /// </summary>
    public string RandomWinQuote() => winQuotes.Count > 0 ? winQuotes[Rng.Range(0, winQuotes.Count)] : "";
    public string RandomLooseQuote() => looseQuotes.Count > 0 ? looseQuotes[Rng.Range(0, looseQuotes.Count)] : "";

    /// <summary>Shows a point's result for a moment.</summary>
    public void ShowRoundText(string text)
    {
        if (m_roundStateText == null) return;
        m_roundStateText.text = text;
        SetRoundTextStateActive(true);
        hideRound ??= () => SetRoundTextStateActive(false);
        // Drops the hide still pending from the previous point. Otherwise a text shown 1.0 s after
        // another would vanish at 1.2 s, after only 0.2 s.
        CancelInvoke();
        Invoke(hideRound, ROUND_TEXT_TIME);
    }

    /// <summary>
    /// Unlike a point's result, this text has no timer and stays up.
    /// </summary>
    public void SetGameWonText(string text)
    {
        if (m_gameWonText == null) return;
        m_gameWonText.text = text;
        m_gameWonText.sceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // Only the registered panel clears the reference, so destroying another copy leaves it
        // intact.
        if (itself == this) itself = null;
    }
}
