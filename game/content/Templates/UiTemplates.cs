/*
 * Builds interface pieces in code: a rewarded pop-up, a request bubble, a minigame menu, a tennis
 * panel and a fishing prompt. Register files their builders with ContentRegistry, and a builder
 * returns the root of a finished hierarchy. Root and Dim give the full-screen pieces their
 * stretched rectangle and dark backdrop, and the animated ones get controllers assembled here or
 * by UIAnimations. Child names and child order act as the interface to the code that uses these
 * pieces, and animation paths rely on the names as well, so neither can be changed in one place
 * alone.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The interface pieces other Parts create from packed templates, laid out with the parts those Parts
/// read by name: the rewarded pop-up, a character's request bubble, the minigame menu, the tennis
/// panel and the fishing prompt. Each is made under the HUD (or over a character) when it is needed.
/// </summary>
public static class UiTemplates
{
    public const string LIVES_POPUP = "UI/LivesPopUp";
    public const string REQUEST_BUBBLE = "UI/NPCRequestBubble";
    public const string MINIGAME_SCREEN = "MiniGameScreen";
    public const string TENNIS_PANEL = "UI/TennisPanel";
    public const string FISHING_POPUP = "FishingPopUp";
    /// <summary>
    /// Names the trigger, the state and the clip of the pop-out, so they change together.
    /// </summary>
    public const string POP_OFF_TRIGGER = "PopOff";
    /// <summary>
    /// Name of the event the pop-out clip raises; whatever removes the pop-up must answer to
    /// exactly this name.
    /// </summary>
    public const string DESTROY_EVENT = "DestroyPopUp";
    public const string ENABLED_BOOL = "Enabled";

    /// <summary>The menu's minigames in order: the race is reached through the car showroom (17).</summary>
    public static readonly (string name, SceneList.SCENE_INDEX scene, Func<Sprite> icon, Color colour)[] minigames =
    {
        ("Runner", SceneList.SCENE_INDEX.RUNNER_MINIGAME, () => MinigameArt.Shoe, Palette.roofOrange),
        ("Tennis", SceneList.SCENE_INDEX.TENNIS_MINIGAME, () => MinigameArt.Racket, Palette.grassDark),
        ("Boxes", SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME, () => MinigameArt.GiftBox, Palette.lilac),
        ("Race", SceneList.SCENE_INDEX.CAR_SELECTION, () => UISprites.Get(UIIcon.Car), Palette.roofRed),
    };

    /// <summary>
    /// Only the builders are passed on, so no interface object or sprite is created by this call.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.AddTemplate(LIVES_POPUP, LivesPopUp);
        ContentRegistry.AddTemplate(REQUEST_BUBBLE, RequestBubble);
        ContentRegistry.AddTemplate(MINIGAME_SCREEN, MinigameScreen);
        ContentRegistry.AddTemplate(TENNIS_PANEL, TennisPanel);
        ContentRegistry.AddTemplate(FISHING_POPUP, FishingPopUp);
    }

    /// <summary>
    /// Makes a rectangle stretched over its parent. RectTransform has to be requested in the
    /// constructor, since the cast on the next line would throw on a plain Transform.
    /// </summary>
    internal static RectTransform Root(string name)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        UIFactory.Fill(rt);
        return rt;
    }

    /// <summary>
    /// Puts the translucent image on the given object itself, not on a new child, so it is drawn
    /// behind the children and does not shift their order.
    /// </summary>
    internal static Image Dim(RectTransform root)
    {
        var dim = root.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.45f);
        return dim;
    }

    /// <summary>
    /// The rewarded pop-up: a dimmed backdrop (the root's image), then its first child, the window card
    /// with "Title", "Message", the resource picture "Resource" and its amount "Count", and the "Accept"
    /// and "Decline" buttons. It pops in when made; "PopOff" pops it out and ends in "DestroyPopUp".
    /// </summary>
    static SceneObject LivesPopUp()
    {
        var root = Root("LivesPopUp");
        Dim(root);
        // Dim added a component and no child, so this card is still child 0 of the root. Anything
        // new under the root must be created after it.
        var card = UIFactory.CreatePanel("Window", root, Palette.wall, new Vector2(820, 560));
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(820, 560));
        // Title, Message and Count start with empty text and Resource shows a coin, so the opener
        // has to fill in whatever it wants to show.
        var title = UIFactory.CreateLabel("Title", card.transform, "", 60, TextAnchor.MiddleCenter, Palette.text, new Vector2(760, 90));
        title.fontStyle = FontStyle.Bold;
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(760, 90));
        var message = UIFactory.CreateLabel("Message", card.transform, "", 44, TextAnchor.MiddleCenter, Palette.text, new Vector2(740, 80));
        UIFactory.Place(message.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(740, 80));
        var picture = UIFactory.CreateImage("Resource", card.transform, UIIcon.Coin, new Vector2(130, 130));
        UIFactory.Place(picture.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-70, 10), new Vector2(130, 130));
        // Left-aligned, so a short or long number begins right beside the picture, whose right
        // edge is at -5 from the centre.
        var count = UIFactory.CreateLabel("Count", card.transform, "", 72, TextAnchor.MiddleLeft, Palette.text, new Vector2(220, 110));
        count.fontStyle = FontStyle.Bold;
        UIFactory.Place(count.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(100, 10), new Vector2(220, 110));
        // The two buttons mirror each other at -120 and 120, which leaves 90 units between their
        // 150 wide faces. This method attaches no click listener to either.
        var accept = UIFactory.CreateIconButton("Accept", card.transform, UIIcon.Play, Palette.grassDark, 150);
        UIFactory.Place((RectTransform)accept.transform, new Vector2(0.5f, 0), new Vector2(-120, 40), new Vector2(150, 150));
        var decline = UIFactory.CreateIconButton("Decline", card.transform, UIIcon.Close, Palette.roofRed, 150);
        UIFactory.Place((RectTransform)decline.transform, new Vector2(0.5f, 0), new Vector2(120, 40), new Vector2(150, 150));

        var c = new AnimatorController("LivesPopUp");
        c.AddParameter(POP_OFF_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var show = sm.AddState("PopIn", UIAnimations.PopIn("PopIn", "Window"));
        var off = UIAnimations.PopOut(POP_OFF_TRIGGER, "Window");
        // Placed at the pop-out time rather than at the start, so the window is seen closing
        // before the pop-up is told to go.
        off.AddEvent(UIAnimations.POP_OUT_TIME, DESTROY_EVENT);
        var hide = sm.AddState(POP_OFF_TRIGGER, off);
        // As the default state, PopIn plays as soon as the pop-up becomes active, without a
        // trigger.
        sm.defaultState = show;
        // Without this, a second PopOff during the closing animation would restart the clip and
        // put off its closing event.
        UIAnimations.OnTrigger(c, hide, POP_OFF_TRIGGER).canTransitionToSelf = false;
        root.sceneObject.AddComponent<Animator>().runtimeAnimatorController = c;
        return root.sceneObject;
    }

    /// <summary>A speech bubble over a character's head (a small world-space card); its first child "Icon" shows the food asked for.</summary>
    static SceneObject RequestBubble()
    {
        var canvas = UIFactory.CreateCanvas("NPCRequestBubble");
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        // At the scale of 0.008 below, 140 canvas units make a bubble 1.12 world units across.
        rt.sizeDelta = new Vector2(140, 140);
        canvas.transform.localScale = new Vector3(0.008f);
        // The round background sits on the canvas object itself, which leaves child 0 free for the
        // icon.
        var bubble = canvas.sceneObject.AddComponent<Image>();
        bubble.sprite = UISprites.Get(UIIcon.Circle);
        bubble.color = Palette.white;
        // Must be created before the tail, because readers take the food picture from the first
        // child.
        var icon = UIFactory.CreateImage("Icon", canvas.transform, UIIcon.Heart, new Vector2(96, 96));
        UIFactory.Place(icon.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var tail = UIFactory.CreateImage("Tail", canvas.transform, UIIcon.ArrowDown, new Vector2(60, 60), Palette.white);
        UIFactory.Place(tail.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, -36), new Vector2(60, 60));
        return canvas.sceneObject;
    }

    /// <summary>
    /// The minigame menu: a dimmed backdrop ("Backdrop") holding a rounded card ("Panel") with its close button ("Close")
    /// and one big round button a minigame under "Buttons", each with its picture ("Icon") and a lock
    /// badge ("Lock", "play" shakes it); the root's "Enabled" pops the card in and out.
    /// </summary>
    static SceneObject MinigameScreen()
    {
        var root = Root("MiniGameScreen");
        // The backdrop carries the card, so the hidden menu (scaled to nothing) catches no taps.
        var backdrop = UIFactory.Fill(UIFactory.CreateRect("Backdrop", root));
        Dim(backdrop);
        var card = UIFactory.CreatePanel("Panel", backdrop, Palette.wall, new Vector2(1300, 560));
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300, 560));
        var title = UIFactory.CreateLabel("Title", card.transform, "<b>Games</b>", 72, TextAnchor.MiddleCenter, Palette.text, new Vector2(800, 100));
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(800, 100));
        var close = UIFactory.CreateIconButton("Close", card.transform, UIIcon.Close, Palette.roofRed, 112);
        UIFactory.Place((RectTransform)close.transform, new Vector2(1, 1), new Vector2(30, 30), new Vector2(112, 112));
        var row = UIFactory.CreateRect("Buttons", card.transform, new Vector2(1200, 340));
        UIFactory.Place(row, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1200, 340));
        // Created before the loop, because the entries made there keep a reference to it and are
        // added to its list.
        var ui = root.sceneObject.AddComponent<MinigamesUI>();
        root.sceneObject.AddComponent<CanvasGroup>();
        ui.m_toggleOff = close;
        const float size = 250;
        for (int i = 0; i < minigames.Length; i++)
        {
            var (name, scene, icon, colour) = minigames[i];
            var button = UIFactory.CreateIconButton(name, row, UIIcon.Circle, colour, size);
            // Columns start at 35, 330, 625 and 920. With 250 wide buttons the last ends at 1170,
            // inside the 1200 wide row; a fifth entry would start at 1215, so it needs a wider row
            // or smaller steps.
            UIFactory.Place((RectTransform)button.transform, new Vector2(0, 1), new Vector2(35 + i * 295, 0), new Vector2(size, size));
            // Reuses the image that CreateIconButton made instead of adding another. The path
            // follows that button's inner layout, and if it no longer matches, this line throws
            // while the menu is being built.
            var picture = button.transform.Find("Face/Icon")!.sceneObject.GetComponent<Image>()!;
            picture.color = Palette.white;
            UIFactory.Place(picture.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
            // A sibling of the button, not its child, lined up with it by the same horizontal
            // offset. The captions all share the name "Name", so a search by name under the row
            // cannot tell them apart.
            var caption = UIFactory.CreateLabel("Name", row, "<b>" + name + "</b>", 40, TextAnchor.MiddleCenter, Palette.Darker(colour, 0.2f), new Vector2(250, 60));
            UIFactory.Place(caption.rectTransform!, new Vector2(0, 0), new Vector2(35 + i * 295, 0), new Vector2(250, 60));
            // A child of the button, so it moves with it. Hiding this one object hides the padlock
            // too.
            var badge = UIFactory.CreateImage("Lock", button.transform, UIIcon.Circle, new Vector2(110, 110), Palette.text);
            UIFactory.Place(badge.rectTransform!, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(110, 110));
            var padlock = UIFactory.CreateImage("Padlock", badge.transform, UIIcon.Lock, new Vector2(70, 70), Palette.coin);
            UIFactory.Place(padlock.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
            // The animator sits on the badge but its path names the padlock, so the lock shakes
            // while the dark disc behind it stays still.
            var lockAnimator = badge.sceneObject.AddComponent<Animator>();
            lockAnimator.runtimeAnimatorController = Wiggle("Padlock");
            var entry = button.sceneObject.AddComponent<MinigameButton>();
            entry.goto_scene = scene;
            // The table holds functions, so the picture is fetched only here, when the menu is
            // built, and not when the class is initialised.
            entry.icon_image = icon();
            entry.lock_obj = badge.sceneObject;
            entry.lock_animator = lockAnimator;
            entry.game_icon = picture;
            entry.game_button = button;
            entry.minigames_ui = ui;
            button.onClick.AddListener(entry.ClickButton);
            // Despite its name, the list receives all the minigames, in the order of the table
            // above.
            ui.m_tennisMinigames.Add(entry);
        }
        var animator = root.sceneObject.AddComponent<Animator>();
        // The path has to match the "Backdrop" child: the animation works on that object, so
        // dimmer and card appear and vanish together while the root itself stays as it is.
        animator.runtimeAnimatorController = UIAnimations.EnabledPanel("MiniGameScreen", "Backdrop", ENABLED_BOOL);
        ui.m_animator = animator;
        return root.sceneObject;
    }

    /// <summary>A lock at rest that wiggles on "play".</summary>
    static AnimatorController Wiggle(string path)
    {
        var c = new AnimatorController("Lock");
        c.AddParameter("play", AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Idle", new ClipBuilder("Idle", 0.1f, false).Pose(path, 'z', (0, 0), (1, 0)));
        // Key times are fractions of half a second: 18 degrees at 0.1 s, -14 at 0.225 s, 8 at 0.35
        // s, then back to the 0 that Idle holds, so the return is smooth.
        var play = sm.AddState("play", new ClipBuilder("play", 0.5f, false).Pose(path, 'z', (0, 0), (0.2f, 18), (0.45f, -14), (0.7f, 8), (1, 0)));
        sm.defaultState = rest;
        UIAnimations.OnTrigger(c, play, "play");
        // Returns to rest by itself, so the next "play" starts from the idle lock.
        UIAnimations.After(play, rest);
        return c;
    }

    /// <summary>The tennis match's labels: the point's result ("RoundState"), the match's ("GameWon"), and the opening hint ("Tutorial").</summary>
    static SceneObject TennisPanel()
    {
        // Gets no Dim, unlike the pop-up and the menu, so the match stays clearly visible behind
        // the labels.
        var root = Root("TennisPanel");
        var round = UIFactory.CreateLabel("RoundState", root, "", 110, TextAnchor.MiddleCenter, Palette.white, new Vector2(1200, 160));
        round.fontStyle = FontStyle.Bold;
        round.outlineWidth = 6;
        round.outlineColor = Palette.roofBlue;
        // Raised by 220, this label covers heights 140 to 300 above the centre, clear of GameWon,
        // which covers -100 to 100. Both can therefore show at once.
        UIFactory.Place(round.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(1200, 160));
        var won = UIFactory.CreateLabel("GameWon", root, "", 140, TextAnchor.MiddleCenter, Palette.coin, new Vector2(1400, 200));
        won.fontStyle = FontStyle.Bold;
        won.outlineWidth = 7;
        won.outlineColor = Palette.Darker(Palette.coin, 0.45f);
        UIFactory.Place(won.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 200));
        var hint = UIFactory.CreatePanel("Tutorial", root, Palette.wall, new Vector2(760, 150));
        UIFactory.Place(hint.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(760, 150));
        var hand = UIFactory.CreateImage("Hand", hint.transform, UIIcon.Hand, new Vector2(110, 110), Palette.roofBlue);
        UIFactory.Place(hand.rectTransform!, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(110, 110));
        // The text box is 580 wide and ends 30 from the right edge, so it starts at 150 in the 760
        // wide panel, just past the hand, which ends at 140. A longer hint needs a wider panel.
        var text = UIFactory.CreateLabel("Text", hint.transform, "Move to the ring!", 46, TextAnchor.MiddleCenter, Palette.text, new Vector2(580, 120));
        UIFactory.Place(text.rectTransform!, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(580, 120));
        var ui = root.sceneObject.AddComponent<TennisUI>();
        ui.m_roundStateText = round;
        ui.m_gameWonText = won;
        // Passed as the whole object, so switching it off removes panel, hand and text together.
        // It starts active, while the two result labels start empty.
        ui.m_tennisTutorial = hint.sceneObject;
        return root.sceneObject;
    }

    /// <summary>The controller's prompt beside a fish: a round badge showing the button to press ("Y") over the word "Fish!".</summary>
    static SceneObject FishingPopUp()
    {
        // Does not use Root, which would stretch it over its parent; this badge keeps a fixed size
        // of 120 by 120.
        var o = new SceneObject("FishingPopUp", typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = new Vector2(120, 120);
        var ring = o.AddComponent<Image>();
        ring.sprite = UISprites.Get(UIIcon.Circle);
        ring.color = Palette.Darker(Palette.coin, 0.3f);
        // 104 inside 120 leaves an even rim of 8 units, where the darker ring shows through.
        var face = UIFactory.CreateImage("Face", rt, UIIcon.Circle, new Vector2(104, 104), Palette.coin);
        UIFactory.Place(face.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        var letter = UIFactory.CreateLabel("Button", face.transform, "<b>Y</b>", 64, TextAnchor.MiddleCenter, Palette.white, new Vector2(100, 100));
        letter.outlineWidth = 3;
        letter.outlineColor = new Color(0, 0, 0, 0.3f);
        UIFactory.Place(letter.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Anchored to the badge's bottom edge and lowered by 62, so the word hangs under the
        // circle without covering the letter.
        var tag = UIFactory.CreatePanel("Tag", rt, Palette.wall, new Vector2(170, 70));
        UIFactory.Place(tag.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, -62), new Vector2(170, 70));
        var word = UIFactory.CreateLabel("Text", tag.transform, "<b>" + FISHING_PROMPT + "</b>", 44, TextAnchor.MiddleCenter, Palette.text, new Vector2(160, 64));
        UIFactory.Place(word.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 64));
        return o;
    }

    /// <summary>
    /// Plain text without markup: the bold tags are added where the label is made.
    /// </summary>
    public const string FISHING_PROMPT = "Fish!";
}
