using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;

namespace VexaWORKS;

/// <summary>
/// The small pop-up around the privacy policy: a try-again button that opens the policy once its
/// press animation has played, a close button, a background that closes it and a main panel that
/// swallows taps. It lives across scene loads until one of them closes it.
/// </summary>
public class PrivacyPolicyPopupController : Behaviour
{
    public const string BACKGROUND_NAME = "PrivacyPolicyPopupBackground";
    public const string MAIN_NAME = "PrivacyPolicyPopupMain";
    public const string BTN_CLOSE_NAME = "PrivacyPolicyPopupBtnClose";
    public const string BTN_TRY_AGAIN_NAME = "PrivacyPolicyPopupBtnTryAgain";

    public const string DEFAULT_MESSAGE = "The privacy policy could not be opened. Please check the internet connection and try again.";

    public SceneObject? background;
    public SceneObject? main;
    public SceneObject? btn_close;
    public SceneObject? btn_try_again;

    protected override void Start()
    {
        KeepAcrossLoads(sceneObject);
        background = Part(BACKGROUND_NAME);
        main = Part(MAIN_NAME);
        btn_close = Part(BTN_CLOSE_NAME);
        btn_try_again = Part(BTN_TRY_AGAIN_NAME);

        var onBackground = Callbacks(background);
        var onMain = Callbacks(main);
        var onClose = Callbacks(btn_close);
        var onTryAgain = Callbacks(btn_try_again);

        if (onBackground != null) onBackground.action_callback = ClosePopup;
        if (onMain != null) onMain.action_callback = null;
        if (onClose != null)
        {
            onClose.action_callback = () => PlayPress(onClose);
            onClose.anim_completed_callback = ClosePopup;
        }
        if (onTryAgain != null)
        {
            onTryAgain.action_callback = () => PlayPress(onTryAgain);
            onTryAgain.anim_completed_callback = () =>
            {
                PrivacyPolicyController.Show();
                ClosePopup();
            };
        }
    }

    /// <summary>A part of this pop-up by name (the pop-up's own first, then the scene's).</summary>
    SceneObject? Part(string name)
    {
        foreach (var t in sceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.sceneObject.name == name) return t.sceneObject;
        return SceneObject.Find(name);
    }

    static PrivacyPolicyCallbacks? Callbacks(SceneObject? part) => part != null ? part.AddComponent<PrivacyPolicyCallbacks>() : null;

    /// <summary>Plays the part's press animation and sound. A part without an animation to play completes at once,
    /// so its button still works.</summary>
    static void PlayPress(PrivacyPolicyCallbacks part)
    {
        var sound = part.GetComponent<AudioSource>();
        if (sound != null) sound.Play();
        var anim = part.anim;
        if (anim != null && anim.Play())
        {
            part.anim_prev_state = true;
            return;
        }
        if (part.anim_completed_callback != null) part.anim_completed_callback();
    }

    void ClosePopup()
    {
        if (this) Destroy(sceneObject);
    }

    /// <summary>
    /// Builds the pop-up under a canvas as a scene would author it: a dimmed background, the main card
    /// with the message, and the two buttons, each with its press animation and sound.
    /// </summary>
    public static PrivacyPolicyPopupController Create(Transform parent, string message = DEFAULT_MESSAGE)
    {
        var root = UIFactory.CreateRect("PrivacyPolicyPopup", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.sceneObject.SetActive(false);

        var background = UIFactory.CreateRect(BACKGROUND_NAME, root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Image>();
        background.color = new Color(0.17f, 0.18f, 0.26f, 0.5f);

        var card = UIFactory.CreateRect(MAIN_NAME, root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420, -220), new Vector2(420, 220));
        var cardImage = card.sceneObject.AddComponent<Image>();
        cardImage.sprite = UISprites.panel;
        cardImage.type = Image.Type.Sliced;
        cardImage.color = Palette.wall;

        var text = UIFactory.CreateRect("Message", card, Vector2.Zero, Vector2.One, new Vector2(50, 170), new Vector2(-50, -40)).sceneObject.AddComponent<Label>();
        text.text = message;
        text.fontSize = 38;
        text.color = Palette.text;
        text.alignment = TextAnchor.MiddleCenter;
        text.supportRichText = false;
        text.raycastTarget = false;

        PressButton(BTN_TRY_AGAIN_NAME, card, new Vector2(0.5f, 0), new Vector2(-260, 40), "Try again", Palette.grassDark, "C5");
        PressButton(BTN_CLOSE_NAME, card, new Vector2(0.5f, 0), new Vector2(20, 40), "Close", Palette.roofRed, "G4");

        var popup = root.sceneObject.AddComponent<PrivacyPolicyPopupController>();
        root.sceneObject.SetActive(true);
        return popup;
    }

    static void PressButton(string name, Transform parent, Vector2 anchor, Vector2 offset, string caption, Color colour, string note)
    {
        var rt = UIFactory.CreateRect(name, parent, anchor, anchor, offset, offset + new Vector2(240, 110));
        var face = UIFactory.AddButtonFace(rt, UISprites.roundedRect, colour).transform;
        UIFactory.AddButtonCaption(face, caption, 38, 2);

        // A short squash, as pressed buttons shrink a little.
        var clip = new AnimationClip(name + "Press");
        var squash = new AnimationCurve(new Keyframe(0f, 1f, 0, 0), new Keyframe(0.1f, 0.88f, 0, 0), new Keyframe(0.25f, 1f, 0, 0));
        clip.SetCurve("", typeof(Transform), "localScale.x", squash);
        clip.SetCurve("", typeof(Transform), "localScale.y", squash);
        var anim = rt.sceneObject.AddComponent<Engine.Animation.Animation>();
        anim.playAutomatically = false;
        anim.clip = clip;

        var sound = rt.sceneObject.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clip = AudioSynth.Tone(name + "Pop", AudioSynth.NoteFrequency(note), 0.12f, Waveform.Sine, null, 0.4f);
    }

}
