/*
 * Wakes a DeepLinkingManager over a list of allowed links, activates link strings and compares
 * what the handlers wrote to RouteCalls.log with the expected text. The small controllers at the
 * top are the targets, and their log lines show which handler ran, in what order and with which
 * converted arguments. Problems are seen on two paths: engine messages of error or exception type
 * are collected in errors, while SdkLines reads the SDK's own console queue. Router, console and
 * call log are static, so the constructor clears them before any test body runs.
 */
using Engine;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using VexaWORKS.DeepLinking;

namespace Sdk.Tests.DeepLinking;

/// <summary>
/// The order counts: a link's shade=1 becomes Green, and Red, as the zero value, is what a handler
/// gets when the text cannot be converted.
/// </summary>
public enum Shade { Red, Green, Blue }

/// <summary>The calls the test controllers received, in order.</summary>
public static class RouteCalls
{
    /// <summary>
    /// Shared by all controllers and tests in the process, so the test constructor must empty it
    /// before a router can handle a link.
    /// </summary>
    public static readonly List<string> log = new();
}

/// <summary>
/// Names no scheme, and links with enginedl reach it, so that is the default scheme. Its handlers
/// are private except Numbers, which means routing has to find non-public methods as well.
/// </summary>
[DLController("shop")]
public class ShopController : Behaviour
{
    /// <summary>
    /// The empty route answers a link with no path, with or without the trailing slash.
    /// </summary>
    [DLRoute("")] void Home() => RouteCalls.log.Add("home");
    /// <summary>
    /// The outer slashes do not count: this route meets the configuration entry "items". The null
    /// text keeps a missing name visible in the log.
    /// </summary>
    [DLRoute("/items/")] void Items(int id, string name) => RouteCalls.log.Add("items " + id + " [" + (name ?? "null") + "]");
    [DLRoute("a/b")] void Nested() => RouteCalls.log.Add("a/b");
    /// <summary>
    /// Shares its route with the next method; a link to dup runs just this one, the first declared.
    /// </summary>
    [DLRoute("dup")] void DupFirst() => RouteCalls.log.Add("dup first");
    [DLRoute("dup")] void DupSecond() => RouteCalls.log.Add("dup second");
    /// <summary>
    /// The link separates elements with semicolons and the log with commas. A null array is written
    /// as "null" so that it differs from an empty one.
    /// </summary>
    [DLRoute("numbers")] public void Numbers(int[] values) => RouteCalls.log.Add("numbers " + (values == null ? "null" : string.Join(",", values)));
    /// <summary>
    /// The invariant culture keeps the decimal point in 2.5 whatever the machine's settings are.
    /// </summary>
    [DLRoute("paint")] void Paint(Shade shade, bool shiny, double size) => RouteCalls.log.Add("paint " + shade + " " + shiny + " " + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Throws in place of logging, so tests can check that a failing handler is reported and later
    /// links still work.
    /// </summary>
    [DLRoute("boom")] void Boom() => throw new InvalidOperationException("handler failed");
}

/// <summary>A plain object controller that shares the shop's declaration.</summary>
[DLController("shop")]
public class SecondShopController
{
    [DLRoute("second")] void Second() => RouteCalls.log.Add("second");
    /// <summary>
    /// Collides with the shop's a/b on purpose: both controllers share one declaration, and the one
    /// registered first gets the link.
    /// </summary>
    [DLRoute("a/b")] void Nested() => RouteCalls.log.Add("second a/b");
}

[DLController("garage", scheme = "vexatown")]
public class GarageController
{
    /// <summary>
    /// Without an argument the route must behave as the empty one, since the entry for garage has
    /// an empty route.
    /// </summary>
    [DLRoute] void Open() => RouteCalls.log.Add("garage");
}

/// <summary>
/// System.Uri lower-cases scheme and host, so a link can match these capitals only if the router
/// compares the text of the link itself.
/// </summary>
[DLController("Open", scheme = "VexaTown")]
public class CapitalController
{
    [DLRoute("Shop")] void Shop() => RouteCalls.log.Add("Shop");
}

/// <summary>
/// Has a route but no controller declaration, so registration refuses it and logs an error.
/// </summary>
public class UndeclaredController
{
    [DLRoute("x")] void X() => RouteCalls.log.Add("undeclared");
}

public sealed class DeepLinkingTests : IDisposable
{
    readonly EngineHost host;
    /// <summary>
    /// Filled by OnLog. Tests that expect a link to be dropped quietly assert that it stays empty.
    /// </summary>
    readonly List<string> errors = new();

