using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The start screen's camera and input for choosing a friend: a tap on a character goes to its lock;
/// a controller moves a highlight along the row and picks with button 1. A pick stores the
/// character, swings the camera in and, two seconds later, resumes the last place played.
/// </summary>
public class CharacterSelection : Behaviour
{
    /// <summary>Field of view the camera closes in to after a pick.</summary>
    public const float ZOOM_TARGET = 10f;
    public const float MOVE_TIME = 2f;
    /// <summary>Seconds between two steps of the controller's highlight.</summary>
    public const float HIGHLIGHT_STEP = 0.2f;
    public const float RAY_LENGTH = 100f;
    public const float ARROW_HEIGHT = 1.7f;
    public const string HORIZONTAL_AXIS = "Horizontal", DPAD_AXIS = "JoystickDPADHorizontal";

    public static CharacterSelection? itself;

    public SceneObject? m_selectionParticle;
    public SceneObject? m_text;
    public List<Transform> m_characters = new();
    public SceneObject? m_arrow;
    public float currentFOV;
    public Quaternion startRotation = Quaternion.Identity;
    public Quaternion lookRotation = Quaternion.Identity;
    public float deltaDuration;
    public float transitionDuration;
    public Camera? m_camera;
    public bool finishedAnimation;
    public bool characterSelected;
    public int selectedCharacter;
    public bool canSelectAgain;
    Action? allowHighlight;

    protected override void Awake() => itself = this;

    protected override void Start()
    {
        m_camera = GetComponent<Camera>();
        startRotation = transform.rotation;
        if (m_camera != null) currentFOV = m_camera.fieldOfView;
        selectedCharacter = 0;
        canSelectAgain = true;
        allowHighlight = () => canSelectAgain = true;
    }

    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected() && m_characters.Count > 0)
        {
            if (m_arrow != null && !m_arrow.activeSelf)
            {
                m_arrow.SetActive(true);
                PlaceArrow();
            }
            Highlight();
            if (Input.GetKeyDown(KeyCode.JoystickButton1) && !characterSelected) SelectChar(m_characters[selectedCharacter]);
        }

        // A tap on a button of the screen is not a tap on the character behind it.
        if (Input.GetMouseButtonDown(0) && !characterSelected && (manager == null || manager.CheckIfClickIsValid())) Tap(Input.mousePosition);
        if (characterSelected && !finishedAnimation) Move();
    }

    /// <summary>Moves the highlight by the stick (toward the end) and the d-pad (toward the start), at most one step a 0.2 s.</summary>
    void Highlight()
    {
        if (!canSelectAgain) return;
        int step = (int)MathF.Ceiling(Input.GetAxis(HORIZONTAL_AXIS)) - (int)MathF.Truncate(Input.GetAxisRaw(DPAD_AXIS));
        selectedCharacter += step;
        if (selectedCharacter >= m_characters.Count) selectedCharacter = 0;
        else if (selectedCharacter < 0) selectedCharacter = m_characters.Count - 1;
        PlaceArrow();
        canSelectAgain = false;
        Invoke(allowHighlight!, HIGHLIGHT_STEP);
    }

    void PlaceArrow()
    {
        if (m_arrow != null) m_arrow.transform.position = m_characters[selectedCharacter].position + ARROW_HEIGHT * Vector3.UnitY;
    }

    void Tap(Vector2 screenPoint)
    {
        if (m_camera == null) return;
        var ray = m_camera.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray, out var hit, RAY_LENGTH)) return;
        var selectable = hit.collider.GetComponent<CharSelectable>();
        if (selectable != null) selectable.Clicked();
    }

    void Move()
    {
        deltaDuration = Math.Clamp(deltaDuration + 2 * Time.deltaTime, 0f, 1f);
        if (m_camera != null) m_camera.fieldOfView = Mathx.LerpUnclamped(currentFOV, ZOOM_TARGET, deltaDuration);
        transform.rotation = Quaternion.Lerp(startRotation, lookRotation, deltaDuration);
        transitionDuration += Time.deltaTime;
        if (transitionDuration < MOVE_TIME) return;
        finishedAnimation = true;
        if (GameManager.itself != null) GameManager.itself.GoToNextScene(SceneList.ReturnSceneData().lastSceneIndex);
    }

    /// <summary>Picks <paramref name="character"/>: its name is stored and the camera swings toward it.</summary>
    public void SelectChar(Transform character)
    {
        var skin = character.GetComponentInChildren<Skin>(true);
        if (skin != null)
        {
            SavedData.SetString(Skin.SAVED_CHARACTER_KEY, skin.m_skin.ToString());
            var animator = skin.GetComponent<Engine.Animation.Animator>();
            if (animator != null && animator.isInitialized) animator.SetTrigger(CharLockUI.CHAR_WAVE_ONCE);
        }
        if (m_selectionParticle != null)
        {
            m_selectionParticle.transform.position = character.position - 0.2f * character.forward + 0.7f * character.up;
            m_selectionParticle.SetActive(true);
        }
        var target = character.position + 0.6f * Vector3.UnitY;
        lookRotation = Mathx.LookRotation(target - transform.position, Vector3.UnitY);
        if (m_text != null) m_text.SetActive(false);
        characterSelected = true;
        var sounds = CurrentScene.Sounds;
        if (sounds != null) sounds.PlayRandomOneShot(sounds.char_pickup);
    }

    internal static void ResetStatics() => itself = null;
}
