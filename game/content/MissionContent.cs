/*
 * Builds the mission interface and the quest arrow in code for each scene that has a HUD. Register
 * hooks two steps into those scenes: Build creates the manager, the three HUD parts and the arrow,
 * and a finishing step fills in the missions and settles the drawing order. Each builder hands its
 * widgets to the component that drives them and attaches an Animator whose controller is also made
 * here. The clips find their objects by path, so object names and clip paths must change together.
 * Parameter names come from the driving components' constants.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The mission chain in every scene with a HUD: the mission manager with its headline card (top
/// left, right of the pause button), the dialog box across the bottom, the completion screen and the
/// quest arrow. The dialog box and the completion screen sit in the HUD under the pause menu and the
/// scene-change cover. The chain itself is filled once the whole scene is built.
/// </summary>
public static class MissionContent
{
    public const string MANAGER_NAME = "MissionManager";
    public const string HEADLINE_NAME = "MissionHeadline";
    /// <summary>
    /// RaiseCards looks the dialog box and the completion screen up by these names after Build has
    /// made them, so creation and lookup must go on using the same constants.
    /// </summary>
    public const string DIALOG_NAME = "DialogBox";
    public const string COMPLETE_NAME = "MissionComplete";
    public const string ARROW_NAME = "QuestArrow";
    /// <summary>
    /// Serves as the card's object name and as the path in the completion clips; the two must match
    /// for the animator to reach the card.
    /// </summary>
    const string COMPLETE_CARD = "MissionCard";
    public const float CARD_WIDTH = 700, CARD_HEIGHT = 150, CARD_GAP = 24;
    public const float DIALOG_WIDTH = 1560, DIALOG_HEIGHT = 250;
    public const float DIALOG_BUTTON = 150;

    static readonly Color arrowPink = Palette.pink;

    /// <summary>
    /// Goes through the scene list once, so a scene must already be in it when this runs to get the
    /// mission interface.
    /// </summary>
    public static void Register()
    {
        foreach (var spec in ContentRegistry.scenes)
        {
            if (!spec.hasHud) continue;
            ContentRegistry.ExtendScene(spec.index, Build);
            // Targets are looked up by name among the scene's objects, so this waits until
            // everything is built; run earlier, it would miss objects that are added later and
            // leave their objectives without a target. Fill does nothing when no manager is found.
            ContentRegistry.FinishScene(spec.index, kit =>
            {
                MissionChain.Fill(EngineObject.FindObjectOfType<MissionManager>());
                RaiseCards(kit.hud!.transform);
            });
        }
        MissionGivers.Register();
    }

    static void Build(GameplaySceneKit kit)
    {
        var manager = new SceneObject(MANAGER_NAME).AddComponent<MissionManager>();
        var hud = kit.hud!.transform;
        // Under the pause menu and the cover, which come last in the HUD.
        var pause = hud.Find("PauseScreen");
        // Read before the three parts are created. Each insertion pushes the pause menu up by one:
        // from index 5 it ends at 8, with the headline, dialog and completion screen at 5, 6 and
        // 7. Without a pause menu the old child count is used, which leaves them last in the same
        // order.
        int under = pause != null ? pause.GetSiblingIndex() : hud.childCount;
        var headline = Headline(manager, hud);
        var dialog = DialogBox(hud);
        var complete = CompletionScreen(hud);
        headline.SetSiblingIndex(under);
        dialog.SetSiblingIndex(under + 1);
        complete.SetSiblingIndex(under + 2);
        Arrow();
    }

    /// <summary>
    /// Once the whole HUD is built, the dialog box and the completion card go up under the pause menu:
    /// over the screens built after them (the build toggle is a HUD button their dimmers must cover).
    /// </summary>
    static void RaiseCards(Transform hud)
    {
        var pause = hud.Find("PauseScreen");
        if (pause == null) return;
        // The order matters: the completion screen is moved second, so it ends directly under the
        // pause menu and over the dialog box.
        foreach (var name in new[] { DIALOG_NAME, COMPLETE_NAME })
        {
            var card = hud.Find(name);
            if (card == null) continue;
            // Last first, so the pause menu's index is read with the card already past it.
            card.SetAsLastSibling();
            // With the card at 3 and the pause menu at 5, moving the card to the end drops the
            // menu to 4; putting the card at 4 then pushes the menu back to 5. Using the 5 read
            // beforehand would have put the card over the menu.
            card.SetSiblingIndex(pause.GetSiblingIndex());
        }
    }

    // ---- the headline card ----

    static Transform Headline(MissionManager manager, Transform hud)
    {
        var card = UIFactory.CreateRect(HEADLINE_NAME, hud, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        float left = HudContent.MARGIN + HudContent.CORNER_BUTTON + CARD_GAP;
        // The vertical offset puts the card's middle level with the corner button's middle,
        // whatever the button's size: a button of 130 would raise the card's top edge by 10 above
        // the button's.
        UIFactory.Place(card, new Vector2(0, 1), new Vector2(left, -HudContent.MARGIN + (CARD_HEIGHT - HudContent.CORNER_BUTTON) / 2), card.sizeDelta);
        var panel = UIFactory.CreatePanel("HeadlinePanel", card, new Color(1, 1, 1, 0.94f), card.sizeDelta);
        UIFactory.Fill(panel.rectTransform!);
        panel.raycastTarget = false;

        const float portrait = 124;
        var face = UIFactory.CreateImage("GiverPortrait", card, UIIcon.Circle, new Vector2(portrait, portrait));
        UIFactory.Place(face.rectTransform!, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(portrait, portrait));
        face.raycastTarget = false;
        var ring = UIFactory.CreateImage("Ring", face.rectTransform!, UIIcon.Ring, new Vector2(portrait, portrait), Palette.coin);
        UIFactory.Fill(ring.rectTransform!);
        ring.raycastTarget = false;
        manager.m_missionGiverIcon = face;

        // The text starts at 158, after the portrait and its gaps. The title gets 518 of the
        // card's 700; the objective gets 432, which ends 10 short of the collection icon in the
        // bottom right corner.
        float textLeft = 14 + portrait + 20;
        var title = UIFactory.CreateLabel("MissionName", card, "", 40, TextAnchor.MiddleLeft, Palette.text);
        UIFactory.Place(title.rectTransform!, new Vector2(0, 1), new Vector2(textLeft, -18), new Vector2(CARD_WIDTH - textLeft - 24, 56));
        title.fontStyle = FontStyle.Bold;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        manager.m_missionHeadline = title;

        var objective = UIFactory.CreateLabel("Objective", card, "", 36, TextAnchor.MiddleLeft, Palette.Lighter(Palette.text, 0.25f));
        UIFactory.Place(objective.rectTransform!, new Vector2(0, 0), new Vector2(textLeft, 18), new Vector2(CARD_WIDTH - textLeft - 110, 56));
        objective.horizontalOverflow = HorizontalWrapMode.Overflow;
        manager.m_missionObjective = objective;

        var icon = UIFactory.CreateImage("CollectionIcon", card, UIIcon.WoodLog, new Vector2(80, 80));
        UIFactory.Place(icon.rectTransform!, new Vector2(1, 0), new Vector2(-20, 12), new Vector2(80, 80));
        icon.raycastTarget = false;
        icon.sceneObject.SetActive(false);
        manager.m_missionCollectionIcon = icon;

        var animator = card.sceneObject.AddComponent<Animator>();
        // The clips use an empty path, which means the animator's own object, so the animator has
        // to sit on the card that is being scaled.
        animator.runtimeAnimatorController = HeadlineController();
        manager.m_missionHeadlineBubble = animator;
        return card;
    }

    /// <summary>"Pop" pops the card in, "PopOff" out (it stays away), "Refresh" gives it a little bounce.</summary>
    static AnimatorController HeadlineController()
    {
        var c = new AnimatorController("MissionHeadline");
        foreach (var t in new[] { MissionManager.POP_TRIGGER, MissionManager.POP_OFF_TRIGGER, MissionManager.REFRESH_TRIGGER })
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        // Shown and Hidden are resting states whose clips hold one scale, 1 or 0, so the card
        // keeps its size between triggers. Pop and Refresh lead on to Shown and PopOff leads on to
        // Hidden. The bounce also ends at 1, so passing to Shown makes no jump.
        var sm = c.layers[0].stateMachine;
        var shown = sm.AddState("Shown", UIAnimations.ScaleClip("Shown", "", 0.1f, (0, 1), (1, 1)));
        var pop = sm.AddState("Pop", UIAnimations.PopIn("Pop", ""));
        var popOff = sm.AddState("PopOff", UIAnimations.PopOut("PopOff", ""));
        var hidden = sm.AddState("Hidden", UIAnimations.ScaleClip("Hidden", "", 0.1f, (0, 0), (1, 0)));
        var refresh = sm.AddState("Refresh", UIAnimations.ScaleClip("Refresh", "", 0.3f, (0, 1), (0.4f, 1.08f), (1, 1)));
        // The card starts out visible; no trigger is needed for its first appearance.
        sm.defaultState = shown;
        UIAnimations.OnTrigger(c, pop, MissionManager.POP_TRIGGER);
        UIAnimations.OnTrigger(c, popOff, MissionManager.POP_OFF_TRIGGER);
        UIAnimations.OnTrigger(c, refresh, MissionManager.REFRESH_TRIGGER);
        UIAnimations.After(pop, shown);
        UIAnimations.After(refresh, shown);
        UIAnimations.After(popOff, hidden);
        return c;
    }

    // ---- the dialog box ----

    static Transform DialogBox(Transform hud)
    {
        // The root spans the HUD and has no picture of its own. It carries DialogUI and the
        // animator, while only the bubble beneath it is scaled, so the root itself stays active
        // and at full size when the box is closed.
        var root = UIFactory.Fill(UIFactory.CreateRect(DIALOG_NAME, hud));
        var dialog = root.sceneObject.AddComponent<DialogUI>();

        // The name is also the path given to DialogController below; renaming one without the
        // other would leave the bubble at the zero scale set at the end.
        var bubble = UIFactory.CreateRect("Bubble", root, new Vector2(DIALOG_WIDTH, DIALOG_HEIGHT));
        UIFactory.Place(bubble, new Vector2(0.5f, 0), new Vector2(0, 40), bubble.sizeDelta);
        dialog.m_dialogBubble = bubble.sceneObject;
        var card = UIFactory.CreatePanel("DialogCard", bubble, Palette.wall, bubble.sizeDelta);
        UIFactory.Fill(card.rectTransform!);

        var pill = UIFactory.CreateImage("NamePlate", bubble, UIIcon.RoundedPanel, new Vector2(320, 84), Palette.pink);
        UIFactory.Place(pill.rectTransform!, new Vector2(0, 1), new Vector2(46, 52), new Vector2(320, 84));
        pill.raycastTarget = false;
        dialog.m_namePlaceholderImage = pill;
        var name = UIFactory.CreateLabel("Name", pill.rectTransform!, "", 46, TextAnchor.MiddleCenter, Palette.white);
        UIFactory.Fill(name.rectTransform!, 6);
        name.fontStyle = FontStyle.Bold;
        name.outlineWidth = 2;
        name.outlineColor = new Color(0, 0, 0, 0.25f);
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        dialog.m_characterNameText = name;

        var text = UIFactory.CreateLabel("Text", bubble, "", 50, TextAnchor.MiddleLeft, Palette.text);
        var trt = text.rectTransform!;
        trt.Stretch();
        trt.offsetMin = new Vector2(60, 30);
        // The right inset is 390: the accept and decline row takes 330, its margin 40, and 20
        // stays free. Deriving it from DIALOG_BUTTON keeps long lines clear of the buttons if
        // their size changes.
        trt.offsetMax = new Vector2(-(2 * DIALOG_BUTTON + 90), -40);
        dialog.m_dialogText = text;

        dialog.m_continueButton = UIFactory.CreateIconButton("ContinueButton", bubble, UIIcon.ArrowRight, Palette.roofBlue, DIALOG_BUTTON);
        UIFactory.Place((RectTransform)dialog.m_continueButton.transform, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(DIALOG_BUTTON, DIALOG_BUTTON));

        // The row holds two 150 buttons with 30 between them and has the same right edge as the
        // continue button. The two would overlap if shown together, so the row is switched off at
        // the end of its setup.
        var row = UIFactory.CreateRect("AcceptDecline", bubble, new Vector2(2 * DIALOG_BUTTON + 30, DIALOG_BUTTON));
        UIFactory.Place(row, new Vector2(1, 0.5f), new Vector2(-40, 0), row.sizeDelta);
        dialog.m_acceptDeclineCont = row.sceneObject;
        dialog.m_acceptButton = UIFactory.CreateIconButton("AcceptButton", row, UIIcon.Tick, Palette.grassDark, DIALOG_BUTTON);
        UIFactory.Place((RectTransform)dialog.m_acceptButton.transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(DIALOG_BUTTON, DIALOG_BUTTON));
        dialog.m_declineButton = UIFactory.CreateIconButton("DeclineButton", row, UIIcon.Close, Palette.roofRed, DIALOG_BUTTON);
        UIFactory.Place((RectTransform)dialog.m_declineButton.transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(DIALOG_BUTTON, DIALOG_BUTTON));
        // The ad badge: a small play card on the accept button's corner.
        var badge = UIFactory.CreateImage("AdIcon", dialog.m_acceptButton.transform, UIIcon.RoundedPanel, new Vector2(72, 56), Palette.lilac);
        UIFactory.Place(badge.rectTransform!, new Vector2(1, 1), new Vector2(14, 10), new Vector2(72, 56));
        badge.raycastTarget = false;
        var play = UIFactory.CreateImage("Play", badge.rectTransform!, UIIcon.Play, new Vector2(40, 40));
        play.raycastTarget = false;
        badge.sceneObject.SetActive(false);
        // The whole badge object is handed over, not just its image, so switching it takes the
        // play sign along.
        dialog.m_adAcceptIcon = badge.sceneObject;
        row.sceneObject.SetActive(false);

        var animator = root.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = DialogController("Bubble");
        dialog.m_animator = animator;
        // Matches the zero scale of the Disabled state, so the box cannot show at full size before
        // the animator first writes its pose.
        bubble.localScale = Vector3.Zero;
        return root;
    }

    /// <summary>"EnableUI" pops the box in and holds it; cleared, it pops out and rests in "Idle" (it starts in "Disabled").</summary>
    static AnimatorController DialogController(string path)
    {
        var c = new AnimatorController("DialogBox");
        c.AddParameter(DialogUI.ENABLE_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var disabled = sm.AddState(DialogUI.DISABLED_STATE, UIAnimations.ScaleClip(DialogUI.DISABLED_STATE, path, 0.1f, (0, 0), (1, 0)));
        var open = sm.AddState("Open", UIAnimations.PopIn("Open", path));
        var shown = sm.AddState("Shown", UIAnimations.ScaleClip("Shown", path, 0.1f, (0, 1), (1, 1)));
        var close = sm.AddState("Close", UIAnimations.PopOut("Close", path));
        // Idle and Disabled hold the same zero scale and differ only in their place in the graph:
        // no transition leads back to Disabled, while every finished close ends in Idle.
        var idle = sm.AddState(DialogUI.IDLE_STATE, UIAnimations.ScaleClip(DialogUI.IDLE_STATE, path, 0.1f, (0, 0), (1, 0)));
        sm.defaultState = disabled;
        // Including close lets a new dialog reopen the box in the middle of its closing, and
        // including open in the next line lets it close before it has fully opened. Without these
        // two, a change of the flag would wait for the running clip to end.
        foreach (var from in new[] { disabled, idle, close }) When(from, open, DialogUI.ENABLE_BOOL, true);
        foreach (var from in new[] { open, shown }) When(from, close, DialogUI.ENABLE_BOOL, false);
        UIAnimations.After(open, shown);
        UIAnimations.After(close, idle);
        return c;
    }

    // ---- the completion screen ----

    static Transform CompletionScreen(Transform hud)
    {
        var root = UIFactory.Fill(UIFactory.CreateRect(COMPLETE_NAME, hud));
        var dim = root.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.55f);
        var group = root.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        // The fade clips animate this component's value rather than the group directly, so it
        // needs the reference to the group and must sit on the animator's object, which the clips
        // address with an empty path.
        root.sceneObject.AddComponent<CanvasFade>().group = group;
        var screen = root.sceneObject.AddComponent<MissionCompleteUI>();

        var card = UIFactory.CreatePanel(COMPLETE_CARD, root, Palette.wall, new Vector2(760, 700));
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(760, 700));
        var burst = UIFactory.CreateRect("Burst", card.rectTransform!, new Vector2(310, 310));
        UIFactory.Place(burst, new Vector2(0.5f, 1), new Vector2(0, 40), burst.sizeDelta);
        // Centred on the card's top edge, under the star.
        burst.pivot = new Vector2(0.5f, 0.5f);
        // Changing the pivot shifts the rect, so the position is set again. The star is 200 high
        // with its top 130 above the card's edge, which puts its centre at 30 too; the burst
        // therefore turns about the star's centre.
        burst.anchoredPosition = new Vector2(0, 30);
        var rays = burst.sceneObject.AddComponent<Image>();
        rays.sprite = MissionArt.StarBurst;
        rays.raycastTarget = false;
        var star = UIFactory.CreateImage("Star", card.rectTransform!, UIIcon.Star, new Vector2(200, 200));
        UIFactory.Place(star.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, 130), new Vector2(200, 200));
        star.raycastTarget = false;

        var title = UIFactory.CreateLabel("MissionTitle", card.rectTransform!, "", 58, TextAnchor.MiddleCenter, Palette.text);
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(700, 80));
        title.fontStyle = FontStyle.Bold;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        screen.m_missionTitle = title;

        var frame = UIFactory.CreateImage("RewardFrame", card.rectTransform!, UIIcon.RoundedPanel, new Vector2(200, 200), Palette.wallWarm);
        UIFactory.Place(frame.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(200, 200));
        frame.raycastTarget = false;
        screen.m_rewardItemCont = frame;
        // The reward icon and the coin icon lie on the same spot, each 170 wide inside the 200
        // frame. Both are left active here, so which of them is seen is decided by the component
        // that receives them.
        var icon = UIFactory.CreateImage("RewardIcon", card.rectTransform!, UIIcon.Star, new Vector2(170, 170));
        UIFactory.Place(icon.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(170, 170));
        icon.raycastTarget = false;
        screen.m_rewardItemIcon = icon;
        var coin = UIFactory.CreateImage("CoinIcon", card.rectTransform!, UIIcon.Coin, new Vector2(170, 170));
        UIFactory.Place(coin.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(170, 170));
        coin.raycastTarget = false;
        screen.m_coinIconImage = coin;
        var reward = UIFactory.CreateLabel("RewardText", card.rectTransform!, "", 54, TextAnchor.MiddleCenter, Palette.text);
        UIFactory.Place(reward.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(600, 70));
        reward.fontStyle = FontStyle.Bold;
        reward.horizontalOverflow = HorizontalWrapMode.Overflow;
        screen.m_rewardItemText = reward;

        var go = UIFactory.CreateIconButton("MissionContinueButton", card.rectTransform!, UIIcon.ArrowRight, Palette.grassDark, 170);
        UIFactory.Place((RectTransform)go.transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(170, 170));
        // The click is connected here, although the button is also handed to the component; adding
        // the same listener there would run it twice for one click.
        go.onClick.AddListener(screen.SetAnimationInActive);
        screen.m_continueBtn = go;

        var animator = root.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = CompletionController(COMPLETE_CARD);
        // The card starts at the scale of the Hidden state, just as the group starts at alpha 0,
        // so nothing flashes up before the first animation update.
        card.rectTransform!.localScale = Vector3.Zero;
        return root;
    }

    /// <summary>"Pop" fades the screen in and pops the card, whose star burst then turns slowly; "PopOff" takes both away.</summary>
    static AnimatorController CompletionController(string card)
    {
        var c = new AnimatorController("MissionComplete");
        c.AddParameter(MissionCompleteUI.POP_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(MissionCompleteUI.POP_OFF_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // Each state joins a scale clip for the card with an alpha curve for the whole screen. The
        // end of each clip equals the start of the one that follows it, in scale and in alpha: Pop
        // ends at 1 and 1, which Shown holds.
        var hidden = sm.AddState("Hidden", Fade(UIAnimations.ScaleClip("Hidden", card, 0.1f, (0, 0), (1, 0)), 0, 0));
        var pop = sm.AddState("Pop", Fade(UIAnimations.PopIn("Pop", card), 0, 1));
        var shownClip = Fade(UIAnimations.ScaleClip("Shown", card, 12f, (0, 1), (1, 1)), 1, 1);
        shownClip.wrapMode = WrapMode.Loop;
        // One full turn in the clip's 12 seconds is 30 degrees a second. The turn ends where it
        // began, so the loop has no visible seam; the curve's end time and the clip's length must
        // be changed together.
        shownClip.SetCurve(card + "/Burst", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0, 0, 12f, -360));
        var shown = sm.AddState("Shown", shownClip);
        var popOff = sm.AddState("PopOff", Fade(UIAnimations.PopOut("PopOff", card), 1, 0));
        sm.defaultState = hidden;
        UIAnimations.OnTrigger(c, pop, MissionCompleteUI.POP_TRIGGER);
        UIAnimations.OnTrigger(c, popOff, MissionCompleteUI.POP_OFF_TRIGGER);
        UIAnimations.After(pop, shown);
        UIAnimations.After(popOff, hidden);
        return c;
    }

    /// <summary>
    /// Adds the curve to the clip it is given and returns that same clip, which allows the nested
    /// calls above. The curve spans clip.length, so the scale clip has to be complete before it
    /// comes here.
    /// </summary>
    static AnimationClip Fade(AnimationClip clip, float from, float to)
    {
        clip.SetCurve("", typeof(CanvasFade), CanvasFade.ALPHA, AnimationCurve.Linear(0, from, clip.length, to));
        return clip;
    }

    // ---- the quest arrow ----

    /// <summary>
    /// The holder, and under it the model (the animator's object) 1.75 ahead: a flat pink arrow with
    /// a white rim, a shaft and a broad head pointing along +z. "Enabled" pops it in and out,
    /// "Vertical" bobs it toward what it points at.
    /// </summary>
    static void Arrow()
    {
        int layer = LayerMask.NameToLayer("Ignore Raycast");
        var holder = new SceneObject(ARROW_NAME) { layer = layer };
        holder.transform.position = new Vector3(0, QuestArrow.HOLDER_HEIGHT, 0);
        var arrow = holder.AddComponent<QuestArrow>();
        var model = new SceneObject("Arrow") { layer = layer };
        model.transform.SetParent(holder.transform, false);
        model.transform.localPosition = new Vector3(0, 0, QuestArrow.ARROW_OFFSET_FORWARD);
        // Visual and Bob are separate objects because two animator layers drive them at the same
        // time: one scales Visual, the other moves Bob along z. Their names and nesting form the
        // clip paths "Visual" and "Visual/Bob".
        var visual = new SceneObject("Visual") { layer = layer };
        visual.transform.SetParent(model.transform, false);
        visual.transform.localScale = Vector3.Zero;
        var bob = new SceneObject("Bob") { layer = layer };
        bob.transform.SetParent(visual.transform, false);
        // Flat, like an arrow painted on the ground: a solid head (a cone or a box) seen end-on from the
        // follow camera reads as a disc, a parasol over the player. The outlines lie in the model's x-z
        // plane, the tip at +z; upright, the flat face turns to the camera.
        var head = new[] { new Vector2(0, ARROW_TIP), new Vector2(-ARROW_HEAD_HALF, 0), new Vector2(ARROW_HEAD_HALF, 0) };
        // The shaft reaches up to 0.05 while the head begins at 0, so the two overlap and leave no
        // gap at the joint.
        var shaft = new[] { new Vector2(-ARROW_SHAFT_HALF, ARROW_TAIL), new Vector2(ARROW_SHAFT_HALF, ARROW_TAIL), new Vector2(ARROW_SHAFT_HALF, 0.05f), new Vector2(-ARROW_SHAFT_HALF, 0.05f) };
        var flat = Mathx.Euler(90, 0, 0);
        var arrowModel = new ModelBuilder();
        foreach (var part in new[] { head, shaft })
        {
            // The pink outline grows by 0.06 and the white one by 0.12, so the tip at 0.75 ends at
            // 0.81 in pink and 0.87 in white. At half the thickness, the white also stays buried
            // in the pink where head and shaft overlap.
            arrowModel.Add(PartShapes.Slab(RoundedOutline(part, ARROW_ROUNDING), ARROW_THICKNESS), arrowPink, Vector3.Zero, rotation: flat, variation: 0f);
            // The rim, thinner and inside the pink, shows round its edge from above and from below alike.
            arrowModel.Add(PartShapes.Slab(RoundedOutline(part, ARROW_ROUNDING + ARROW_RIM), ARROW_THICKNESS * 0.5f), Palette.white,
                Vector3.Zero, rotation: flat, variation: 0f);
        }
        arrowModel.Build("Mesh", bob.transform);
        // Runs after the mesh is built, since the objects the model builder adds under Bob would
        // otherwise not be given the holder's layer.
        foreach (var t in bob.GetComponentsInChildren<Transform>(true)) t.sceneObject.layer = layer;
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = ArrowController();
        arrow.m_arrowAnimator = animator;
    }

    /// <summary>
    /// Lengths in the model's own space, before the outlines are rounded; the rounding and the rim
    /// add to every side, so the finished arrow is larger than these figures.
    /// </summary>
    const float ARROW_TIP = 0.75f, ARROW_HEAD_HALF = 0.42f, ARROW_TAIL = -0.75f, ARROW_SHAFT_HALF = 0.13f;
    const float ARROW_THICKNESS = 0.08f, ARROW_ROUNDING = 0.06f, ARROW_RIM = 0.06f;

    /// <summary>A convex outline grown by <paramref name="radius"/> all round, its corners rounded.</summary>
    static Vector2[] RoundedOutline(Vector2[] corners, float radius, int steps = 4)
    {
        // The mean of the corners lies inside a convex outline, which lets Outward tell the outer
        // side whether the corners run clockwise or not. Each corner becomes an arc of steps + 1
        // points: the head's 3 corners give 15 points and the shaft's 4 give 20. The straight
        // edges arise between the arcs. steps must be at least 1, because the arc divides by it.
        var centre = Vector2.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        var points = new List<Vector2>();
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[i];
            // Adding the length before subtracting 1 keeps the index from going negative: for
            // corner 0 of 3 it gives 2, the last corner.
            var before = Outward(corners[(i + corners.Length - 1) % corners.Length], p, centre);
            var after = Outward(p, corners[(i + 1) % corners.Length], centre);
            float from = MathF.Atan2(before.Y, before.X), to = MathF.Atan2(after.Y, after.X);
            // Atan2 jumps from 180 to -180 degrees, so the plain difference can go the long way
            // round. From 170 to -170 it is -340, which the correction turns into 20, and the arc
            // stays on the outside of the corner.
            float turn = to - from;
            if (turn > MathF.PI) turn -= 2 * MathF.PI;
            if (turn < -MathF.PI) turn += 2 * MathF.PI;
            for (int k = 0; k <= steps; k++)
            {
                float a = from + turn * k / steps;
                points.Add(p + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
        return points.ToArray();
    }

    // The unit normal of the edge a-b on the side away from the centre.
    static Vector2 Outward(Vector2 a, Vector2 b, Vector2 centre)
    {
        // The two points must differ, or the edge has no direction to normalise. For the shaft's
        // tail edge, e is (1, 0) and n is (0, -1); the edge's middle lies 0.4 below the centre, so
        // the dot product is positive and n is kept. Run the other way, the edge would give (0,
        // 1), which is then flipped.
        var e = Vector2.Normalize(b - a);
        var n = new Vector2(e.Y, -e.X);
        return Vector2.Dot(n, (a + b) / 2 - centre) < 0 ? -n : n;
    }

    static AnimatorController ArrowController()
    {
        var c = new AnimatorController("QuestArrow");
        c.AddParameter(QuestArrow.ENABLED_BOOL, AnimatorControllerParameterType.Bool);
        c.AddParameter(QuestArrow.VERTICAL_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var hidden = sm.AddState("Hidden", UIAnimations.ScaleClip("Hidden", "Visual", 0.1f, (0, 0), (1, 0)));
        var show = sm.AddState("Show", UIAnimations.PopIn("Show", "Visual"));
        var shown = sm.AddState("Shown", UIAnimations.ScaleClip("Shown", "Visual", 0.1f, (0, 1), (1, 1)));
        var hide = sm.AddState("Hide", UIAnimations.PopOut("Hide", "Visual"));
        sm.defaultState = hidden;
        // As with the dialog box, showing may interrupt hiding and the reverse, so the arrow
        // follows quick changes of the flag without finishing the running clip first.
        foreach (var from in new[] { hidden, hide }) When(from, show, QuestArrow.ENABLED_BOOL, true);
        foreach (var from in new[] { show, shown }) When(from, hide, QuestArrow.ENABLED_BOOL, false);
        UIAnimations.After(show, shown);
        UIAnimations.After(hide, hidden);

        // A second layer lets the bobbing switch on and off independently of showing and hiding.
        // The layers do not compete, because this one writes Bob's position and the first writes
        // Visual's scale.
        var bobLayer = c.AddLayer("Bob").stateMachine;
        // A reach of 0 still writes a position of 0, which brings the arrow back to its resting
        // place when the bobbing stops.
        var still = bobLayer.AddState("Still", Bob("Still", 0));
        var bobbing = bobLayer.AddState("Bob", Bob("Bob", 0.22f));
        bobLayer.defaultState = still;
        When(still, bobbing, QuestArrow.VERTICAL_BOOL, true);
        When(bobbing, still, QuestArrow.VERTICAL_BOOL, false);
        return c;
    }

    /// <summary>Along the arrow's own axis: toward what it points at and back.</summary>
    static AnimationClip Bob(string name, float reach)
    {
        // The arrow starts reach behind its resting place, arrives there at 0.4 seconds and is
        // back at 0.8. With a reach of 0.22 it moves between -0.22 and 0, and the equal first and
        // last keys let the loop join smoothly.
        const float length = 0.8f;
        var clip = new AnimationClip(name) { length = length, wrapMode = WrapMode.Loop };
        clip.SetCurve("Visual/Bob", typeof(Transform), "localPosition.z",
            new AnimationCurve(new Keyframe(0, -reach), new Keyframe(length / 2, 0), new Keyframe(length, -reach)));
        return clip;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> at once when the bool <paramref name="flag"/> is <paramref name="value"/>.</summary>
    static void When(AnimatorState from, AnimatorState to, string flag, bool value)
    {
        var t = from.AddTransition(to);
        t.duration = 0;
        // If passes when the flag is true and IfNot when it is false; the 0 is a threshold, which
        // plays no part for a bool.
        t.AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0, flag);
    }
}
