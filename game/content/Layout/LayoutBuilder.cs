using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>What <see cref="LayoutBuilder.Build"/> made: spots by name, the placed objects in placement order, the doors.</summary>
public sealed class BuiltLayout
{
    public readonly Dictionary<string, Transform> spots = new();
    /// <summary>One entry per placement (null where its template is missing).</summary>
    public readonly List<SceneObject?> placed = new();
    public readonly List<TransitionRadius> doors = new();
    public readonly List<SceneObject> zones = new();

    public Transform Spot(string name) => spots.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException("BuiltLayout: no spot " + name);
}

/// <summary>Lays a <see cref="SceneLayout"/> into the scene being built.</summary>
public static class LayoutBuilder
{
    public static BuiltLayout Build(SceneLayout layout)
    {
        var built = new BuiltLayout();
        if (layout.zones.Count > 0)
        {
            var parent = new SceneObject("Zones").transform;
            foreach (var z in layout.zones) built.zones.Add(Zone(z, parent));
        }
        if (layout.water.Count > 0)
        {
            var parent = new SceneObject("Water").transform;
            foreach (var w in layout.water) Water(w, parent);
        }
        if (layout.walls.Count > 0)
        {
            var parent = new SceneObject("Walls").transform;
            foreach (var w in layout.walls) Box(w.name, parent, "Water", new Vector3((w.xMin + w.xMax) * 0.5f, w.height * 0.5f, (w.zMin + w.zMax) * 0.5f),
                new Vector3(w.xMax - w.xMin, w.height, w.zMax - w.zMin), false);
        }
        foreach (var d in layout.doors) built.doors.Add(SceneParts.Door(d.position, d.yaw, d.to, d.radiusMultiplier));
        if (layout.spots.Count > 0)
        {
            var parent = new SceneObject("Spots").transform;
            foreach (var s in layout.spots)
            {
                // A spot with a size is an area (a swim zone): a rectangle of that size over world x and z.
                var o = s.size == Vector2.Zero ? new SceneObject(s.name) : new SceneObject(s.name, typeof(RectTransform));
                o.transform.SetParent(parent, false);
                if (o.transform is RectTransform area)
                {
                    // Sized first: a rectangle places itself by its anchored position (the spots' parent sits at the origin).
                    area.sizeDelta = s.size;
                    area.anchoredPosition3D = s.position;
                }
                else o.transform.position = s.position;
                o.transform.rotation = Mathx.Euler(0, s.yaw, 0);
                built.spots[s.name] = o.transform;
            }
        }
        foreach (var p in layout.placements) built.placed.Add(Place(p));
        return built;
    }

    /// <summary>An object made from the template at <paramref name="p"/>'s path; a missing template is logged and skipped.</summary>
    public static SceneObject? Place(Placement p, Transform? parent = null)
    {
        var template = Resources.Load<SceneObject>(p.template);
        if (template == null)
        {
            Log.Error("LayoutBuilder: no template " + p.template);
            return null;
        }
        var o = EngineObject.Instantiate(template, p.position, Mathx.Euler(0, p.yaw, 0));
        o.name = p.name ?? template.name;
        if (parent != null) o.transform.SetParent(parent, true);
        var interactable = o.GetComponent<InteractableObject>();
        if (interactable != null)
        {
            // The template's name goes into map-data records; a fixed id lets a change survive a reload.
            interactable.m_prefabInstance = template;
            if (p.id != 0)
            {
                var data = o.AddComponent<ObjectMapData>();
                data.SetCustomPersistentID(p.id);
                interactable.m_objectData = data;
            }
        }
        return o;
    }

    static SceneObject Zone(ZoneSpec z, Transform parent)
    {
        var o = Box(z.name, parent, "Ignore Raycast", z.centre, z.size, true);
        Wiring.Zone(o, z.isWalkable, z.canBuildPath);
        return o;
    }

    static void Water(WaterSpec w, Transform parent)
    {
        var centre = new Vector3((w.xMin + w.xMax) * 0.5f, 0, (w.zMin + w.zMax) * 0.5f);
        var size = new Vector2(w.xMax - w.xMin, w.zMax - w.zMin);
        // Thin slabs: the surface's top is what the pointer's ray meets, the floor's what a mount aims at.
        Box(w.name, parent, "FishingWater", centre with { Y = w.surfaceY - 0.25f }, new Vector3(size.X, 0.5f, size.Y), false);
        if (w.floorY is float floor)
            Box(w.name + " Floor", parent, "Walkable", centre with { Y = floor - 0.25f }, new Vector3(size.X, 0.5f, size.Y), false);
    }

    internal static SceneObject Box(string name, Transform? parent, string layer, Vector3 centre, Vector3 size, bool trigger)
    {
        var o = new SceneObject(name) { layer = LayerMask.NameToLayer(layer) };
        if (parent != null) o.transform.SetParent(parent, false);
        o.transform.position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }
}