    public DeepLinkingTests()
    {
        EngineHost.ResetStatics();
        DeepLinkingManager.ResetStatics();
        ContentSDKDebugging.ResetStatics();
        RouteCalls.log.Clear();
        Log.writeToStandardError = false;
        // Subscribed before the host is created, so errors logged during its creation are
        // collected too.
        Log.messageReceived += OnLog;
        host = new EngineHost(new EngineHostOptions());
    }

    void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(message);
    }

    public void Dispose()
    {
        // The event is static: left subscribed, this instance would stay alive and collect the
        // messages of later tests.
        Log.messageReceived -= OnLog;
        host.Dispose();
        DeepLinkingManager.ResetStatics();
        ContentSDKDebugging.ResetStatics();
    }

    static DeepLinkData Entry(string authority, string route, string scheme = "enginedl", bool enabled = true) =>
        new() { enabled = enabled, scheme = scheme, authority = authority, route = route };

    /// <summary>
    /// Puts the links into one enabled android block, the platform these tests are treated as; an
    /// ios block elsewhere is ignored. The inner braces add to the list the object already holds
    /// instead of assigning a new one.
    /// </summary>
    static DeepLinkConfigObject Config(params DeepLinkData[] links) => new()
    {
        platform_deep_link_data =
        {
            new DeepLinkConfigObject.PlatformDeepLinkData { enabled = true, platform = "android", deep_links = links.ToList() },
        },
    };

    /// <summary>A router woken with the given configuration and the shop controller in its list.</summary>
    DeepLinkingManager Router(DeepLinkConfigObject? config, bool withShop = true)
    {
        var go = new SceneObject("DeepLinking");
        // Inactive while it is being built, so the router wakes only at the second SetActive, when
        // its configuration and controller list are in place. Waking it earlier would show it
        // neither.
        go.SetActive(false);
        var router = go.AddComponent<DeepLinkingManager>();
        router.deep_link_config = config;
        if (withShop) router.controllers.Add(new SceneObject("Shop").AddComponent<ShopController>());
        go.SetActive(true);
        return router;
    }

    /// <summary>
    /// The queue holds the newest line first, so it is reversed to give the lines in the order they
    /// were logged.
    /// </summary>
    static string[] SdkLines() => ContentSDKDebugging.logQueue.Where(l => l.service_name == SDKDebug.ServiceName.DeepLinking).Select(l => l.message).Reverse().ToArray();

    /// <summary>
    /// Besides the working shop routes it holds one disabled entry, one entry whose controller is
    /// never registered, and a garage entry that has no target until a test registers
    /// GarageController.
    /// </summary>
    static DeepLinkConfigObject ShopConfig() => Config(
        Entry("shop", ""), Entry("shop", "items"), Entry("shop", "/a/b/"), Entry("shop", "dup"), Entry("shop", "numbers"),
        Entry("shop", "paint"), Entry("shop", "boom"), Entry("shop", "second"), Entry("shop", "off", enabled: false),
        Entry("garage", "", scheme: "vexatown"), Entry("nocontroller", "x"));

