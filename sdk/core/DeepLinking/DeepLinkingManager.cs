using System.Globalization;
using System.Reflection;
using Engine;

namespace VexaWORKS.DeepLinking;

/// <summary>
/// Routes the links the application is opened or resumed with to handler methods of registered
/// controllers. A link reaches a handler only when an enabled entry for this platform matches it and
/// a controller for its scheme and authority declares a route for its path. The first router lives
/// across scene loads; later ones remove themselves.
/// </summary>
public class DeepLinkingManager : Behaviour
{
    /// <summary>One route handler of one controller object.</summary>
    public sealed class RouteMethodInstance
    {
        public object class_instance;
        public MethodInfo method;
        public DLRouteAttribute route_attribute;

        public RouteMethodInstance(object class_instance, MethodInfo method, DLRouteAttribute route_attribute)
        {
            this.class_instance = class_instance;
            this.method = method;
            this.route_attribute = route_attribute;
        }
    }

    public const string PLATFORM_ANDROID = "android";
    const string LOG_PREFIX = "[DeepLinking] ";

    public static DeepLinkingManager? instance { get; private set; }

    public DeepLinkConfigObject? deep_link_config;
    /// <summary>Controllers set with the scene, registered when the router wakes.</summary>
    public List<Component> controllers = new();
    public string current_platform = PLATFORM_ANDROID;
    public HashSet<DeepLinkData> enabled_deep_links = new();
    public HashSet<object> deep_link_controller_instances = new(ReferenceEqualityComparer.Instance);
    public Dictionary<DLControllerAttribute, List<RouteMethodInstance>> controller_routes = new();

    static string launchLink = "";
    static event Action<string>? deepLinkActivated;

    /// <summary>The link the application was opened with; empty when none.</summary>
    public static string absoluteURL => launchLink;

    /// <summary>
    /// Sets the launch link, as the device passes it when it opens the application with a link (the
    /// desktop executable passes its <c>--link URL</c> here before the first scene wakes). A router
    /// that wakes afterwards handles it at once.
    /// </summary>
    public static void SetLaunchLink(string? url) => launchLink = url ?? "";

    /// <summary>
    /// A link that arrives while the application runs. Delivered to the router on the main thread
    /// (posted there when called from another thread).
    /// </summary>
    public static void ActivateDeepLink(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (MainThread.IsMainThread) deepLinkActivated?.Invoke(url);
        else MainThread.Post(() => deepLinkActivated?.Invoke(url));
    }

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        Init();
        foreach (var controller in controllers) RegisterController(controller);
        deepLinkActivated += OnDeepLinkActivated;
        if (!string.IsNullOrEmpty(launchLink)) OnDeepLinkActivated(launchLink);
        KeepAcrossLoads(sceneObject);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        deepLinkActivated -= OnDeepLinkActivated;
        instance = null;
    }

    void Init()
    {
        SDKDebug.InitDebugService(SDKDebug.ServiceName.DeepLinking);
        enabled_deep_links = new HashSet<DeepLinkData>();
        deep_link_controller_instances = new HashSet<object>(ReferenceEqualityComparer.Instance);
        controller_routes = new Dictionary<DLControllerAttribute, List<RouteMethodInstance>>();
        current_platform = PLATFORM_ANDROID;
        if (deep_link_config == null) return;
        foreach (var platform in deep_link_config.platform_deep_link_data)
        {
            if (platform == null || !platform.enabled || platform.platform != current_platform) continue;
            foreach (var link in platform.deep_links)
                if (link != null && link.enabled) enabled_deep_links.Add(link);
        }
    }

    /// <summary>Registers a controller object and maps its route handlers (in declaration order).</summary>
    public void RegisterController<T>(T controller) where T : class
    {
        if (controller is null || (controller is EngineObject engineObject && engineObject == null))
        {
            Log("Error! Cannot register a null controller");
            return;
        }
        var type = controller.GetType();
        if (!deep_link_controller_instances.Add(controller))
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Warning! Deep link controller of type '{0}' already registered", type.Name));
            return;
        }
        var declaration = type.GetCustomAttribute<DLControllerAttribute>(inherit: false);
        if (declaration == null)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Error! Cannot register controller. Class '{0}' is missing {1}", type.Name, nameof(DLControllerAttribute)));
            return;
        }
        var handlers = type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(m => m.MetadataToken);
        foreach (var method in handlers)
        {
            var route = method.GetCustomAttribute<DLRouteAttribute>(inherit: false);
            if (route == null) continue;
            if (!controller_routes.TryGetValue(declaration, out var list))
            {
                list = new List<RouteMethodInstance>();
                controller_routes.Add(declaration, list);
            }
            list.Add(new RouteMethodInstance(controller, method, route));
        }
    }

    void OnDeepLinkActivated(string url)
    {
        // A bad link, a repeated query name or a failing handler drops this link only.
        try { HandleLink(url); }
        catch (Exception e)
        {
            if (e is TargetInvocationException { InnerException: not null } t) e = t.InnerException!;
            Engine.Log.Error("DeepLinkingManager: the link \"" + OutsideText.ForLog(url) + "\" was dropped: " + OutsideText.ForLog(e.Message));
            Engine.Log.Exception(e);
        }
    }

    void HandleLink(string url)
    {
        if (!LinkText.TryParse(url, out var link)) throw new UriFormatException("not an absolute URI");
        if (!enabled_deep_links.Any(entry => entry.Matches(link))) return;
        if (!controller_routes.TryGetValue(DLControllerAttribute.FromLink(link), out var routes)) return;
        string path = TrimSlashes(link.path);
        var target = routes.FirstOrDefault(r => string.Equals(TrimSlashes(r.route_attribute.route), path, StringComparison.Ordinal));
        if (target == null) return;
        var arguments = BuildArguments(link, target.method.GetParameters());
        target.method.Invoke(target.class_instance, arguments);
    }

    object?[] BuildArguments(LinkText link, ParameterInfo[] parameters)
    {
        var query = UriExtensions.ParseQueryString(link.pathAndQuery);
        var arguments = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var type = p.ParameterType;
            if (p.Name != null && query.TryGetValue(p.Name, out var raw))
            {
                try { arguments[i] = ConvertValue(raw, type); }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
                {
                    Log(string.Format(CultureInfo.InvariantCulture, "Error! Provided parameter {0} cannot be converted to {1}. \nFull message: {2}", p.Name, type.Name, OutsideText.ForLog(e.Message)));
                }
            }
            if (arguments[i] == null && type.IsValueType) arguments[i] = Activator.CreateInstance(type);
        }
        return arguments;
    }

    /// <summary>Percent-decodes a query value and converts it to a handler's parameter type.</summary>
    public static object? ConvertValue(string raw, Type type)
    {
        string text = Uri.UnescapeDataString(raw);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var pieces = text.Split(';');
            var array = Array.CreateInstance(element, pieces.Length);
            for (int i = 0; i < pieces.Length; i++) array.SetValue(ConvertText(pieces[i], element), i);
            return array;
        }
        return ConvertText(text, type);
    }

    static object ConvertText(string text, Type type)
    {
        if (type.IsEnum) return Enum.Parse(type, text, ignoreCase: false);
        if (type == typeof(string)) return text;
        return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
    }

    internal static string TrimSlashes(string? text) => (text ?? "").Trim('/');

    static void Log(string message) => SDKDebug.Log(SDKDebug.ServiceName.DeepLinking, LOG_PREFIX + message);

    /// <summary>Forgets the router, the launch link and the subscribers (tests).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        launchLink = "";
        deepLinkActivated = null;
    }
}
