/*
 * Draws a title and a hop button, and moves the character. Update reads the mouse, turns a
 * completed click into a hop and writes the character's height; Paint, subscribed to the draw-list
 * event only while the behaviour is enabled, draws the current state. Both start from ButtonRect,
 * so the hit area and the drawn button stay together at any window size.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Desktop;

/// <summary>The demo's title and a button (pressed look, makes the character hop), drawn on the 2D pass.</summary>
internal sealed class DemoHud : Behaviour
{
    public Transform? character;
    float _hop;
    bool _pressed;

    static readonly Color Outline = Color.Hex("2B2D42");
    static readonly Color ButtonFill = Color.Hex("F7C548");
    static readonly Color ButtonEdge = Color.Hex("C98B55");

    protected override void OnEnable() => UiDrawList.build += Paint;
    protected override void OnDisable() => UiDrawList.build -= Paint;

    /// <summary>
    /// Sizes scale with the height against 1080, and y runs upwards: 1920 by 1080 gives x 1580, y
    /// 40, 300 by 110, the bottom right corner.
    /// </summary>
    Rect ButtonRect()
    {
        float s = Screen.height / 1080f;
        float w = 300 * s, h = 110 * s;
        return new Rect(Screen.width - w - 40 * s, 40 * s, w, h);
    }

    protected override void Update()
    {
        var r = ButtonRect();
        var p = global::Engine.Input.mousePosition;
        bool over = r.Contains(new Vector2(p.X, p.Y));
        if (global::Engine.Input.GetMouseButtonDown(0) && over) _pressed = true;
        // Press and release must both be over the button to hop; a release elsewhere only clears
        // the press.
        if (global::Engine.Input.GetMouseButtonUp(0))
        {
            if (_pressed && over) _hop = 1f;
            _pressed = false;
        }
        if (character != null)
        {
            _hop = Math.Max(0f, _hop - Time.deltaTime * 2f);
            // _hop falls from 1 to 0 in half a second; its half sine is 0 at both ends and peaks
            // at 0.8 after 0.25 s, added to an idle bob of up to 0.06.
            float bob = MathF.Abs(MathF.Sin(Time.time * 3f)) * 0.06f + MathF.Sin(_hop * MathF.PI) * 0.8f;
            var pos = character.position;
            character.position = new Vector3(pos.X, bob, pos.Z);
        }
    }

    void Paint(UiDrawList list)
    {
        float s = Screen.height / 1080f;
        float size = 96 * s;
        var metrics = FontMetrics.current;
        const string title = "Vexa Town";
        float tw = metrics.MeasureWidth(title, size, true);
        list.Text(title, new Vector2((Screen.width - tw) / 2f, Screen.height - 40 * s), size, Color.white, true, 5 * s, Outline);

        var r = ButtonRect();
        // Insetting 3% on each side leaves 94%, so the button shrinks about its centre; the hit
        // area keeps its full size.
        if (_pressed) r = new Rect(r.x + r.width * 0.03f, r.y + r.height * 0.03f, r.width * 0.94f, r.height * 0.94f);
        list.RoundedRect(new Rect(r.x + 4 * s, r.y - 8 * s, r.width, r.height), 30 * s, new Color(0, 0, 0, 0.18f));
        list.RoundedRect(r, 30 * s, ButtonFill, 6 * s, ButtonEdge);
        float ls = 56 * s;
        const string label = "Hop!";
        float lw = metrics.MeasureWidth(label, ls, true), lh = metrics.LineHeight(ls, true);
        list.Text(label, new Vector2(r.center.X - lw / 2f, r.center.Y + lh / 2f), ls, Color.white, true, 4 * s, Outline);
    }
}