    /// <summary>
    /// A missing or empty value gives the parameter its zero: no id is 0, no name is null, no size
    /// is 0. Escapes are decoded after the query is split, so name=a%26b stays one value and
    /// arrives as a&amp;b, and the fragment is not part of it.
    /// </summary>
    [Theory]
    [InlineData("enginedl://shop", "home")]
    [InlineData("enginedl://shop/", "home")]
    [InlineData("enginedl://shop/a/b", "a/b")]
    [InlineData("enginedl://shop/a/b/", "a/b")]
    [InlineData("enginedl://shop//a/b//", "a/b")]
    [InlineData("enginedl://shop/items?id=3&name=Blue%20car", "items 3 [Blue car]")]
    [InlineData("enginedl://shop/items?name=Blue%20car", "items 0 [Blue car]")]
    [InlineData("enginedl://shop/items", "items 0 [null]")]
    [InlineData("enginedl://shop/items?id=&name=x", "items 0 [x]")]
    [InlineData("enginedl://shop/items?name=a%26b#frag", "items 0 [a&b]")]
    [InlineData("enginedl://shop/dup", "dup first")]
    [InlineData("enginedl://shop/numbers?values=4;5;6", "numbers 4,5,6")]
    [InlineData("enginedl://shop/paint?shade=Blue&shiny=TRUE&size=2.5", "paint Blue True 2.5")]
    [InlineData("enginedl://shop/paint?shade=1&shiny=false", "paint Green False 0")]
    [InlineData("vexatown://garage", "garage")]
    public void Matching_links_reach_their_handler(string link, string expected)
    {
        var router = Router(ShopConfig());
        // Registered after the router woke, while the shop came in through the controllers list,
        // so both ways in are covered.
        router.RegisterController(new GarageController());
        DeepLinkingManager.ActivateDeepLink(link);
        Assert.Equal(new[] { expected }, RouteCalls.log);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Dropping these links is normal and must log no error. The last row shows that the whole path
    /// has to match, not just its beginning.
    /// </summary>
    [Theory]
    [InlineData("enginedl://shop/off")]          // entry present but not enabled
    [InlineData("enginedl://shop/a")]            // no entry; slashes inside a route count
    [InlineData("enginedl://shop/A/B")]          // case-sensitive
    [InlineData("enginedl://nocontroller/x")]    // enabled entry but no controller
    [InlineData("other://shop/items")]           // scheme differs
    [InlineData("enginedl://shop/items/extra")]
    public void Links_without_an_enabled_entry_or_a_route_are_ignored(string link)
    {
        Router(ShopConfig());
        DeepLinkingManager.ActivateDeepLink(link);
        Assert.Empty(RouteCalls.log);
        Assert.Empty(errors);
    }

    [Theory]
    // Scheme, authority and path are compared as the link spells them, with case.
    [InlineData("VexaTown://Open/Shop", "Shop")]
    [InlineData("VexaTown://Open/Shop/", "Shop")]
    [InlineData("VexaTown://Open//Shop?x=1#top", "Shop")]
    [InlineData("vexatown://Open/Shop", null)]
    [InlineData("VexaTown://open/Shop", null)]
    [InlineData("VexaTown://Open/shop", null)]
    [InlineData("VEXATOWN://OPEN/SHOP", null)]
    [InlineData("VexaTown://Open/x/../Shop", null)]       // dot segments are not removed
    [InlineData("VexaTown://Open/./Shop", null)]
    [InlineData("VexaTown://Open/Sh%6Fp", null)]          // escapes are not decoded
    [InlineData("VexaTown://Open/Shop%2F", null)]
    [InlineData("enginedl://shop/a%2Fb", null)]
    [InlineData("enginedl://shop/x/../a/b", null)]
    [InlineData("enginedl://SHOP/a/b", null)]
    public void Links_are_compared_as_they_are_written(string link, string? expected)
    {
        var config = ShopConfig();
        // Spelled exactly like CapitalController. Without this entry the links would be dropped
        // for lack of permission, and the null rows would say nothing about spelling.
        config.platform_deep_link_data[0].deep_links.Add(Entry("Open", "Shop", scheme: "VexaTown"));
        var router = Router(config);
        router.RegisterController(new CapitalController());
        DeepLinkingManager.ActivateDeepLink(link);
        // A null expectation means that no handler may run at all.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, RouteCalls.log);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The repeated id makes the router drop the link with an error that quotes it. The raw newline
    /// must come out as a backslash and an n, so that link text cannot begin a log line of its own.
    /// </summary>
    [Fact]
    public void A_dropped_link_is_logged_on_one_line()
    {
        Router(ShopConfig());
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/items?id=1&id=2\nFAKE [Error] forged");
        Assert.Contains(errors, e => e.Contains("\\nFAKE", StringComparison.Ordinal) && !e.Contains('\n'));
    }

    /// <summary>
    /// ShopController has all three routes, so the configuration alone decides. One entry counts:
    /// a/b sits in a block for another platform and dup in a block that is not enabled.
    /// </summary>
    [Fact]
    public void A_registered_controller_without_an_enabled_entry_gets_nothing()
    {
        var config = Config(Entry("shop", "items"));
        config.platform_deep_link_data.Add(new DeepLinkConfigObject.PlatformDeepLinkData { enabled = true, platform = "ios", deep_links = { Entry("shop", "a/b") } });
        config.platform_deep_link_data.Add(new DeepLinkConfigObject.PlatformDeepLinkData { enabled = false, platform = "android", deep_links = { Entry("shop", "dup") } });
        var router = Router(config);
        Assert.Single(router.enabled_deep_links);
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/a/b");
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/dup");
        Assert.Empty(RouteCalls.log);
        Router(null); // a second router removes itself and changes nothing
        // Gives the removal of the surplus router a frame to take effect before the routers are
        // counted.
        host.Step();
        Assert.Equal(1, EngineObject.FindObjectsOfType<DeepLinkingManager>().Length);
    }

    /// <summary>
    /// Sends three kinds of failure in a row (a repeated name, text that is no link, a throwing
    /// handler) and then a good link, which must still arrive.
    /// </summary>
    [Fact]
    public void A_repeated_query_name_drops_the_link_and_the_router_keeps_working()
    {
        Router(ShopConfig());
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/items?id=1&id=2");
        Assert.Empty(RouteCalls.log);
        Assert.Contains(errors, e => e.Contains("more than once"));
        DeepLinkingManager.ActivateDeepLink("not a link");
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/boom");
        Assert.Contains(errors, e => e.Contains("handler failed"));
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/items?id=7");
        Assert.Equal(new[] { "items 7 [null]" }, RouteCalls.log);
    }

    /// <summary>
    /// One bad element voids the whole array: 4;x;6 gives null, not 4,6. The number 99999999999 is
    /// above the Int32 maximum of 2147483647 and fails the same way. An empty value counts as
    /// absent, so no conversion is logged; the null parameter marks that row.
    /// </summary>
    [Theory]
    [InlineData("values=4;x;6", "values", "Int32[]")]
    [InlineData("values=", null, null)]
    [InlineData("values=99999999999", "values", "Int32[]")]
    public void A_bad_array_element_passes_none_and_logs_the_conversion(string query, string? parameter, string? typeName)
    {
        Router(ShopConfig());
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/numbers?" + query);
        Assert.Equal(new[] { "numbers null" }, RouteCalls.log);
        var conversion = SdkLines().Where(l => l.Contains("cannot be converted")).ToArray();
        if (parameter == null) Assert.Empty(conversion);
        else Assert.StartsWith("[DeepLinking] Error! Provided parameter " + parameter + " cannot be converted to " + typeName + ". \nFull message: ", Assert.Single(conversion));
    }

    /// <summary>
    /// Each of the three values fails by itself, giving three log lines, yet the handler still runs
    /// with Red, False and 0.
    /// </summary>
    [Fact]
    public void Bad_scalar_values_are_logged_and_passed_as_zero()
    {
        Router(ShopConfig());
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/paint?shade=Purple&shiny=yes&size=big");
        Assert.Equal(new[] { "paint Red False 0" }, RouteCalls.log);
        Assert.Equal(3, SdkLines().Count(l => l.Contains("cannot be converted")));
    }

    [Fact]
    public void Registration_errors_are_logged_and_routes_are_shared_per_declaration()
    {
        var router = Router(ShopConfig(), withShop: false);
        var shop = new SceneObject("Shop").AddComponent<ShopController>();
        router.RegisterController(shop);
        router.RegisterController(shop);
        router.RegisterController<object>(null!);
        var dead = new SceneObject("Dead").AddComponent<ShopController>();
        // The C# reference outlives the destroyed object, yet registration must treat it like
        // null. That is why the same error is expected twice below.
        EngineObject.DestroyImmediate(dead.sceneObject);
        router.RegisterController(dead);
        router.RegisterController(new UndeclaredController());
        router.RegisterController(new SecondShopController());

        Assert.Equal(new[]
        {
            "[DeepLinking] Warning! Deep link controller of type 'ShopController' already registered",
            "[DeepLinking] Error! Cannot register a null controller",
            "[DeepLinking] Error! Cannot register a null controller",
            "[DeepLinking] Error! Cannot register controller. Class 'UndeclaredController' is missing DLControllerAttribute",
        }, SdkLines());
        // A newly made attribute finds the routes because declarations are equal when scheme and
        // authority are equal.
        var routes = router.controller_routes[new DLControllerAttribute("shop")];
        Assert.Equal(10, routes.Count); // eight of the shop once, then the second controller's two
        Assert.Equal(3, router.deep_link_controller_instances.Count);

        DeepLinkingManager.ActivateDeepLink("enginedl://shop/second");
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/a/b"); // the first registered wins
        Assert.Equal(new[] { "second", "a/b" }, RouteCalls.log);
    }

    /// <summary>
    /// The link is stored before a router exists and handled inside the SetActive call that wakes
    /// it. Its handler throws, and that must neither switch the router off nor stop later links.
    /// </summary>
    [Fact]
    public void The_launch_link_is_handled_when_the_router_wakes_even_when_it_fails()
    {
        DeepLinkingManager.SetLaunchLink("enginedl://shop/boom");
        var router = Router(ShopConfig());
        Assert.Contains(errors, e => e.Contains("handler failed"));
        Assert.True(router.sceneObject.activeSelf);
        DeepLinkingManager.ActivateDeepLink("enginedl://shop/items?id=2");
        Assert.Equal(new[] { "items 2 [null]" }, RouteCalls.log);
        Assert.Contains(SDKDebug.ServiceName.DeepLinking, ContentSDKDebugging.activated_debug_services);
    }

    [Fact]
    public void Links_from_another_thread_arrive_on_the_main_thread()
    {
        Router(ShopConfig());
        var t = new Thread(() => DeepLinkingManager.ActivateDeepLink("enginedl://shop/items?id=5"));
        t.Start();
        // Once the thread has ended, an empty log proves that the link is waiting for the main
        // thread, not merely that it is late. The next step then runs it.
        t.Join();
        Assert.Empty(RouteCalls.log);
        host.Step();
        Assert.Equal(new[] { "items 5 [null]" }, RouteCalls.log);
    }

    [Fact]
    public void Declarations_compare_by_scheme_and_authority()
    {
        Assert.Equal(new DLControllerAttribute("a"), DLControllerAttribute.FromUri(new Uri("enginedl://a/x")));
        Assert.NotEqual(new DLControllerAttribute("a") { scheme = "b" }, new DLControllerAttribute("a"));
        Assert.Equal("", new DLControllerAttribute(null).authority);
        Assert.Equal("", new DLRouteAttribute(null).route);
        // The empty pair and the valueless z are left out, %20 stays encoded, and a second
        // question mark separates pairs like an ampersand, which yields v=2.
        var q = new Uri("enginedl://a/p?x.y=1&&z=&w=%20?v=2").ParseQueryString();
        Assert.Equal(new Dictionary<string, string> { ["x.y"] = "1", ["w"] = "%20", ["v"] = "2" }, q);
    }
}
