using Engine;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// A surface inside a scene on which an adapter may render an ad: while it is enabled it is in the
/// mediation's registry (<see cref="AdServices.AddInGameAdUnit"/>) and asks for the "in_game"
/// placement. No adapter here renders into it, so its placeholder is all a player sees.
/// </summary>
public class InGameAdUnit : Behaviour
{
    public enum State
    {
        Disabled = 0,
        Enabled = 1,
        ShowingAd = 2,
    }

    public enum RenderType
    {
        UI = 0,
        Mesh = 1,
        Sprite = 2,
    }

    public enum Ratio
    {
        Box = 0,
        Portrait = 1,
        Landscape = 2,
        WideLandscape = 3,
    }

    /// <summary>Raised when the surface is tapped.</summary>
    [field: NonSerialized] public event Action<InGameAdUnit>? InteractEvent;
    /// <summary>Raised when <see cref="HandleClick"/> changes.</summary>
    [field: NonSerialized] public event Action<InGameAdUnit, bool>? HandleClickStateChangedEvent;

    SceneObject? _placeholder;
    RenderType _adRenderType;
    Ratio _adRatio;
    bool _interactableUnit = true;
    /// <summary>Hide the placeholder's drawing when the unit wakes.</summary>
    public bool deactivatePlaceholderRendererOnAwake = true;
    bool handleClick = true;
    [NonSerialized] AdService? _activeService;
    [NonSerialized] State _state = State.Disabled;

    /// <summary>The placeholder object shown where the ad goes.</summary>
    public SceneObject? Placeholder { get => _placeholder; set => _placeholder = value; }
    public RenderType AdRenderType { get => _adRenderType; set => _adRenderType = value; }
    public Ratio AdRatio { get => _adRatio; set => _adRatio = value; }
    /// <summary>Taps are forwarded to <see cref="InteractEvent"/>.</summary>
    public bool InteractableUnit { get => _interactableUnit; set => _interactableUnit = value; }
    public State CurrentState => _state;
    /// <summary>The adapter showing on the surface, none while nothing is.</summary>
    public AdService? ActiveService => _activeService;

    /// <summary>Whether the click handler is active; a change is announced.</summary>
    public bool HandleClick
    {
        get => handleClick;
        set
        {
            if (handleClick == value) return;
            handleClick = value;
            SafeEvents.Raise(HandleClickStateChangedEvent, this, value);
        }
    }

    protected override void Awake()
    {
        if (deactivatePlaceholderRendererOnAwake) DeactivatePlaceholderRenderer();
    }

    protected override void OnEnable()
    {
        AdServices.AddInGameAdUnit(this);
        _state = State.Enabled;
        Show();
    }

    protected override void OnDisable()
    {
        AdServices.RemoveInGameAdUnit(this);
        _activeService = null;
        _state = State.Disabled;
    }

    /// <summary>Asks for the "in_game" placement on this surface: false while an ad shows on it, else the mediation's answer.</summary>
    public bool Show()
    {
        if (_state == State.ShowingAd) return false;
        return AdServices.ShowAd(AdLocation.KEYWORD_IN_GAME, null, new AdShowParameters { in_game_ad_unit = this });
    }

    /// <summary>An adapter took the surface; only while it is enabled.</summary>
    public void SetShowing(AdService service)
    {
        if (_state != State.Enabled) return;
        _activeService = service;
        _state = State.ShowingAd;
    }

    public void Reset()
    {
        _activeService = null;
        _state = State.Disabled;
    }

    /// <summary>A tap on the surface: announced when taps are forwarded and someone listens.</summary>
    public void Interact()
    {
        var interact = InteractEvent;
        if (!_interactableUnit || interact == null) return;
        SafeEvents.Raise(interact, this);
    }

    /// <summary>Switches off the placeholder's renderer and its UI graphic, each if present.</summary>
    public void DeactivatePlaceholderRenderer()
    {
        if (_placeholder == null) return;
        var renderer = _placeholder.GetComponent<Renderer>();
        if (renderer != null) renderer.enabled = false;
        var graphic = _placeholder.GetComponent<Graphic>();
        if (graphic != null) graphic.enabled = false;
    }
}
