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
        var root = Rect("ParentalGate", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.sceneObject.SetActive(false);
        var gate = root.sceneObject.AddComponent<ParentalGate>();

        var panel = Rect("ParentalGatePanel", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        gate.childrenObj = panel.sceneObject;
        // Taps around the card stop here instead of reaching the game.
        var dim = panel.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.5f);

        float width = Math.Max(760, 60 + answerButtons * 170);
        var card = Rect("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-width / 2, -230), new Vector2(width / 2, 230));
        var cardImage = card.sceneObject.AddComponent<Image>();
        cardImage.sprite = UISprites.panel;
        cardImage.type = Image.Type.Sliced;
        cardImage.color = Palette.wall;

        var question = Rect("Question", card, new Vector2(0, 1), Vector2.One, new Vector2(40, -200), new Vector2(-40, -50)).sceneObject.AddComponent<Label>();
        question.fontSize = 60;
        question.fontStyle = FontStyle.Bold;
        question.color = Palette.text;
        question.alignment = TextAnchor.MiddleCenter;
        question.supportRichText = false;
        gate.questionObj = question;

        var row = Rect("Answers", card, Vector2.Zero, new Vector2(1, 0), new Vector2(30, 50), new Vector2(-30, 210));
        var layout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        for (int i = 0; i < answerButtons; i++)
        {
            var rt = Rect("Answer" + i, row, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var element = rt.sceneObject.AddComponent<LayoutElement>();
            element.preferredWidth = 140;
            element.preferredHeight = 140;
            var face = Face(rt, UISprites.roundedRect, buttonColours[i % buttonColours.Length]);
            var button = rt.sceneObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.pressedScale = 0.94f;
            button.onClick.AddListener(() => gate.SubmitAnswer(button));
            var label = Rect("Label", face.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Label>();
            label.fontSize = 64;
            label.fontStyle = FontStyle.Bold;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Palette.white;
            label.outlineWidth = 3;
            label.outlineColor = new Color(0, 0, 0, 0.3f);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.raycastTarget = false;
            gate.answersObj.Add(button);
        }

        var close = Rect("CloseButton", card, Vector2.One, Vector2.One, new Vector2(-76, -76), new Vector2(32, 32));
        var closeFace = Face(close, UISprites.circle, Palette.roofRed);
        var closeButton = close.sceneObject.AddComponent<Button>();
        closeButton.targetGraphic = closeFace;
        closeButton.pressedScale = 0.94f;
        closeButton.onClick.AddListener(gate.Close);
        var icon = Rect("Icon", closeFace.transform, Vector2.Zero, Vector2.One, new Vector2(22, 22), new Vector2(-22, -22)).sceneObject.AddComponent<Image>();
        icon.sprite = UISprites.Get(UIIcon.Close);
        icon.raycastTarget = false;

        root.sceneObject.SetActive(true);
        return gate;
    }

    /// <summary>A button's look inside its tap area: a soft shadow, a thick darker rim and the coloured face.</summary>
    static Image Face(RectTransform button, Sprite sprite, Color colour)
    {
        var hit = button.sceneObject.AddComponent<Image>();
        hit.sprite = sprite;
        hit.type = sprite == UISprites.circle ? Image.Type.Simple : Image.Type.Sliced;
        hit.color = Color.clear;
        Layer("Shadow", button, sprite, new Vector2(0, -8), new Vector2(0, -8), new Color(0, 0, 0, 0.2f));
        Layer("Rim", button, sprite, Vector2.Zero, Vector2.Zero, Palette.Darker(colour, 0.3f));
        return Layer("Face", button, sprite, new Vector2(6, 6), new Vector2(-6, -6), colour);
    }

    static Image Layer(string name, Transform parent, Sprite sprite, Vector2 offsetMin, Vector2 offsetMax, Color colour)
    {
        var image = Rect(name, parent, Vector2.Zero, Vector2.One, offsetMin, offsetMax).sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = sprite == UISprites.circle ? Image.Type.Simple : Image.Type.Sliced;
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }
}
