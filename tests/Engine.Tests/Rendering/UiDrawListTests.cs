/*
 * Checks the commands a UiDrawList records, both through the static Build, which runs the
 * subscribed painters, and on lists made directly. Painters are static, so tests that subscribe
 * some clear them first, and Dispose clears them after each test. Nothing is drawn: the tests read
 * the kind, rectangle, border and vertices of the recorded commands.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class UiDrawListTests : IDisposable
{
    public void Dispose() => UiDrawList.ResetPainters();

    [Fact]
    public void Build_runs_painters_in_order_and_closes_open_clips()
    {
        UiDrawList.ResetPainters();
        // Leaves its clip open on purpose. Build adds the missing PopClip after the last build
        // painter, so the Text of the next painter still falls inside the clip.
        UiDrawList.build += l => { l.PushClip(new Rect(0, 0, 100, 100)); l.Quad(new Rect(1, 1, 2, 2), Color.red); };
        UiDrawList.build += l => l.Text("Hi", new Vector2(10, 50), 20, Color.white);
        var list = UiDrawList.Build();
        Assert.Equal([UiCommandKind.PushClip, UiCommandKind.Quad, UiCommandKind.Text, UiCommandKind.PopClip], list.commands.Select(c => c.kind));
        var text = list.commands[2];
        // Y grows upwards here, so the top edge given as 50 is the rectangle's yMax.
        Assert.Equal(50f, text.rect.yMax, 3);          // given as the top-left corner
        Assert.True(text.rect.width > 0);
        Assert.Equal(4, UiDrawList.Build().count);     // rebuilt, not appended
    }

    [Fact]
    public void Overlay_painters_draw_after_every_build_painter_whenever_those_subscribed()
    {
        UiDrawList.ResetPainters();
        // Subscribed before the build painter yet recorded last. The open clip is closed before it
        // runs, so a build painter can't clip the overlay.
        UiDrawList.overlay += l => l.Quad(new Rect(0, 0, 1, 1), Color.white);
        UiDrawList.build += l => l.PushClip(new Rect(0, 0, 10, 10));
        var list = UiDrawList.Build();
        Assert.Equal([UiCommandKind.PushClip, UiCommandKind.PopClip, UiCommandKind.Quad], list.commands.Select(c => c.kind));
        UiDrawList.ResetPainters();
        Assert.Equal(0, UiDrawList.Build().count);
    }

    [Fact]
    public void A_triangle_batch_is_drawn_from_the_callers_array_and_checks_its_shape()
    {
        var vertices = new UiVertex[6];
        var list = new UiDrawList();
        list.TriangleBatch(vertices);
        // TriangleBatch keeps the caller's array, so later changes to that array show in the
        // command; Triangles takes a copy.
        Assert.Same(vertices, list.commands[0].vertices);
        list.Triangles(vertices);
        Assert.NotSame(vertices, list.commands[1].vertices);
        // Four vertices don't make whole triangles. Neither this refused call nor the empty batch
        // below adds a command, so the count stays at 2.
        Assert.Throws<ArgumentException>(() => list.TriangleBatch(new UiVertex[4]));
        list.TriangleBatch([]);
        Assert.Equal(2, list.count);
    }

    [Fact]
    public void Sprites_with_a_border_are_nine_sliced()
    {
        var tex = new Texture2D(32, 32);
        var list = new UiDrawList();
        // The border alone decides the kind: the same texture and rectangle without one give a
        // plain Quad.
        list.Sprite(new Rect(0, 0, 200, 80), Sprite.Create(tex, 100, new Vector4(8, 8, 8, 8)), Color.white);
        list.Sprite(new Rect(0, 0, 200, 80), Sprite.Create(tex), Color.white);
        Assert.Equal(UiCommandKind.NineSlice, list.commands[0].kind);
        Assert.Equal(new Vector4(8, 8, 8, 8), list.commands[0].border);
        Assert.Equal(UiCommandKind.Quad, list.commands[1].kind);
        list.PopClip(); // unbalanced pop is ignored
        Assert.Equal(2, list.count);
    }

    [Fact]
    public void Rotated_quads_turn_counter_clockwise_about_their_pivot()
    {
        var list = new UiDrawList();
        list.RotatedQuad(new Rect(0, 0, 10, 10), 90f, Vector2.Zero, Color.white);
        var v = list.commands[0].vertices!;
        // Two triangles of three vertices. v[1] is the corner at (10, 0), and its uv stays (1, 0)
        // because only positions turn.
        Assert.Equal(6, v.Length);
        Assert.Equal(0f, v[1].position.X, 4);  // (10, 0) turned a quarter to (0, 10)
        Assert.Equal(10f, v[1].position.Y, 4);
        Assert.Equal(new Vector2(1, 0), v[1].uv);
        Assert.Throws<ArgumentException>(() => list.Triangles(new UiVertex[4]));
    }
}
