using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The first-person photo view of a gameplay scene. While it is on, the follow camera is off and a
/// photo camera riding on the player shows the world: dragging (or the stick) turns the player and
/// pitches the camera, the slider (or the d-pad) zooms, the view switches between ahead and back at
/// the character, and a capture renders the view at 70 % of the screen into a JPEG in the album's
/// first free slot. Reached through <see cref="itself"/>.
/// </summary>
public class PhotoMode : Behaviour
{
    public enum PHOTO_MODE_STATE { DISABLED = 0, ENABLED = 1, ALBUM = 2 }
    public enum CLICK_STATE { IDLE = 0, CLICKED = 1 }

    public const float MIN_ZOOM = 15;
    public const float MAX_ZOOM = 60;
    public const float SENSITIVITY_X = 300;
    public const float SENSITIVITY_Y = 50;
    public const float SENSITIVITY_X_JOYSTICK = 50;
    public const float SENSITIVITY_Y_JOYSTICK = 50;
    public const float MAX_Y_ANGLE = 15;
    public const float MIN_Y_ANGLE = -15;

    /// <summary>A photo's size as a share of the screen's.</summary>
    public const float PHOTO_SCALE = 0.7f;
    /// <summary>An easing of the zoom runs this many times a second (1/3 s).</summary>
    public const float ZOOM_EASE_SPEED = 3f;
    /// <summary>The zoom sound stops this long after the last zoom change.</summary>
    public const float ZOOM_SOUND_TAIL = 0.1f;
    public const string SNAP_TRIGGER = "Snap";
    public const string PLAYER_LAYER = "Player";
    public const string DPAD_AXIS = "JoystickDPADVertical";
    public const int SWITCH_BUTTON = 0, CAPTURE_BUTTON = 1, LEAVE_BUTTON = 2, ALBUM_BUTTON = 3;
    public const string SAVE_FAILED_TEXT = "Oh no! The photo could not be saved.";
    public const string PART_SUFFIX = ".part";

    public static PhotoMode? itself;

    /// <summary>The photo camera: the template until the object starts, then its copy on the player.</summary>
    public Camera? m_fpvCamera;
    public Button? m_captureButton;
    public Button? m_toggleButton;
    public Button? m_closeButton;
    public Button? m_switchCamera;
    public SceneObject? m_panel;
    public RawImage? m_photoTakenImage;
    public Animator? m_blitzAnimator;
    public Slider? m_zoomSlider;
    /// <summary>The notice that a photo could not be written, and its OK.</summary>
    public SceneObject? m_saveFailed;
    public Button? m_saveFailedAccept;
    public RenderTexture? m_renderTexture;

    public PHOTO_MODE_STATE state;
    public CLICK_STATE clickState;
    public float zoomTarget;
    public float deltaZoom;
    public float deltaTimeZoom;
    /// <summary>(camera pitch, player yaw) when the pointer went down.</summary>
    public Vector2 currentEulerXY;
    /// <summary>The pointer then, as (y ÷ screen height, x ÷ screen width).</summary>
    public Vector2 startPosDeltaMousePos;
    /// <summary>The look delta (pitch, yaw) in degrees.</summary>
    public Vector2 inputDelta;
    public float currentXAngle;
    public int photoResX, photoResY;
    public Vector3 backCameraLocalPos, frontCameraLocalPos;
    public SoundEffects? sound_effects;
    public bool zoom_sound_playing;
    public float zoom_sound_time;

    Analog? stick;

