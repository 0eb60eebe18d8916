/*
 * Assembles the gate's whole object tree in one call and returns the ParentalGate that drives it.
 * The root carries the gate and stays active, while the panel below it is what Show and Hide
 * switch. Build leaves the answer captions empty; the gate writes the sums into them when it asks
 * a question, and reads the tapped caption back in SubmitAnswer.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Builds the parental gate's panel under a canvas, wired as a scene would wire it: a card with the
/// question, a row of answer buttons that submit themselves, and a close button. The gate's object
/// is the panel root, so its pop-in scales the whole card.
/// </summary>
public static class ParentalGatePanel
{
    static readonly Color[] buttonColours = { Palette.roofBlue, Palette.pink, Palette.lilac, Palette.roofOrange, Palette.grassDark };

    public static ParentalGate Build(Transform parent, int answerButtons = 4)
    {
        var root = UIFactory.CreateRect("ParentalGate", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The root stays inactive until the gate's references and buttons are in place; switching
        // it on last lets the gate start complete, and its Start then hides the panel.
        root.sceneObject.SetActive(false);
        var gate = root.sceneObject.AddComponent<ParentalGate>();

        var panel = UIFactory.CreateRect("ParentalGatePanel", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        gate.childrenObj = panel.sceneObject;
        // Taps around the card stop here instead of reaching the game.
        var dim = panel.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.5f);

        // Each button needs 140 plus 24 spacing, within the 170 allowed here, and the row's side
        // insets take 60. Four buttons give 740, so the minimum of 760 applies; five give 910.
        float width = Math.Max(760, 60 + answerButtons * 170);
        var card = UIFactory.CreateRect("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-width / 2, -230), new Vector2(width / 2, 230));
        var cardImage = card.sceneObject.AddComponent<Image>();
        cardImage.sprite = UISprites.panel;
        cardImage.type = Image.Type.Sliced;
        cardImage.color = Palette.wall;

        var question = UIFactory.CreateRect("Question", card, new Vector2(0, 1), Vector2.One, new Vector2(40, -200), new Vector2(-40, -50)).sceneObject.AddComponent<Label>();
        question.fontSize = 60;
        question.fontStyle = FontStyle.Bold;
        question.color = Palette.text;
        question.alignment = TextAnchor.MiddleCenter;
        question.supportRichText = false;
        gate.questionObj = question;

        var row = UIFactory.CreateRect("Answers", card, Vector2.Zero, new Vector2(1, 0), new Vector2(30, 50), new Vector2(-30, 210));
        var layout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        for (int i = 0; i < answerButtons; i++)
        {
            var rt = UIFactory.CreateRect("Answer" + i, row, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var element = rt.sceneObject.AddComponent<LayoutElement>();
            element.preferredWidth = 140;
            element.preferredHeight = 140;
            var face = UIFactory.AddButtonFace(rt, UISprites.roundedRect, buttonColours[i % buttonColours.Length]);
            var button = rt.sceneObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.pressedScale = 0.94f;
            // The button variable is declared inside the loop, so each listener captures its own
            // button rather than the last one.
            button.onClick.AddListener(() => gate.SubmitAnswer(button));
            UIFactory.AddButtonCaption(face.transform, "", 64, 3);
            // The gate sorts its sums and fills this list by index, so the order of adding puts
            // the smaller sums on the earlier buttons.
            gate.answersObj.Add(button);
        }

        // Anchored to the card's top right corner, this 108 unit square sticks out 32 units past
        // both edges.
        var close = UIFactory.CreateRect("CloseButton", card, Vector2.One, Vector2.One, new Vector2(-76, -76), new Vector2(32, 32));
        var closeFace = UIFactory.AddButtonFace(close, UISprites.circle, Palette.roofRed);
        var closeButton = close.sceneObject.AddComponent<Button>();
        closeButton.targetGraphic = closeFace;
        closeButton.pressedScale = 0.94f;
        closeButton.onClick.AddListener(gate.Close);
        var icon = UIFactory.CreateRect("Icon", closeFace.transform, Vector2.Zero, Vector2.One, new Vector2(22, 22), new Vector2(-22, -22)).sceneObject.AddComponent<Image>();
        icon.sprite = UISprites.Get(UIIcon.Close);
        // The icon lets taps through to the button face beneath it.
        icon.raycastTarget = false;

        root.sceneObject.SetActive(true);
        return gate;
    }

}
