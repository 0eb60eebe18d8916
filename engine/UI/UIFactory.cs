/*
 * Assembles complete widgets out of scene objects, so a caller gets back a component whose parts
 * are already connected. Each builder starts from CreateRect, hangs images and labels under that
 * rectangle through CreateImage and CreateLabel, and adds the behaviour component near the end,
 * once the parts it refers to exist. Buttons and toggles carry an invisible image on their root to
 * take the press, while shadows, icons and captions have raycastTarget switched off so they do not
 * get in its way. Fill and Place do the positioning, inside the builders as well as for callers.
 * The class keeps no record of what it has built; the sprites come from the shared cache in
 * UISprites.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds the common widgets in the game's look (rounded, colourful, large), so scene builders
/// and tools do not repeat the wiring. Every widget comes centred in its parent; place it with
/// <see cref="Place"/>.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Face colour that CreateButton and CreateIconButton fall back to when the caller passes none.
    /// </summary>
    public static readonly Color buttonColor = Palette.roofBlue;
    public const float defaultFontSize = 32;

    /// <summary>
    /// Returns an event system that is already there and makes one otherwise, so several scene
    /// builders can call this without each adding their own.
    /// </summary>
    public static EventSystem CreateEventSystem()
    {
        var es = EngineObject.FindObjectOfType<EventSystem>();
        if (es != null) return es!;
        return new SceneObject("EventSystem").AddComponent<EventSystem>()!;
    }

    /// <summary>An overlay canvas scaled from a 1920 × 1080 layout, with a ray caster.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var scaler = o.AddComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution ?? new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        var c = o.AddComponent<Canvas>()!;
        c.sortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        // Runs after the scaler settings and the sorting order are in place; a setting added to
        // this method belongs above it.
        c.UpdateRoot();
        return c;
    }

    public static RectTransform CreateRect(string name, Transform parent, Vector2? size = null)
    {
        // Naming RectTransform in the constructor gives the object that kind of transform, which
        // the cast on the next line depends on.
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    /// <summary>A child rectangle with the given anchors and offsets.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // Offsets are distances from the anchors, so the anchors are set first. With anchors at 0
        // and 1, offsets of 6 and -6 leave a 6 px margin on each side.
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>
    /// A button's look inside its tap area: the whole rectangle takes the tap (an invisible image), and a
    /// soft shadow, a thick darker rim and the coloured face are drawn inside it. Returns the face.
    /// </summary>
    public static Image AddButtonFace(RectTransform button, Engine.Rendering.Sprite sprite, Color colour, float shadowDrop = 8)
    {
        // Adds looks and a tap area but no Button component; the caller attaches the behaviour and
        // can use the returned face as its target graphic. The layers below are made from back to
        // front: shadow, rim, face.
        var hit = button.sceneObject.AddComponent<Image>();
        hit.sprite = sprite;
        // The circle is recognised by reference, which works because UISprites hands out one
        // cached sprite per icon. Any other sprite is drawn Sliced and so should have nine-slice
        // borders, as the rounded ones do. FaceLayer repeats this test, so change both together.
        hit.type = sprite == UISprites.circle ? Image.Type.Simple : Image.Type.Sliced;
        hit.color = Color.clear;
        // Equal offsets on both corners move the layer without resizing it: a shadowDrop of 8
        // lowers the whole shadow by 8.
        FaceLayer("Shadow", button, sprite, new Vector2(0, -shadowDrop), new Vector2(0, -shadowDrop), new Color(0, 0, 0, 0.2f));
        FaceLayer("Rim", button, sprite, Vector2.Zero, Vector2.Zero, Palette.Darker(colour, 0.3f));
        // The face is inset by 6 on each side, which is what leaves the rim visible: on a 320 ×
        // 112 button it measures 308 × 100.
        return FaceLayer("Face", button, sprite, new Vector2(6, 6), new Vector2(-6, -6), colour);
    }

    /// <summary>A bold white caption with a soft outline, filling a button face; it takes no taps.</summary>
    public static Label AddButtonCaption(Transform face, string text, float fontSize, float outlineWidth)
    {
        var label = CreateRect("Label", face, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Palette.white;
        label.outlineWidth = outlineWidth;
        label.outlineColor = new Color(0, 0, 0, 0.3f);
        // A caption too long for the face stays on one line; being centred, it runs over both
        // sides equally instead of wrapping.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Stretches an image over the whole parent, moved or inset by the offsets, and keeps it out of
    /// ray casts so the tap reaches the invisible image on the button.
    /// </summary>
    static Image FaceLayer(string name, Transform parent, Engine.Rendering.Sprite sprite, Vector2 offsetMin, Vector2 offsetMax, Color colour)
    {
        var image = CreateRect(name, parent, Vector2.Zero, Vector2.One, offsetMin, offsetMax).sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = sprite == UISprites.circle ? Image.Type.Simple : Image.Type.Sliced;
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Anchors and pivots at <paramref name="anchor"/> (0..1 in the parent) and sets position and size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        // With the pivot on the same point as the anchor, position is the gap between matching
        // edges or centres. Anchor (1, 0.5), position (-16, 0) and size 36 put the right edge 16
        // inside the parent's right edge, with the left edge 52 from it.
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Stretches to the parent with a margin on every side.</summary>
    public static RectTransform Fill(RectTransform rt, float margin = 0)
    {
        rt.Stretch();
        rt.offsetMin = new Vector2(margin, margin);
        // The upper offset is measured from the parent's top-right corner, hence the minus sign. A
        // margin of 10 in a 400 × 300 parent leaves 380 × 280.
        rt.offsetMax = new Vector2(-margin, -margin);
        return rt;
    }

    /// <summary>A rounded card with a light border.</summary>
    public static Image CreatePanel(string name, Transform parent, Color? color = null, Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(400, 300));
        var img = rt.sceneObject.AddComponent<Image>()!;
        img.sprite = UISprites.panel;
        img.type = Image.Type.Sliced;
        img.color = color ?? Palette.wall;
        return img;
    }

    public static Image CreateImage(string name, Transform parent, UIIcon icon, Vector2? size = null, Color? color = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(96, 96));
        var img = rt.sceneObject.AddComponent<Image>()!;
        img.sprite = UISprites.Get(icon);
        // These are the two icons that UISprites.Get gives borders, so the two tests must stay in
        // step. Sliced art may stretch freely because its corners keep their size; other icons
        // preserve their aspect so a rectangle that is not square does not distort them.
        bool sliced = icon is UIIcon.RoundedRect or UIIcon.RoundedPanel;
        img.type = sliced ? Image.Type.Sliced : Image.Type.Simple;
        img.preserveAspect = !sliced;
        img.color = color ?? Color.white;
        return img;
    }

    public static Label CreateLabel(string name, Transform parent, string text, float fontSize = defaultFontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2? size = null)
    {
        // The default box is 1.6 font sizes high, so 51.2 at size 32, which leaves one line some
        // air above and below.
        var rt = CreateRect(name, parent, size ?? new Vector2(400, fontSize * 1.6f));
        var label = rt.sceneObject.AddComponent<Label>()!;
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Palette.text;
        // Labels mostly lie on top of something pressable, so they let the press through to it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A large rounded button with a soft shadow, a white label and an optional white icon.</summary>
    public static Button CreateButton(string name, Transform parent, string text, Color? color = null, UIIcon? icon = null, Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(320, 112));
        var shadowRt = CreateRect("Shadow", rt);
        Fill(shadowRt);
        // Replaces the offsets Fill has just set: the shadow keeps the button's full size but sits
        // 8 lower, showing beneath the face.
        shadowRt.offsetMin = new Vector2(0, -8);
        shadowRt.offsetMax = new Vector2(0, -8);
        var shadow = shadowRt.sceneObject.AddComponent<Image>()!;
        shadow.sprite = UISprites.roundedRect; shadow.type = Image.Type.Sliced;
        shadow.color = new Color(0, 0, 0, 0.2f);
        shadow.raycastTarget = false;

        var face = CreateRect("Face", rt);
        Fill(face);
        var img = face.sceneObject.AddComponent<Image>()!;
        img.sprite = UISprites.panel; img.type = Image.Type.Sliced;
        img.color = color ?? buttonColor;

        // The whole rectangle takes the press; the face shrinks a little while pressed.
        var hit = rt.sceneObject.AddComponent<Image>()!;
        hit.color = Color.clear;
        img.raycastTarget = false;
        var button = rt.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = img;
        button.pressedScale = 0.94f;
        // Left inset of the caption, widened when there is an icon. At height 112 the icon is 67.2
        // wide and starts at 20, so it ends at 87.2; the caption starts at 28 + 67.2 = 95.2, a gap
        // of 8.
        float left = 16;
        if (icon is UIIcon i)
        {
            float s = rt.sizeDelta.Y * 0.6f;
            var iconImg = CreateImage("Icon", face, i, new Vector2(s, s));
            Place(iconImg.rectTransform!, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(s, s));
            iconImg.raycastTarget = false;
            left = 28 + s;
        }
        // With null or empty text no label object is made, so code that looks for a child named
        // "Label" has to allow for its absence.
        if (!string.IsNullOrEmpty(text))
        {
            // The font follows the button's height: 112 × 0.34 is about 38.
            var label = CreateLabel("Label", face, text, rt.sizeDelta.Y * 0.34f, TextAnchor.MiddleCenter, Color.white);
            label.fontStyle = FontStyle.Bold;
            label.outlineWidth = 2;
            label.outlineColor = new Color(0, 0, 0, 0.25f);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            Fill(label.rectTransform!);
            label.rectTransform!.offsetMin = new Vector2(left, 0);
            label.rectTransform.offsetMax = new Vector2(-16, 0);
        }
        return button;
    }

    /// <summary>A round icon-only button (at least 96 px at 1080p).</summary>
    public static Button CreateIconButton(string name, Transform parent, UIIcon icon, Color? color = null, float size = 112)
    {
        var rt = CreateRect(name, parent, new Vector2(size, size));
        var shadow = CreateImage("Shadow", rt, UIIcon.Circle, new Vector2(size, size), new Color(0, 0, 0, 0.2f));
        shadow.raycastTarget = false;
        shadow.rectTransform!.anchoredPosition = new Vector2(0, -6);
        var face = CreateImage("Face", rt, UIIcon.Circle, new Vector2(size, size), color ?? buttonColor);
        // The icon is a child of the face and not of the root, so it moves and scales with the
        // face when the button is pressed. At size 112 it measures 61.6.
        var glyph = CreateImage("Icon", face.rectTransform!, icon, new Vector2(size * 0.55f, size * 0.55f));
        glyph.raycastTarget = false;
        var hit = rt.sceneObject.AddComponent<Image>()!;
        hit.sprite = UISprites.circle;
        hit.color = Color.clear;
        // CreateImage leaves raycastTarget as it is, so the face is switched off here to leave the
        // press to the invisible image on the root.
        face.raycastTarget = false;
        var button = rt.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = face;
        button.pressedScale = 0.94f;
        return button;
    }

    public static Toggle CreateToggle(string name, Transform parent, string text, bool isOn = false, ToggleGroup? group = null)
    {
        var rt = CreateRect(name, parent, new Vector2(360, 80));
        var hit = rt.sceneObject.AddComponent<Image>()!;
        hit.color = Color.clear;
        var box = CreateImage("Box", rt, UIIcon.RoundedPanel, new Vector2(72, 72), Color.white);
        Place(box.rectTransform!, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(72, 72));
        var tick = CreateImage("Tick", box.rectTransform!, UIIcon.Tick, new Vector2(56, 56), Palette.grassDark);
        tick.raycastTarget = false;
        var label = CreateLabel("Label", rt, text, 30, TextAnchor.MiddleLeft);
        Fill(label.rectTransform!);
        // The box takes the first 72 px, so 88 leaves a gap of 16 before the text.
        label.rectTransform!.offsetMin = new Vector2(88, 0);
        var t = rt.sceneObject.AddComponent<Toggle>()!;
        t.targetGraphic = box;
        t.graphic = tick;
        t.group = group;
        // Sets the starting state without raising a change event, so building a toggle does not
        // trigger its listeners.
        t.SetIsOnWithoutNotify(isOn);
        // Hides the tick directly, so that it matches an off state from the start.
        if (!isOn) tick.enabled = false;
        return t;
    }

    public static Slider CreateSlider(string name, Transform parent, float min = 0, float max = 1, float value = 0)
    {
        var rt = CreateRect(name, parent, new Vector2(420, 56));
        var back = CreateImage("Background", rt, UIIcon.RoundedRect, null, Palette.Darker(Palette.wallWarm, 0.1f));
        Fill(back.rectTransform!);
        // Insets of 14 above and below turn the 56 high slider into a track 28 high. The fill area
        // uses the same insets, so the fill covers the track exactly; change both together.
        back.rectTransform!.offsetMin = new Vector2(0, 14); back.rectTransform.offsetMax = new Vector2(0, -14);
        var area = CreateRect("Fill Area", rt);
        Fill(area);
        area.offsetMin = new Vector2(0, 14); area.offsetMax = new Vector2(0, -14);
        var fill = CreateImage("Fill", area, UIIcon.RoundedRect, null, Palette.grass);
        fill.raycastTarget = false;
        var frt = fill.rectTransform!;
        // The fill starts as a strip of zero width along the left edge, as high as its area. The
        // slider receives it as fillRect.
        frt.anchorMin = Vector2.Zero; frt.anchorMax = new Vector2(0, 1); frt.sizeDelta = Vector2.Zero; frt.anchoredPosition = Vector2.Zero;
        var handleArea = CreateRect("Handle Slide Area", rt);
        Fill(handleArea);
        var handle = CreateImage("Handle", handleArea, UIIcon.Knob, new Vector2(56, 56));
        var hrt = handle.rectTransform!;
        hrt.anchorMin = hrt.anchorMax = new Vector2(0, 0.5f);
        hrt.sizeDelta = new Vector2(56, 56);
        hrt.anchoredPosition = Vector2.Zero;
        var s = rt.sceneObject.AddComponent<Slider>()!;
        s.fillRect = frt;
        s.handleRect = hrt;
        s.targetGraphic = handle;
        // The range goes in before the value, so the value meets the caller's limits and not the
        // slider's initial ones. Setting it raises no change event.
        s.minValue = min; s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A clipped scroll view; its content hangs from the top (or starts at the left) and grows with a fitter.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, bool vertical = true, bool horizontal = false)
    {
        var panel = CreatePanel(name, parent, Palette.Lighter(Palette.sky, 0.6f), size);
        var rt = panel.rectTransform!;
        var viewport = CreateRect("Viewport", rt);
        Fill(viewport, 10);
        var vimg = viewport.sceneObject.AddComponent<Image>()!;
        vimg.color = Color.clear;
        viewport.sceneObject.AddComponent<RectMask>();
        var content = CreateRect("Content", viewport);
        // A view that scrolls vertically and not horizontally takes this branch. Every other
        // combination, both axes included, takes the one below, where the content fills the
        // viewport's height and is fitted in width. The fitter test further down must follow the
        // same condition.
        if (vertical && !horizontal)
        {
            // Anchored across the top edge with a sizeDelta of 0, the content is as wide as the
            // viewport. The pivot on its top edge makes it grow downward as the fitter raises its
            // height.
            content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, 0);
        }
        else
        {
            content.anchorMin = Vector2.Zero; content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(0, 0);
        }
        content.anchoredPosition = Vector2.Zero;
        var fitter = content.sceneObject.AddComponent<ContentSizeFitter>()!;
        if (vertical && !horizontal) fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        else fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = rt.sceneObject.AddComponent<ScrollRect>()!;
        scroll.viewport = viewport;
        // Callers put their items under this content rectangle, not under the returned component's
        // own object, or they are neither clipped nor scrolled.
        scroll.content = content;
        scroll.vertical = vertical;
        scroll.horizontal = horizontal;
        return scroll;
    }

    public static Dropdown CreateDropdown(string name, Transform parent, IEnumerable<string> options)
    {
        var rt = CreateRect(name, parent, new Vector2(360, 72));
        var img = rt.sceneObject.AddComponent<Image>()!;
        img.sprite = UISprites.panel; img.type = Image.Type.Sliced; img.color = Color.white;
        var caption = CreateLabel("Label", rt, "", 30, TextAnchor.MiddleLeft);
        Fill(caption.rectTransform!);
        caption.rectTransform!.offsetMin = new Vector2(20, 0);
        // Keeps the caption clear of the arrow, which is 36 wide and 16 from the right edge: it
        // takes up 52 of the 64, leaving a gap of 12.
        caption.rectTransform.offsetMax = new Vector2(-64, 0);
        var arrow = CreateImage("Arrow", rt, UIIcon.ArrowDown, new Vector2(36, 36), Palette.text);
        Place(arrow.rectTransform!, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(36, 36));
        arrow.raycastTarget = false;
        var d = rt.sceneObject.AddComponent<Dropdown>()!;
        d.targetGraphic = img;
        d.captionText = caption;
        // The caption is assigned before the options arrive, so the dropdown already has a label
        // to show them in. ToList reads the sequence once and throws when options is null.
        d.AddOptions(options.ToList());
        return d;
    }

    public static InputField CreateInputField(string name, Transform parent, string placeholder = "", bool password = false, Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(420, 72));
        var img = rt.sceneObject.AddComponent<Image>()!;
        img.sprite = UISprites.panel; img.type = Image.Type.Sliced; img.color = Color.white;
        // The hint uses the normal text colour at 45 % opacity, so it reads as fainter than typed
        // text.
        var hint = CreateLabel("Placeholder", rt, placeholder, 30, TextAnchor.MiddleLeft, new Color(Palette.text.r, Palette.text.g, Palette.text.b, 0.45f));
        Fill(hint.rectTransform!);
        hint.rectTransform!.offsetMin = new Vector2(20, 0); hint.rectTransform.offsetMax = new Vector2(-20, 0);
        hint.fontStyle = FontStyle.Italic;
        var text = CreateLabel("Text", rt, "", 30, TextAnchor.MiddleLeft);
        Fill(text.rectTransform!);
        // Same insets as the hint, so typed text appears where the hint stood. In the default
        // width of 420 both have 380 to use.
        text.rectTransform!.offsetMin = new Vector2(20, 0); text.rectTransform.offsetMax = new Vector2(-20, 0);
        // Keeps typed text on one line when it outgrows the field, instead of wrapping it.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var f = rt.sceneObject.AddComponent<InputField>()!;
        f.targetGraphic = img;
        f.textComponent = text;
        f.placeholder = hint;
        f.contentType = password ? InputField.ContentType.Password : InputField.ContentType.Standard;
        return f;
    }
}