    protected override void Awake()
    {
        itself = this;
        state = PHOTO_MODE_STATE.DISABLED;
        frontCameraLocalPos = new Vector3(0, 0.8f, 2);
        backCameraLocalPos = new Vector3(0, 1, 0);
        if (m_fpvCamera != null) m_fpvCamera.transform.localPosition = backCameraLocalPos;

        if (m_toggleButton != null) m_toggleButton.onClick.AddListener(() =>
        {
            SetPhotoModeActive(true);
            if (m_toggleButton != null) EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, m_toggleButton.transform, null));
        });
        if (m_captureButton != null) m_captureButton.onClick.AddListener(() =>
        {
            Capture();
            if (m_captureButton != null) EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, m_captureButton.transform, null));
        });
        if (m_closeButton != null) m_closeButton.onClick.AddListener(() => SetPhotoModeActive(false));
        if (m_switchCamera != null) m_switchCamera.onClick.AddListener(SwitchCamera);
        if (m_saveFailedAccept != null) m_saveFailedAccept.onClick.AddListener(() => SetSaveFailedShown(false));

        // The slider starts at its lowest, so the view eases from the widest zoom toward it at first.
        if (m_zoomSlider != null)
        {
            m_zoomSlider.minValue = MIN_ZOOM;
            zoomTarget = deltaZoom = MAX_ZOOM;
            m_zoomSlider.maxValue = MAX_ZOOM;
            m_zoomSlider.SetValueWithoutNotify(MIN_ZOOM);
            ChangeZoomTarget();
        }

        photoResX = PhotoSize(Screen.width);
        photoResY = PhotoSize(Screen.height);
        m_renderTexture = new RenderTexture(Math.Max(1, photoResX), Math.Max(1, photoResY), 8, RenderTextureFormat.ARGB32) { name = "PhotoMode" };
        m_renderTexture.Create();
    }

    /// <summary>A photo side for a screen side: the product in single precision, truncated (1920 → 1344, 1125 → 787).</summary>
    public static int PhotoSize(int screen)
    {
        float side = screen * PHOTO_SCALE;
        return (int)side;
    }

    protected override void Start()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (m_fpvCamera != null && player != null) m_fpvCamera = Instantiate(m_fpvCamera, player.transform);
        SetPhotoModeActive(false);
        sound_effects = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (UISystem.itself != null) UISystem.itself.RefreshMiniPanel();
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
        if (m_renderTexture != null) m_renderTexture.Release();
    }

    // ---- the static face ----

    /// <summary>Shows or hides the HUD toggle; nothing in a scene without photo mode.</summary>
    public static void SetToggleState(bool state)
    {
        if (itself == null) itself = FindObjectOfType<PhotoMode>();
        var photo = itself;
        if (photo == null) return;
        if (photo.m_toggleButton != null) photo.m_toggleButton.sceneObject.SetActive(state);
        if (UISystem.itself != null) UISystem.itself.RefreshMiniPanel();
    }

    /// <summary>Shows or hides the photo panel and its close button (the album covers them).</summary>
    public static void SetPanelState(bool state)
    {
        var photo = itself;
        if (photo == null) return;
        if (photo.m_panel != null) photo.m_panel.SetActive(state);
        if (photo.m_closeButton != null) photo.m_closeButton.sceneObject.SetActive(state);
    }

    public static PHOTO_MODE_STATE ReturnState() => itself != null ? itself.state : PHOTO_MODE_STATE.DISABLED;

    // ---- entering and leaving ----

    /// <summary>Enters (true) or leaves (false) photo mode: cameras, the HUD around it, the menu state and the player.</summary>
    public void SetPhotoModeActive(bool on)
    {
        if (m_fpvCamera != null) m_fpvCamera.enabled = on;
        var rig = PlayerCameraController.itself;
        if (rig != null && rig.m_camera != null) rig.m_camera.enabled = !on;

        var seeThrough = TransparentFXCamera.ReturnTransparentFXCanvas();
        if (seeThrough != null) seeThrough.SetActive(!on);
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(!on);
        var hud = UISystem.itself;
        if (hud != null)
        {
            hud.SetZoomPlaceholderActive(!on);
            hud.SetLeftSideGroupButtonsActive(!on);
        }
        if (MissionManager.itself != null) MissionManager.itself.SetMissionUIActive(!on);
        if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(!on);
        // The player cannot walk in photo mode, and the stick would cover the last photo and the album toggle.
        if (stick == null) stick = FindObjectOfType<Analog>(true);
        if (stick != null) stick.sceneObject.SetActive(!on);

        if (m_closeButton != null) m_closeButton.sceneObject.SetActive(on);
        var album = Album.itself;
        if (album != null && album.m_albumToggleButton != null) album.m_albumToggleButton.sceneObject.SetActive(on);

        var player = GameManager.ReturnPlayerRefrence();
        if (player != null && player.ReturnIfItemIsPicked() && hud != null) hud.EnableThrowItemButton(!on);

        if (on)
        {
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.HIDDEN);
            AnalyticsWrapper.TrackPhotoModeOn();
            Album.SetAlbumActive(false);
            if (m_panel != null) m_panel.SetActive(true);
            state = PHOTO_MODE_STATE.ENABLED;
            UISystem.currentMenuState = UISystem.MENU_STATE.PHOTO_MODE;
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            return;
        }
        InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.VISIBLE);
        if (m_panel != null) m_panel.SetActive(false);
        SetSaveFailedShown(false);
        state = PHOTO_MODE_STATE.DISABLED;
        clickState = CLICK_STATE.IDLE;
        if (UISystem.currentMenuState == UISystem.MENU_STATE.PHOTO_MODE) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
    }

    // ---- zoom ----

    /// <summary>Takes the slider's value as the new zoom target and starts an easing toward it, with the zoom sound.</summary>
    public void ChangeZoomTarget()
    {
        deltaZoom = zoomTarget;
        if (m_zoomSlider != null) zoomTarget = m_zoomSlider.value;
        deltaTimeZoom = 0;
        zoom_sound_time = 0;
        if (!zoom_sound_playing && sound_effects != null)
        {
            sound_effects.StartActivityLoop(sound_effects.photo_zoom);
            zoom_sound_playing = true;
        }
    }

    /// <summary>The field of view for a slider value: 15 gives 60°, 60 gives 15°.</summary>
    public static float FieldOfView(float zoom) => MAX_ZOOM - zoom + MIN_ZOOM;

    // ---- the frame ----

    protected override void Update()
    {
        if (zoom_sound_playing)
        {
            zoom_sound_time += Time.deltaTime;
            if (zoom_sound_time > ZOOM_SOUND_TAIL)
            {
                if (sound_effects != null) sound_effects.StoptActivityLoop();
                zoom_sound_playing = false;
            }
        }

        var manager = GameManager.itself;
        bool controller = manager != null && manager.CheckIfJoystickConnected();
        switch (state)
        {
            case PHOTO_MODE_STATE.DISABLED:
            {
                var player = GameManager.ReturnPlayerRefrence();
                if (controller && UISystem.currentMenuState == UISystem.MENU_STATE.NONE && (player == null || !player.ReturnIfItemIsPicked())
                    && Input.GetAxisRaw(DPAD_AXIS) == 1f)
                    SetPhotoModeActive(true);
                break;
            }
            case PHOTO_MODE_STATE.ALBUM:
                if (controller && Input.GetKeyDown(KeyCode.JoystickButton0 + LEAVE_BUTTON))
                {
                    SetPhotoModeActive(true);
                    Album.SetAlbumActive(false);
                }
                break;
            case PHOTO_MODE_STATE.ENABLED:
                EnabledFrame(controller);
                break;
        }
    }

    void EnabledFrame(bool controller)
    {
        if (deltaTimeZoom != 1f)
        {
            deltaTimeZoom = Mathx.Clamp01(deltaTimeZoom + ZOOM_EASE_SPEED * Time.deltaTime);
            if (m_fpvCamera != null) m_fpvCamera.fieldOfView = FieldOfView(Mathx.Lerp(deltaZoom, zoomTarget, deltaTimeZoom));
        }

        if (Input.GetMouseButtonDown(0))
        {
            var pointer = Input.mousePosition;
            startPosDeltaMousePos = new Vector2(pointer.Y / Screen.height, pointer.X / Screen.width);
            var player = GameManager.ReturnPlayerRefrence();
            currentEulerXY = new Vector2(currentXAngle, player != null ? player.transform.eulerAngles.Y : 0);
            clickState = CLICK_STATE.CLICKED;
        }
        else if (Input.GetMouseButtonUp(0)) clickState = CLICK_STATE.IDLE;

        if (!controller || UISystem.currentMenuState != UISystem.MENU_STATE.PHOTO_MODE) return;
        if (Input.GetKeyDown(KeyCode.JoystickButton0 + LEAVE_BUTTON)) SetPhotoModeActive(false);
        else if (Input.GetKeyDown(KeyCode.JoystickButton0 + CAPTURE_BUTTON))
        {
            Capture();
            return;
        }
        else if (Input.GetKeyDown(KeyCode.JoystickButton0 + SWITCH_BUTTON)) SwitchCamera();
        else if (Input.GetKeyDown(KeyCode.JoystickButton0 + ALBUM_BUTTON)) Album.SetAlbumActive(true);

        float dpad = Input.GetAxisRaw(DPAD_AXIS);
        if (dpad != 0 && m_zoomSlider != null)
        {
            m_zoomSlider.SetValueWithoutNotify(m_zoomSlider.value + dpad);
            ChangeZoomTarget();
        }
    }

    protected override void FixedUpdate()
    {
        if (state != PHOTO_MODE_STATE.ENABLED) return;
        var manager = GameManager.itself;
        if (clickState == CLICK_STATE.CLICKED && manager != null && manager.CheckIfClickIsValid())
        {
            var pointer = Input.mousePosition;
            inputDelta = new Vector2((startPosDeltaMousePos.X - pointer.Y / Screen.height) * SENSITIVITY_Y,
                (startPosDeltaMousePos.Y - pointer.X / Screen.width) * SENSITIVITY_X);
            SetRotation(inputDelta);
        }
        else if (manager != null && manager.CheckIfJoystickConnected())
        {
            // The stick turns slower the further the view is zoomed in.
            inputDelta.X -= Input.GetAxis("Vertical") * SENSITIVITY_Y_JOYSTICK / zoomTarget;
            inputDelta.Y -= Input.GetAxis("Horizontal") * SENSITIVITY_X_JOYSTICK / zoomTarget;
            SetRotation(inputDelta);
        }
    }

    /// <summary>Turns the player by the yaw of <paramref name="deltaAdd"/> and pitches the camera within ±15°.</summary>
    public void SetRotation(Vector2 deltaAdd)
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) player.transform.rotation = Mathx.Euler(0, currentEulerXY.Y - deltaAdd.Y, 0);
        currentXAngle = Math.Clamp(currentEulerXY.X + deltaAdd.X, MIN_Y_ANGLE, MAX_Y_ANGLE);
        if (m_fpvCamera == null) return;
        var t = m_fpvCamera.transform;
        t.localRotation = Mathx.Euler(currentXAngle, t.localEulerAngles.Y, 0);
    }

    /// <summary>True while the camera looks back at the character.</summary>
    public bool IsLookingBack() => m_fpvCamera != null && MathF.Abs(Mathx.DeltaAngle(m_fpvCamera.transform.localEulerAngles.Y, 180)) < 0.5f;

    /// <summary>Toggles between the view ahead (at (0, 1, 0), the character unseen) and the view back at it.</summary>
    public void SwitchCamera()
    {
        if (m_fpvCamera == null) return;
        var t = m_fpvCamera.transform;
        int player = 1 << LayerMask.NameToLayer(PLAYER_LAYER);
        if (!IsLookingBack())
        {
            t.localRotation = Mathx.Euler(currentXAngle, 180, 0);
            m_fpvCamera.cullingMask |= player;
            t.localPosition = frontCameraLocalPos;
            return;
        }
        t.localPosition = backCameraLocalPos;
        t.localRotation = Mathx.Euler(currentXAngle, 0, 0);
        m_fpvCamera.cullingMask &= ~player;
    }

    // ---- taking a photo ----

    /// <summary>
    /// Renders the view once into the render texture, reads it back and writes it as a JPEG into the
    /// album's first free slot. A full album shows its notice and writes nothing; a file that cannot be
    /// written leaves the slot free and tells the player.
    /// </summary>
    public void Capture()
    {
        var album = Album.itself;
        if (album == null || album.FindFreeSlot() == -1) return;
        if (sound_effects != null) sound_effects.PlayOneShot(sound_effects.photo_button);
        AnalyticsWrapper.TrackPhotoTaken();
        if (m_captureButton != null) m_captureButton.sceneObject.SetActive(false);
        if (m_blitzAnimator != null && m_blitzAnimator.isInitialized) m_blitzAnimator.SetTrigger(SNAP_TRIGGER);

        var photo = new Texture2D(Math.Max(1, photoResX), Math.Max(1, photoResY), TextureFormat.RGB24, false) { name = "Photo" };
        var previous = RenderTexture.active;
        if (m_fpvCamera != null) m_fpvCamera.targetTexture = m_renderTexture;
        RenderTexture.active = m_renderTexture;
        if (m_photoTakenImage != null)
        {
            m_photoTakenImage.texture = m_renderTexture;
            // Hidden until the scene's first photo.
            if (!m_photoTakenImage.sceneObject.activeSelf) m_photoTakenImage.sceneObject.SetActive(true);
        }
        if (m_fpvCamera != null) m_fpvCamera.Render();
        photo.ReadPixels(new Rect(0, 0, photoResX, photoResY), 0, 0);
        photo.Apply();
        var bytes = photo.EncodeToJPG();
        int slot = album.FindFreeSlot();
        if (slot >= 0)
        {
            if (WritePhoto(Album.PhotoPath(slot), bytes)) album.TakePhoto(slot, photo);
            else
            {
                // Warned once, by the write: the refresh below leaves the slot alone.
                album.SkipUntilReplaced(slot);
                SetSaveFailedShown(true);
            }
        }
        if (m_fpvCamera != null) m_fpvCamera.targetTexture = null;
        RenderTexture.active = previous;
        album.SetPhotos();
    }

    /// <summary>
    /// Writes the bytes beside the photo's name and then moves them over it, so no half-written file
    /// ever stands as a photo. False, with a warning and no file left behind, when that fails.
    /// </summary>
    public static bool WritePhoto(string path, byte[] bytes)
    {
        string part = path + PART_SUFFIX;
        try
        {
            using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(true);
            }
            File.Move(part, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("PhotoMode.Capture: could not save " + path + ": " + e.Message);
            try
            {
                if (File.Exists(part)) File.Delete(part);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning("PhotoMode.Capture: could not remove " + part + ": " + again.Message);
            }
            return false;
        }
    }

    void SetSaveFailedShown(bool shown)
    {
        if (m_saveFailed != null && m_saveFailed.activeSelf != shown) m_saveFailed.SetActive(shown);
        // The flash would bring the button back at its end; a failed save brings it back at once.
        if (shown) TurnCaptureBackOn();
    }

    /// <summary>The flash's closing event: the capture button shows again.</summary>
    public void TurnCaptureBackOn()
    {
        if (m_captureButton != null) m_captureButton.sceneObject.SetActive(true);
    }

    /// <summary>The flash's opening event: the shutter sound.</summary>
    public void SwingSound()
    {
        if (sound_effects != null) sound_effects.PlayOneShot(sound_effects.photo_made);
    }
}
