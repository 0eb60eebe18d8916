/*
 * Covers the object tree and what hangs on it: lookups by name, path, tag and type, parenting and
 * coordinate conversion, layers, messages by name, asset files and destroyed references. Each test
 * builds a small tree by hand on a running host and asserts on the results directly, mostly
 * without stepping frames. Bad requests are expected to leave the state as it was and to report
 * through `errors` or `warnings`, not to throw. The native message test is the one that needs
 * frames, since delivery waits for a step.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class SceneGraphTests : EngineTestBase
{
    /// <summary>
    /// Its methods are reached by name, with no compile-time call. OnNativeEvent is private, so the
    /// lookup must also find methods that are not public.
    /// </summary>
    public class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        void OnNativeEvent(string text) => got.Add("native:" + text);
        public void Ping() => got.Add("ping");
        public void Take(int n) => got.Add("int:" + n);
    }

    /// <summary>
    /// An empty type for the component searches to look for.
    /// </summary>
    public class Other : Behaviour { }

    [Fact]
    public void FindsByNamePathTagAndTypeInSceneOrder()
    {
        StartHost();
        Tags.Declare("race_car");
        var a = new SceneObject("Car");
        a.tag = "race_car";
        var b = new SceneObject("Car");
        b.tag = "race_car";
        var wheel = new SceneObject("Wheel");
        wheel.transform.SetParent(a.transform);
        var off = new SceneObject("Off");
        // Off gets its component before `a` does, although `a` is the older object. Sorting by
        // when components were added would therefore give the reverse of the order asserted below.
        off.AddComponent<Other>();
        off.SetActive(false);
        a.AddComponent<Other>();

        // Two objects share the name; the one created first wins.
        Assert.Same(a, SceneObject.Find("Car"));
        Assert.Same(wheel, SceneObject.Find("Car/Wheel"));
        Assert.Same(wheel.transform, a.transform.Find("Wheel"));
        var nut = new SceneObject("Nut");
        nut.transform.SetParent(wheel.transform);
        nut.SetActive(false);
        Assert.Same(nut.transform, a.transform.Find("Wheel/Nut")); // inactive ones too, under a transform
        Assert.Null(a.transform.Find("Wheel/Bolt"));
        // Unlike the search under a transform, the search by name over the scene skips inactive
        // objects.
        Assert.Null(SceneObject.Find("Off"));
        Assert.Same(a, SceneObject.FindWithTag("race_car"));
        Assert.Equal(new[] { a, b }, SceneObject.FindGameObjectsWithTag("race_car"));
        Assert.True(a.CompareTag("race_car"));
        Assert.Same(a.GetComponent<Other>(), EngineObject.FindObjectOfType<Other>());
        Assert.Single(EngineObject.FindObjectsOfType<Other>());
        // Scene order is the objects' creation order.
        Assert.Equal(new[] { a.GetComponent<Other>(), off.GetComponent<Other>() }, EngineObject.FindObjectsOfType<Other>(includeInactive: true));

        // An undeclared tag is refused: the old value stays and an error is logged.
        wheel.tag = "nope";
        Assert.Equal("Untagged", wheel.tag);
        Assert.Contains(errors, e => e.Contains("\"nope\" is not declared"));
    }

    [Fact]
    public void ComponentsInChildrenAndParentsSkipInactiveObjectsUnlessAsked()
    {
        StartHost();
        var root = new SceneObject("Root");
        var rootOther = root.AddComponent<Other>();
        var mid = new SceneObject("Mid");
        mid.transform.SetParent(root.transform);
        var midOther = mid.AddComponent<Other>();
        var leaf = new SceneObject("Leaf");
        leaf.transform.SetParent(mid.transform);
        var leafOther = leaf.AddComponent<Other>();
        // This also makes leaf inactive in the hierarchy, though its own flag is still on.
        mid.SetActive(false);

        Assert.Equal(new[] { rootOther }, root.GetComponentsInChildren<Other>());
        Assert.Equal(new[] { rootOther, midOther, leafOther }, root.GetComponentsInChildren<Other>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Other>());
        Assert.Same(midOther, mid.GetComponentInChildren<Other>(includeInactive: true));
        // The search starts at leaf itself, but leaf and mid are both skipped as inactive, so the
        // root's component is the answer.
        Assert.Same(rootOther, leaf.GetComponentInParent<Other>());
        Assert.Same(leafOther, leaf.GetComponentInParent<Other>(includeInactive: true));
        // Upward searches list the nearest object first, the reverse of the order going down.
        Assert.Equal(new[] { leafOther, midOther, rootOther }, leaf.GetComponentsInParent<Other>(includeInactive: true));
        EngineObject.DestroyImmediate(midOther);
        Assert.Equal(new[] { rootOther, leafOther }, root.GetComponentsInChildren<Other>(includeInactive: true));
    }

    [Fact]
    public void ConstructorWithOneComponentTypeAddsThatComponent()
    {
        // Engine.Tests is a friend assembly: it must still reach the public constructor.
        StartHost();
        var o = new SceneObject("Solo", typeof(Other));
        Assert.NotNull(o.GetComponent<Other>());
        // GetType gives the exact type, so a class derived from Transform would fail here.
        Assert.Equal(typeof(Transform), o.transform.GetType());
    }

    [Fact]
    public void LayerNamesNumbersAndMasks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        foreach (var n in new[] { "Walkable", "Interactable", "InteractableNonColidable", "InteractableTopLayer", "FishingWater", "Player", "TransparentFX" })
            Assert.Equal(n, LayerMask.LayerToName(LayerMask.NameToLayer(n)));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
        int mask = LayerMask.GetMask("Walkable", "Player");
        // Bit n of a mask stands for layer n, and several names are combined with OR.
        Assert.Equal((1 << LayerMask.NameToLayer("Walkable")) | (1 << LayerMask.NameToLayer("Player")), mask);
        LayerMask m = mask;
        Assert.True(m.Contains(LayerMask.NameToLayer("Player")));
        Assert.False(m.Contains(0));

        // All 32 numbers can be named and used; 32 itself is no layer.
        StartHost();
        LayerMask.SetLayerName(31, "Top");
        Assert.Equal(31, LayerMask.NameToLayer("Top"));
        // Layer 31 is the sign bit of an int, so its mask is the negative number int.MinValue.
        // Code that tests a mask with "> 0" would miss it.
        Assert.Equal(int.MinValue, LayerMask.GetMask("Top"));
        var o = new SceneObject("O");
        o.layer = 31;
        // Refused, so the layer stays 31. In C# `1 << 32` equals `1 << 0`, so a stored 32 would
        // act as layer 0 in masks.
        o.layer = 32;
        LayerMask.SetLayerName(32, "Over");
        Assert.Equal(31, o.layer);
        // One error comes from setting the object's layer and one from naming layer 32.
        Assert.Equal(2, errors.Count(e => e.Contains("32 is not in 0..31")));
        // An unknown name adds no bit to the mask and logs a warning.
        Assert.Equal(0, LayerMask.GetMask("Nope"));
        Assert.Contains(warnings, w => w.Contains("no layer named \"Nope\""));
    }

    [Fact]
    public void SendMessageCallsByNameAndNativeMessagesArriveOnTheMainThread()
    {
        StartHost();
        var o = new SceneObject("Bridge");
        var r = o.AddComponent<Receiver>();
        var second = o.AddComponent<Receiver>();
        o.SendMessage("Ping");
        o.SendMessage("Take", 3);
        // A name that no behaviour on the object has logs an error and does not throw.
        o.SendMessage("Missing");
        Assert.Equal(new[] { "ping", "int:3" }, r.got);
        Assert.Equal(new[] { "ping", "int:3" }, second.got); // every behaviour of the object
        Assert.Contains(errors, e => e.Contains("Missing has no receiver"));

        var t = new Thread(() => NativeMessages.Send("Bridge", "OnNativeEvent", "{\"k\":1}"));
        t.Start();
        // Join makes sure that the send has finished, so the unchanged count of 2 shows that the
        // message was queued. It is delivered during the next step, on the thread that runs the
        // host.
        t.Join();
        Assert.Equal(2, r.got.Count);
        Host.Step(1);
        Assert.Equal("native:{\"k\":1}", r.got[2]);
        // The receiver is looked up on delivery, so an unknown object name ends in a warning after
        // the step.
        NativeMessages.Send("Ghost", "OnNativeEvent", "x");
        Host.Step(1);
        Assert.Contains(warnings, w => w.Contains("Ghost"));
    }

    [Fact]
    public void TransformHierarchyAndConversions()
    {
        StartHost();
        var p = new SceneObject("P").transform;
        var c = new SceneObject("C").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Mathx.Euler(0, 90, 0);
        // With worldPositionStays false the child keeps its local values and moves with the
        // parent; the later detach with true keeps the world pose instead.
        c.SetParent(p, worldPositionStays: false);
        c.localPosition = new Vector3(0, 0, 1);
        // A yaw of 90 turns local +Z to world +X.
        AssertNear(new Vector3(11, 0, 0), c.position);
        AssertNear(Vector3.UnitX, c.forward);
        AssertNear(new Vector3(0, 0, 1), p.InverseTransformPoint(c.position));
        AssertNear(new Vector3(0, 0, -1), p.right); // right = (dz, 0, -dx) of the forward
        AssertNear(Vector3.UnitY, p.up);
        AssertNear(Vector3.UnitX, p.TransformDirection(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, p.InverseTransformDirection(Vector3.UnitX));

        c.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(11, 0, 0), c.position);
        AssertNear(Vector3.UnitX, c.forward);

        c.SetParent(p);
        Assert.Equal(0, c.GetSiblingIndex());
        var d = new SceneObject("D").transform;
        d.SetParent(p);
        // D was added after C, so without this call it would be child 1.
        d.SetAsFirstSibling();
        Assert.Same(d, p.GetChild(0));
        Assert.True(c.IsChildOf(p));
        Assert.Same(p, c.root);
        int n = 0;
        foreach (Transform _ in p) n++;
        Assert.Equal(2, n);

        // C is already a child of P, so this is refused and P stays a root.
        p.SetParent(c); // would make a loop
        Assert.Null(p.parent);
        Assert.Contains(errors, e => e.Contains("under itself"));

        var t = new SceneObject("T").transform;
        t.LookAt(new Vector3(3, 0, 3));
        Assert.Equal(45f, t.eulerAngles.Y, 3);
        // Moves along the object's own forward. That is 45 degrees between +X and +Z, so a length
        // of √2 gives (1, 0, 1).
        t.Translate(0, 0, MathF.Sqrt(2));
        AssertNear(new Vector3(1, 0, 1), t.position);
        t.Rotate(0, 45, 0);
        Assert.Equal(90f, t.eulerAngles.Y, 3);
        t.localScale = new Vector3(2, 2, 2);
        // Yaw is now 90, so local +Z points to world +X, and the scale doubles its length: the
        // offset is (2, 0, 0).
        AssertNear(new Vector3(1, 0, 1) + new Vector3(2, 0, 0), t.TransformPoint(Vector3.UnitZ));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " got " + actual);
    }

    [Fact]
    public void PackedFilesLoadByPathAndPathsOutsideTheAssetsFolderAreRefused()
    {
        var root = Path.Combine(dataFolder, "assets");
        Directory.CreateDirectory(Path.Combine(root, "PrivacyPolicy"));
        File.WriteAllText(Path.Combine(root, "PrivacyPolicy", "PrivacyPolicyNoWifi.html"), "<p>offline</p>");
        // This file really exists one level above the assets root, so the null below comes from
        // the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(dataFolder, "secret.txt"), "no");
        StartHost();
        Resources.AssetsRoot = root;
        Assert.Equal("<p>offline</p>", Resources.LoadText("PrivacyPolicy/PrivacyPolicyNoWifi.html"));
        // The extension may be left out.
        Assert.Equal("<p>offline</p>", Resources.LoadText("PrivacyPolicy/PrivacyPolicyNoWifi"));
        Assert.Null(Resources.LoadText("missing"));
        Assert.Null(Resources.LoadText("../secret.txt"));
        Assert.Null(Resources.LoadText("PrivacyPolicy/Privacy\0Policy.html"));
        Assert.Null(Resources.LoadBytes("PrivacyPolicy\0"));
        // The three refusals are the "../" path and the two with a null character. The plain
        // missing file returns null without this error.
        Assert.Equal(3, errors.Count(e => e.Contains("not a path inside the assets folder")));
        // The range throws if the array is shorter than three bytes, so this checks that real
        // content came back.
        Assert.Equal(3, Resources.LoadBytes("PrivacyPolicy/PrivacyPolicyNoWifi.html")![..3].Length);
    }

    [Fact]
    public void DestroyedReferencesCompareEqualToNull()
    {
        StartHost();
        var o = new SceneObject("X");
        var other = o.AddComponent<Other>();
        // Takes effect at once, with no frame in between, and takes the object's components with
        // it.
        EngineObject.DestroyImmediate(o);
        Assert.True(o == null);
        Assert.False(o != null);
        Assert.False(other);
        Assert.True(other.Equals(null));
        SceneObject? none = null;
        // A real null and a destroyed object compare equal, so callers need just one null check.
        Assert.True(none == o);
    }
}
