/*
 * Builds the photo and album interface and wires it to the PhotoMode and Album components, which
 * act on it at run time. Register hooks Build into the map and interior scenes; Build lays two
 * full-screen layers on the HUD, one for photo mode and one for the album, and makes the separate
 * photo camera. The builder methods return the controls they make, and Build and AlbumScreen store
 * them in the components' fields. The album's toggle and its full notice sit in the photo layer.
 * Both layers carry an Animator beside their component, so clip events can call its methods by
 * name.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Photo mode and the album in the town and every interior, on the HUD under the pause menu: the photo
/// camera template (perspective, near 0.05), the photo panel (a big round capture button at the bottom,
/// the view switch beside it, a vertical zoom slider on the right, the last photo at the bottom left),
/// the close button, the album toggle, the white flash, the album-full and save-failed notices, and
/// the album screen (a 3 × 3 card of slots, the enlargement). The HUD's photo toggle (the left group's
/// second slot) comes up.
/// </summary>
public static class PhotoContent
{
    public const string ROOT_NAME = "PhotoMode";
    public const string CAMERA_NAME = "PhotoCamera";
    public const string PANEL_NAME = "PhotoPanel";
    public const string CAPTURE_NAME = "CaptureButton";
    public const string SWITCH_NAME = "SwitchCamera";
    public const string SLIDER_NAME = "ZoomSlider";
    public const string CLOSE_NAME = "ClosePhotoMode";
    public const string LAST_PHOTO_NAME = "LastPhoto";
    /// <summary>
    /// Also the path of the flash's animation curves, so the object and FadeClip must go on sharing
    /// this constant.
    /// </summary>
    public const string FLASH_NAME = "Flash";
    public const string SAVE_FAILED_NAME = "SaveFailed";
    public const string ALBUM_NAME = "Album";
    public const string ALBUM_TOGGLE_NAME = "AlbumToggle";
    public const string ALBUM_FULL_NAME = "AlbumFull";
    /// <summary>
    /// A prefix: the slot's index is appended, giving Slot0 to Slot8.
    /// </summary>
    public const string SLOT_NAME = "Slot";
    public const string CLEAR_NAME = "Clear";
    public const string BACK_NAME = "BackToPhotoMode";
    public const string ALBUM_CLOSE_NAME = "CloseAlbum";
    public const string ENLARGEMENT_NAME = "Enlargement";

    public const float CAPTURE_SIZE = 200, BUTTON = 130, MARGIN = HudContent.MARGIN;
    /// <summary>
    /// 400 × 225 is 16:9, the same shape as the last photo (352 × 198) and the enlargement (1344 ×
    /// 756), so a picture keeps its proportions in all three.
    /// </summary>
    public const float SLOT_WIDTH = 400, SLOT_HEIGHT = 225, SLOT_GAP = 40;
    /// <summary>
    /// In seconds. It sets both the length of the snap clip and the time of the clip's closing
    /// event, which therefore move together.
    /// </summary>
    public const float FLASH_TIME = 0.25f;
    public const float CAMERA_FAR = 150f;

    /// <summary>
    /// Walks the scene list as it stands at the time of the call, so the scenes must be listed
    /// before this runs. Scenes of other kinds get no photo mode.
    /// </summary>
    public static void Register()
    {
        foreach (var spec in ContentRegistry.scenes)
            if (spec.kind is ContentRegistry.SceneKind.Map or ContentRegistry.SceneKind.Interior)
                ContentRegistry.ExtendScene(spec.index, kit => Build(kit));
    }

    /// <summary>Builds photo mode and the album on the kit's HUD; the scene must have one.</summary>
    public static PhotoMode Build(GameplaySceneKit kit)
    {
        var hudSystem = kit.hud!;
        var hud = hudSystem.transform;
        var pause = hud.Find("PauseScreen");
        // Read before the two layers are created, because they change the child count. Without a
        // pause screen the count itself is the index, which puts the layers last.
        int under = pause != null ? pause.GetSiblingIndex() : hud.childCount;

        var root = UIFactory.Fill(UIFactory.CreateRect(ROOT_NAME, hud));
        var albumScreen = UIFactory.Fill(UIFactory.CreateRect(ALBUM_NAME, hud));
        // Taking the pause screen's index pushes it up by one, and the next line does so again.
        // The order ends as photo layer, album, pause screen, so the album covers photo mode and
        // the pause menu covers both.
        root.SetSiblingIndex(under);
        albumScreen.SetSiblingIndex(under + 1);

        // PhotoMode goes on the layer's root, where Flash later puts the Animator, and the root
        // stays active while its panel is switched off.
        var photo = root.sceneObject.AddComponent<PhotoMode>();
        photo.m_fpvCamera = Camera();
        var panel = UIFactory.Fill(UIFactory.CreateRect(PANEL_NAME, root));
        photo.m_panel = panel.sceneObject;
        photo.m_captureButton = IconButton(CAPTURE_NAME, panel, UISprites.Get(UIIcon.Camera), Palette.pink, CAPTURE_SIZE, new Vector2(0.5f, 0), new Vector2(0, MARGIN));
        // The x offset is 100 + 50 + 65 = 215, which leaves a gap of 50 between the two buttons.
        // The y offset adds (200 - 130) / 2 = 35, so the smaller button is centred on the height
        // of the larger one.
        photo.m_switchCamera = IconButton(SWITCH_NAME, panel, HomeArt.SwitchView, Palette.roofBlue, BUTTON,
            new Vector2(0.5f, 0), new Vector2(CAPTURE_SIZE / 2 + 50 + BUTTON / 2, MARGIN + (CAPTURE_SIZE - BUTTON) / 2));
        photo.m_zoomSlider = ZoomSlider(panel);
        // The new value is dropped here; ChangeZoomTarget is called without it.
        photo.m_zoomSlider.onValueChanged.AddListener(_ => photo.ChangeZoomTarget());
        photo.m_photoTakenImage = LastPhoto(panel);
        (photo.m_saveFailed, photo.m_saveFailedAccept) = SaveFailed(panel);
        // A child of the root and not of the panel, so it is shown and hidden on its own. The
        // offset puts it 24 below the space of the HUD's corner button.
        photo.m_closeButton = IconButton(CLOSE_NAME, root, UISprites.Get(UIIcon.Close), Palette.roofRed, BUTTON,
            new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN - HudContent.CORNER_BUTTON - 24));
        // Stands 24 above the last photo's place: 198 + 24 = 222 over the margin. It follows
        // LastPhotoSize if that changes.
        var albumToggle = IconButton(ALBUM_TOGGLE_NAME, root, HomeArt.PhotoStack, Palette.lilac, BUTTON + 20,
            new Vector2(0, 0), new Vector2(MARGIN, MARGIN + LastPhotoSize.Y + 24));
        // Made after the panel and the buttons so that the white covers them; the album-full
        // notice is made after it and lies on top of the flash.
        photo.m_blitzAnimator = Flash(root);
        var albumFull = AlbumFull(root);

        var album = AlbumScreen(albumScreen);
        album.m_albumToggleButton = albumToggle;
        (album.m_albumIsFull, album.m_albumIsFullAccept, album.m_albumIsFullDecline) = albumFull;

        // Photo mode starts closed. The panel, the close button and the album toggle are separate
        // objects under the root, so all three have to be switched off.
        panel.sceneObject.SetActive(false);
        photo.m_closeButton.sceneObject.SetActive(false);
        albumToggle.sceneObject.SetActive(false);

        var group = hudSystem.m_leftSideButtonGroup;
        // The toggle is found by position, so reordering the group would hand PhotoMode another
        // button. With no group or fewer than two children, m_toggleButton is left unset and the
        // rest still works as built.
        if (group != null && group.transform.childCount > 1)
        {
            var toggle = group.transform.GetChild(1);
            photo.m_toggleButton = toggle.GetComponent<Button>();
            toggle.sceneObject.SetActive(true);
        }
        return photo;
    }

    /// <summary>The photo camera's template: perspective, near 0.05, drawing all but the character and the interface layer; off.</summary>
    static Camera Camera()
    {
        var o = new SceneObject(CAMERA_NAME);
        var camera = o.AddComponent<Camera>();
        camera.orthographic = false;
        // Starts at the field of view for the greatest zoom, worked out by PhotoMode so that the
        // camera and the zoom code share one formula.
        camera.fieldOfView = PhotoMode.FieldOfView(PhotoMode.MAX_ZOOM);
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = CAMERA_FAR;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.sky;
        // Each shift makes a mask with one layer's bit set; the two are joined and then inverted,
        // so every other layer is drawn. With layers 5 and 8, for example, only bits 5 and 8 would
        // be clear.
        camera.cullingMask = ~(1 << LayerMask.NameToLayer(PhotoMode.PLAYER_LAYER) | 1 << LayerMask.NameToLayer("UI"));
        camera.enabled = false;
        return camera;
    }

    /// <summary>A round button with any picture on its face.</summary>
    internal static Button IconButton(string name, Transform parent, Sprite picture, Color colour, float size, Vector2 anchor, Vector2 position)
    {
        // Created with a plain circle glyph that is replaced at once, since CreateIconButton takes
        // a UIIcon and not a sprite. This relies on the button having a child at "Face/Icon";
        // without one the lookup fails here.
        var button = UIFactory.CreateIconButton(name, parent, UIIcon.Circle, colour, size);
        var glyph = button.transform.Find("Face/Icon")!.GetComponent<Image>()!;
        glyph.sprite = picture;
        UIFactory.Place((RectTransform)button.transform, anchor, position, new Vector2(size, size));
        return button;
    }

    /// <summary>A tall slider at the right edge, "+" at its top: up zooms in.</summary>
    static Slider ZoomSlider(Transform panel)
    {
        const float width = 110, height = 560, track = 36, knob = 96;
        var rt = UIFactory.CreateRect(SLIDER_NAME, panel, new Vector2(width, height));
        UIFactory.Place(rt, new Vector2(1, 0.5f), new Vector2(-MARGIN, -40), rt.sizeDelta);
        // The track is shorter than the slider by one knob: 560 - 96 = 464. The knob's centre
        // travels that far, so at either end its edge just meets the end of the slider's
        // rectangle.
        var back = UIFactory.CreateImage("Background", rt, UIIcon.RoundedRect, new Vector2(track, height - knob), new Color(1, 1, 1, 0.8f));
        // Lets a press on the bare track count for the slider, not only one on the knob.
        back.raycastTarget = true;
        var area = UIFactory.CreateRect("Fill Area", rt, new Vector2(track, height - knob));
        var fill = UIFactory.CreateImage("Fill", area, UIIcon.RoundedRect, null, Palette.coin);
        fill.raycastTarget = false;
        var frt = fill.rectTransform!;
        // Anchored to the bottom edge with no height of its own, so the fill's height comes wholly
        // from its anchors, which the Slider drives through fillRect.
        frt.anchorMin = Vector2.Zero;
        frt.anchorMax = new Vector2(1, 0);
        frt.sizeDelta = Vector2.Zero;
        frt.anchoredPosition = Vector2.Zero;
        var handleArea = UIFactory.CreateRect("Handle Slide Area", rt, new Vector2(width, height - knob));
        var handle = UIFactory.CreateImage("Handle", handleArea, UIIcon.Knob, new Vector2(knob, knob));
        var hrt = handle.rectTransform!;
        // Both anchors sit on one point, so the knob keeps its fixed size while the Slider moves
        // it along the handle area.
        hrt.anchorMin = hrt.anchorMax = new Vector2(0.5f, 0);
        hrt.sizeDelta = new Vector2(knob, knob);
        hrt.anchoredPosition = Vector2.Zero;
        foreach (var (icon, y) in new[] { (UIIcon.Plus, 0.5f), (UIIcon.Minus, -0.5f) })
        {
            var mark = UIFactory.CreateImage(icon.ToString(), rt, icon, new Vector2(56, 56), Palette.white);
            mark.raycastTarget = false;
            // The marks stand at y = 232 and -232, level with the knob's centre at the ends of its
            // travel, and at x = -95, outside the slider's left edge at -55.
            mark.rectTransform!.anchoredPosition = new Vector2(-width / 2 - 40, y * (height - knob));
        }
        var slider = rt.sceneObject.AddComponent<Slider>();
        slider.direction = Slider.Direction.BottomToTop;
        slider.fillRect = frt;
        slider.handleRect = hrt;
        slider.targetGraphic = handle;
        return slider;
    }

    /// <summary>
    /// Shared by LastPhoto and the album toggle's offset in Build.
    /// </summary>
    static readonly Vector2 LastPhotoSize = new(352, 198);

    /// <summary>The last photo in a white frame at the bottom left; hidden until the scene's first photo.</summary>
    static RawImage LastPhoto(Transform panel)
    {
        var rt = UIFactory.CreateRect(LAST_PHOTO_NAME, panel, LastPhotoSize);
        UIFactory.Place(rt, Vector2.Zero, new Vector2(MARGIN, MARGIN), LastPhotoSize);
        var image = rt.sceneObject.AddComponent<RawImage>();
        image.raycastTarget = false;
        // A child of the photo, so it is drawn over the picture and hides its edges.
        var frame = UIFactory.Fill(UIFactory.CreateRect("Frame", rt)).sceneObject.AddComponent<Image>();
        frame.sprite = HomeArt.PhotoFrame;
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        rt.sceneObject.SetActive(false);
        return image;
    }

    /// <summary>A white card with a line of text and the buttons under it, in the middle of the screen; hidden.</summary>
    static RectTransform Notice(string name, Transform parent, Vector2 size, params string[] lines)
    {
        var card = UIFactory.CreatePanel(name, parent, Palette.white, size);
        var rt = card.rectTransform!;
        // Lines run down from the card's top in steps of 84, so two lines stand at -50 and -134.
        // The card does not grow with its text: the caller's size must leave room for the lines
        // and for the buttons at the bottom.
        float y = -50;
        for (int i = 0; i < lines.Length; i++)
        {
            // The first line becomes the bold "Title"; later ones are smaller and named "Line1",
            // "Line2" and so on.
            var label = UIFactory.CreateLabel(i == 0 ? "Title" : "Line" + i, rt, lines[i], i == 0 ? 56 : 44, TextAnchor.MiddleCenter, Palette.text, new Vector2(size.X - 60, 80));
            if (i == 0) label.fontStyle = FontStyle.Bold;
            UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(size.X - 60, 80));
            y -= 84;
        }
        rt.sceneObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Sits under the panel, so it can only be seen while the panel is active.
    /// </summary>
    static (SceneObject, Button) SaveFailed(Transform panel)
    {
        var card = Notice(SAVE_FAILED_NAME, panel, new Vector2(1100, 340), PhotoMode.SAVE_FAILED_TEXT);
        var ok = UIFactory.CreateButton("OK", card, "OK", Palette.grassDark, null, new Vector2(260, 120));
        UIFactory.Place((RectTransform)ok.transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 120));
        return (card.sceneObject, ok);
    }

    /// <summary>
    /// Sits under the root, so it does not depend on the panel being shown. The buttons' centres
    /// are 220 apart, which leaves 90 between them.
    /// </summary>
    static (SceneObject, Button, Button) AlbumFull(Transform root)
    {
        var card = Notice(ALBUM_FULL_NAME, root, new Vector2(1000, 440), Album.FULL_TITLE, Album.FULL_QUESTION);
        var yes = UIFactory.CreateIconButton("Accept", card, UIIcon.Tick, Palette.grassDark, BUTTON);
        UIFactory.Place((RectTransform)yes.transform, new Vector2(0.5f, 0), new Vector2(-110, 40), new Vector2(BUTTON, BUTTON));
        var no = UIFactory.CreateIconButton("Decline", card, UIIcon.Close, Palette.roofRed, BUTTON);
        UIFactory.Place((RectTransform)no.transform, new Vector2(0.5f, 0), new Vector2(110, 40), new Vector2(BUTTON, BUTTON));
        return (card.sceneObject, yes, no);
    }

    /// <summary>The white flash over the whole screen: "Snap" fades it out in a quarter second, with the shutter at its start.</summary>
    static Animator Flash(RectTransform root)
    {
        var rt = UIFactory.Fill(UIFactory.CreateRect(FLASH_NAME, root));
        var white = rt.sceneObject.AddComponent<Image>();
        white.color = Color.white;
        // The flash spans the whole screen even when invisible, so it must let touches through to
        // the buttons below; the group's blocksRaycasts is off for the same reason.
        white.raycastTarget = false;
        var group = rt.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        // The clips animate CanvasFade's alpha value, and this reference ties it to the group that
        // fades the image.
        rt.sceneObject.AddComponent<CanvasFade>().group = group;

        var c = new AnimatorController("PhotoFlash");
        c.AddParameter(PhotoMode.SNAP_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Idle", FadeClip("Idle", 0.1f, (0, 0), (1, 0)));
        // Full white at 0 s, 0.8 at 0.075 s and gone at 0.25 s, so most of the fade comes after
        // the first third.
        var snapClip = FadeClip(PhotoMode.SNAP_TRIGGER, FLASH_TIME, (0, 1), (0.3f, 0.8f), (1, 0));
        // Events are bound by method name to the PhotoMode beside the Animator. The sound starts
        // with the flash, and TurnCaptureBackOn runs when the fade has ended.
        snapClip.AddEvent(0, nameof(PhotoMode.SwingSound));
        snapClip.AddEvent(FLASH_TIME, nameof(PhotoMode.TurnCaptureBackOn));
        var snap = sm.AddState(PhotoMode.SNAP_TRIGGER, snapClip);
        sm.defaultState = rest;
        UIAnimations.OnTrigger(c, snap, PhotoMode.SNAP_TRIGGER);
        UIAnimations.After(snap, rest);
        // Placed on the root and not on the flash, because the curves address the flash by its
        // name as a child and the events need PhotoMode on the same object.
        var animator = root.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return animator;
    }

    /// <summary>
    /// Key times are fractions of the length: 0.3 in a clip of 0.25 s falls at 0.075 s. The zero
    /// tangents make the curve level at each key, which eases the change between them.
    /// </summary>
    static AnimationClip FadeClip(string name, float length, params (float at, float alpha)[] keys)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Clamp, length = length };
        clip.SetCurve(FLASH_NAME, typeof(CanvasFade), CanvasFade.ALPHA, new AnimationCurve(keys.Select(k => new Keyframe(k.at * length, k.alpha, 0, 0)).ToArray()));
        return clip;
    }

    // ---- the album ----

    static Album AlbumScreen(RectTransform screen)
    {
        var dim = screen.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.5f);
        const int columns = 3;
        // The slots take 3 × 400 + 2 × 40 = 1280 by 3 × 225 + 2 × 40 = 755. The extra 120 and 140
        // leave borders of 60 at the sides and 70 above and below, for a card of 1400 × 895.
        var cardSize = new Vector2(columns * SLOT_WIDTH + (columns - 1) * SLOT_GAP + 120, columns * SLOT_HEIGHT + (columns - 1) * SLOT_GAP + 140);
        var card = UIFactory.CreatePanel("Card", screen, Palette.wall, cardSize).rectTransform!;
        card.anchoredPosition = new Vector2(0, -20);

        var slots = new Button[columns * columns];
        for (int i = 0; i < slots.Length; i++)
        {
            int row = i / columns, column = i % columns;
            // Slots run left to right and then down, measured from the card's centre: slot 0 is at
            // (-440, 265), slot 4 at (0, 0) and slot 8 at (440, -265). The 1 in both terms is the
            // middle of a grid of three, so another column count needs other terms.
            var at = new Vector2((column - 1) * (SLOT_WIDTH + SLOT_GAP), (1 - row) * (SLOT_HEIGHT + SLOT_GAP));
            slots[i] = Slot(card, i, at);
        }

        var album = screen.sceneObject.AddComponent<Album>();
        // The array index, the slot's name and its place in the grid agree, so the order must be
        // kept.
        album.m_photosButtons = slots;
        album.m_album = screen.sceneObject;
        // A third of the button's size, about 43, pushes it out over the card's corner; the button
        // back to photo mode mirrors it on the left.
        album.m_closeButton = IconButton(ALBUM_CLOSE_NAME, card, UISprites.Get(UIIcon.Close), Palette.roofRed, BUTTON, new Vector2(1, 1), new Vector2(BUTTON / 3, BUTTON / 3));
        album.m_backToPhotoModeButton = IconButton(BACK_NAME, card, UISprites.Get(UIIcon.Camera), Palette.pink, BUTTON, new Vector2(0, 1), new Vector2(-BUTTON / 3, BUTTON / 3));
        (album.m_enlargement, album.m_enlargementImage, album.m_turnOffEnlargement) = Enlargement(screen);
        // Must be on the same object as Album, so that the closing clip's event finds
        // DisableItself, and above "Card", which the clips address by name.
        screen.sceneObject.AddComponent<Animator>().runtimeAnimatorController = AlbumController();
        return album;
    }

    /// <summary>A slot: the thumbnail in a white frame, the dashed empty mark, and a red round clear button on its corner.</summary>
    static Button Slot(RectTransform card, int index, Vector2 at)
    {
        var size = new Vector2(SLOT_WIDTH, SLOT_HEIGHT);
        var rt = UIFactory.CreateRect(SLOT_NAME + index, card, size);
        rt.anchoredPosition = at;
        // This tinted image takes the press for the whole slot; the thumbnail, frame and empty
        // mark above it ignore touches so that they do not block it.
        var hit = rt.sceneObject.AddComponent<Image>();
        hit.sprite = UISprites.roundedRect;
        hit.type = Image.Type.Sliced;
        hit.color = Palette.Lighter(Palette.lilac, 0.55f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.pressedScale = 0.96f;
        var thumbnail = UIFactory.Fill(UIFactory.CreateRect("Thumbnail", rt), 6).sceneObject.AddComponent<RawImage>();
        thumbnail.raycastTarget = false;
        var frame = UIFactory.Fill(UIFactory.CreateRect("Frame", rt)).sceneObject.AddComponent<Image>();
        frame.sprite = HomeArt.PhotoFrame;
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        // Named by Album's own constant, so the name is changed in one place.
        var empty = UIFactory.Fill(UIFactory.CreateRect(Album.EMPTY_MARK, rt), 4).sceneObject.AddComponent<Image>();
        empty.sprite = HomeArt.DashedFrame;
        empty.color = Palette.Darker(Palette.lilac, 0.1f);
        empty.raycastTarget = false;
        // Added last so that it lies above the slot's pictures and takes its own presses.
        var clear = UIFactory.CreateIconButton(CLEAR_NAME, rt, UIIcon.Close, Palette.roofRed, 96);
        UIFactory.Place((RectTransform)clear.transform, new Vector2(1, 1), new Vector2(28, 28), new Vector2(96, 96));
        return button;
    }

    static (SceneObject, RawImage, Button) Enlargement(RectTransform screen)
    {
        // A sibling of the card and made after it, so it covers the card and is not scaled by the
        // card's opening and closing clips.
        var rt = UIFactory.Fill(UIFactory.CreateRect(ENLARGEMENT_NAME, screen));
        var dim = rt.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.75f);
        var size = new Vector2(1344, 756);
        var picture = UIFactory.CreateRect("Picture", rt, size);
        var image = picture.sceneObject.AddComponent<RawImage>();
        image.raycastTarget = false;
        // The negative inset makes the frame reach 10 beyond the picture on all sides.
        var frame = UIFactory.Fill(UIFactory.CreateRect("Frame", picture), -10).sceneObject.AddComponent<Image>();
        frame.sprite = HomeArt.PhotoFrame;
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        var close = IconButton("CloseEnlargement", picture, UISprites.Get(UIIcon.Close), Palette.roofRed, BUTTON, new Vector2(1, 1), new Vector2(BUTTON / 3, BUTTON / 3));
        return (rt.sceneObject, image, close);
    }

    /// <summary>"Enabled" pops the card in; unset, it pops out and the screen goes inactive at the end (<see cref="Album.DisableItself"/>).</summary>
    static AnimatorController AlbumController()
    {
        var c = new AnimatorController("Album");
        c.AddParameter(Album.ENABLED_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var opening = sm.AddState("Opening", UIAnimations.PopIn("Opening", "Card"));
        var open = sm.AddState("Open", UIAnimations.ScaleClip("Open", "Card", 0.1f, (0, 1), (1, 1)));
        var closingClip = UIAnimations.PopOut("Closing", "Card");
        // Set at the end of the pop-out; any earlier and the screen would vanish before the card
        // had finished shrinking.
        closingClip.AddEvent(UIAnimations.POP_OUT_TIME, nameof(Album.DisableItself));
        var closing = sm.AddState("Closing", closingClip);
        var closed = sm.AddState("Closed", UIAnimations.ScaleClip("Closed", "Card", 0.1f, (0, 0), (1, 0)));
        // Opening is the start state, so the card pops in without a trigger. It gives way to
        // Closing while the bool is false, so "Enabled" has to be true as the screen opens.
        sm.defaultState = opening;
        UIAnimations.After(opening, open);
        UIAnimations.After(closing, closed);
        // Closing can start from Opening as well as Open, and the next line lets Opening start
        // from Closing, so a change of the bool halfway turns the card round.
        UIAnimations.WhileBool(Album.ENABLED_BOOL, false, closing, opening, open);
        UIAnimations.WhileBool(Album.ENABLED_BOOL, true, opening, closing, closed);
        return c;
    }
}
