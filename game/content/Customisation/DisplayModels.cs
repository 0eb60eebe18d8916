using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>Copies of the character models for showing, not playing: no controls, no physics push, no tools.</summary>
public static class DisplayModels
{
    /// <summary>A still copy of the skin's model under <paramref name="parent"/>, facing its −z.</summary>
    public static SceneObject Character(Skin.CHARACTER_SKIN skin, Transform parent, Vector3 at, float yaw = 180f)
    {
        var template = Resources.Load<SceneObject>(PlayerSkinContent.TemplatePath(skin))!;
        var model = EngineObject.Instantiate(template, parent);
        model.name = skin.ToString();
        model.transform.localPosition = at;
        model.transform.localRotation = Mathx.Euler(0, yaw, 0);
        var controller = model.GetComponent<PlayerController>();
        if (controller != null) controller.enabled = false;
        var tools = model.GetComponent<PlayerToolManager>();
        if (tools != null) tools.enabled = false;
        var body = model.GetComponent<RigidBody>();
        if (body != null) body.isKinematic = true;
        var collider = model.GetComponent<Collider>();
        if (collider != null) collider.enabled = false;
        return model;
    }
}
