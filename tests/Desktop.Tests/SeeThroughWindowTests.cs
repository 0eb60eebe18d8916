/*
 * Drives the game's camera rig in a hidden 320 x 240 window and checks the pixel where a blue
 * character stands behind a red wall. The test steps the host through three states, wall opaque,
 * wall faded, mask disabled, and samples the pixel after each. Sampling goes through the Grab
 * behaviour: Next must be called before the step whose frame is wanted, because its coroutine
 * finishes at the end of that frame.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game;
using EColor = Engine.Color;

namespace Desktop.Tests;

/// <summary>A building made see-through blends over what stands behind it, in a real window.</summary>
public sealed class SeeThroughWindowTests : IDisposable
{
    public void Dispose()
    {
        // Engine and game state is static, so it is cleared after the test, once the host and
        // backend declared with using in the test body are gone.
        EngineHost.ResetStatics();
        GameStatics.Reset();
    }

    /// <summary>Reads one window pixel once the frame, interface included, is drawn and before it is shown.</summary>
    sealed class Grab : Behaviour
    {
        public Vector2 at;
        public Color32 pixel;

        /// <summary>
        /// Only starts the read; pixel keeps its old value until a following host step reaches the
        /// end of its frame.
        /// </summary>
        public void Next() => StartCoroutine(Read());

        IEnumerator Read()
        {
            yield return new WaitForEndOfFrame();
            // With no active render texture, ReadPixels takes from the window itself.
            RenderTexture.active = null;
            var tex = new Texture2D(1, 1);
            tex.ReadPixels(new Rect(at.X, at.Y, 1, 1), 0, 0);
            pixel = (Color32)tex.GetPixel(0, 0);
        }
    }

    static SceneObject Unlit(string name, EColor colour, Vector3 size, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // Passing false keeps the local pose, so a child starts at its parent's origin.
        if (parent != null) o.transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box(size);
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Rendering.Shader.Unlit) { color = colour };
        return o;
    }

    [DisplayFact]
    public void A_red_wall_before_a_blue_character_blends_while_masked_and_is_red_once_the_mask_is_off()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        var rig = GameplaySceneKit.BuildRig(false, Vector3.Zero);
        var main = rig.m_camera != null ? rig.m_camera : rig.GetComponentInChildren<Camera>()!;

        var character = Unlit("Character", EColor.blue, new Vector3(0.8f, 1.2f, 0.8f));
        character.layer = LayerMask.NameToLayer("Player");
        character.transform.position = new Vector3(0, 0.6f, 0);
        var mask = character.AddComponent<CharacterMask>();
        mask.maskState = CharacterMask.MASK_STATE.ENABLED;

        // The wall's model holds its look and, one level down, its blocking collider.
        var wall = new SceneObject("Wall");
        var model = Unlit("Model", EColor.red, new Vector3(4, 3, 0.3f), wall.transform);
        model.transform.position = new Vector3(0, 1.5f, -2);
        new SceneObject("Collider").transform.SetParent(model.transform, false);
        // The collider is the model's only child, hence index 0; its size repeats the mesh's so
        // that what blocks matches what is drawn.
        model.transform.GetChild(0).sceneObject.AddComponent<BoxCollider>().size = new Vector3(4, 3, 0.3f);

        host.Step(2);
        var grab = new SceneObject("Grab").AddComponent<Grab>();
        // The point is projected after two steps and not updated later, so all three samples read
        // the same window position.
        var screen = main.WorldToScreenPoint(character.transform.position);
        grab.at = new Vector2(screen.X, screen.Y);

        grab.Next();
        host.Step(1);
        Assert.True(grab.pixel.r > 240 && grab.pixel.b < 15, "the wall hides the character at first: " + grab.pixel);

        // The fade takes time, so the blend is sampled only after 0.3 seconds of frames.
        host.StepSeconds(0.3f);
        Assert.Equal(LayerMask.NameToLayer("TransparentFX"), model.layer);
        grab.Next();
        host.Step(1);
        var blend = grab.pixel;
        // 42.5 % red over the blue behind.
        Assert.InRange(blend.r, 85, 130);
        // Blue keeps the other 57.5 %, about 147 of 255, while red comes to about 108.
        Assert.InRange(blend.b, 125, 170);
        Assert.True(blend.g < 20, "blend " + blend);

        mask.SetMaskState(CharacterMask.MASK_STATE.DISABLED);
        host.StepSeconds(0.5f);
        Assert.False(TransparentFXCamera.itself!.m_camera!.enabled);
        grab.Next();
        host.Step(1);
        Assert.True(grab.pixel.r > 240 && grab.pixel.b < 15, "opaque again: " + grab.pixel);
    }
}
