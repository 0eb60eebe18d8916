/*
 * Replays a UiDrawList in list order, so later commands cover earlier ones. Draw sets the screen
 * height and empties the clip stack first, since the handlers rely on both, then sends each
 * command to the method for its kind. Positions arrive with y up and are flipped just before they
 * reach raylib. Textures come from the shared TextureUploader. Upright outlined text is drawn once
 * into a texture kept by OutlinedTextCache; other text is drawn glyph by glyph.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using RTexture2D = Raylib_cs.Texture2D;

namespace Desktop.Rendering;

/// <summary>Draws the frame's 2D list with raylib after the 3D pass (window coordinates flipped to raylib's top-left).</summary>
internal sealed class UiPainter : IDisposable
{
    readonly TextureUploader _textures;
    readonly FontSet _fonts;
    readonly Raylib_cs.Shader _seeThrough, _spotlight;
    readonly int _stAlpha, _spOffset, _spRadius, _spScreen;
    /// <summary>
    /// Each entry is already cut by the ones below it, so the top alone is the clip in force.
    /// </summary>
    readonly Stack<Rect> _clips = new();
    readonly OutlinedTextCache _outlined = new();

    /// <summary>Outlined texts drawn from a kept texture (tests).</summary>
    internal int keptTexts => _outlined.count;
    /// <summary>
    /// Set at the start of Draw; each flip from y up to y down uses it.
    /// </summary>
    int _screenH;

    public UiPainter(TextureUploader textures, FontSet fonts)
    {
        _textures = textures; _fonts = fonts;
        // A null vertex source makes raylib use its default vertex shader.
        _seeThrough = Raylib.LoadShaderFromMemory(null, ShaderSources.SeeThroughFragment);
        _spotlight = Raylib.LoadShaderFromMemory(null, ShaderSources.SpotlightFragment);
        _stAlpha = Raylib.GetShaderLocation(_seeThrough, "alpha");
        _spOffset = Raylib.GetShaderLocation(_spotlight, "offset");
        _spRadius = Raylib.GetShaderLocation(_spotlight, "radius");
        _spScreen = Raylib.GetShaderLocation(_spotlight, "screenSize");
    }

    public void Draw(UiDrawList list, int screenWidth, int screenHeight)
    {
        _screenH = screenHeight;
        _clips.Clear();
        _outlined.BeginFrame();
        // Triangles may wind either way on screen; nothing in the 2D pass is culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var commands = list.commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.kind)
            {
                case UiCommandKind.Quad: Quad(c, screenWidth, screenHeight); break;
                case UiCommandKind.NineSlice: NineSlice(c); break;
                case UiCommandKind.RoundedRect: Rounded(c); break;
                case UiCommandKind.Text: Text(c); break;
                case UiCommandKind.Triangles: Triangles(c); break;
                case UiCommandKind.PushClip:
                    {
                        // A nested clip can only narrow the one around it, never widen it.
                        var r = _clips.Count > 0 ? Intersect(_clips.Peek(), c.rect) : c.rect;
                        _clips.Push(r);
                        ApplyClip();
                        break;
                    }
                case UiCommandKind.PopClip:
                    // A pop without a matching push is ignored.
                    if (_clips.Count > 0) _clips.Pop();
                    ApplyClip();
                    break;
            }
        }
        // Clips left open by the list end here, so the scissor does not carry over into later
        // drawing.
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        // Batched triangles take the culling state in force when they are flushed, so they must go
        // out before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void Triangles(in UiCommand c)
    {
        var v = c.vertices!;
        var tex = _textures.Get(c.texture);
        // Long lists go out in runs of 3000 vertices, each starting with an empty batch. The run
        // is a multiple of three, so no triangle is split: 7500 vertices become 3000, 3000 and
        // 1500.
        for (int start = 0; start < v.Length; start += 3 * 1000)
        {
            int end = Math.Min(v.Length, start + 3 * 1000);
            Rlgl.DrawRenderBatchActive();
            // Mode first: raylib resets a draw's texture when the mode changes.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(tex.Id);
            for (int i = start; i < end; i++)
            {
                var p = v[i];
                var col = ToR(p.color);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(p.uv.X, p.uv.Y); // engine textures are stored bottom row first, as these coordinates count
                Rlgl.Vertex2f(p.position.X, _screenH - p.position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Back to raylib's quad batch, or the next textured quad would lose its texture.
            Rlgl.DrawRenderBatchActive();
        }
    }

    void ApplyClip()
    {
        // Ending the scissor flushes the batch, so what was drawn before keeps the old clip.
        Raylib.EndScissorMode();
        if (_clips.Count == 0) return;
        var r = _clips.Peek();
        // Edges round outward so partly covered pixels stay visible: x from 10.4 to 20.2 gives x
        // 10 and width 11.
        int x = (int)MathF.Floor(r.xMin), y = (int)MathF.Floor(r.yMin);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        // raylib wants the top-left corner: on a 600 high screen, y 100 to 150 starts at 450 with
        // height 50.
        Raylib.BeginScissorMode(x, _screenH - (y + h), w, h);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give size zero instead of a negative one: 0 to 10 against 20
        // to 30 becomes 20 to 20, which clips everything.
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>
    /// The top edge is the flipped yMax: on a 600 high screen, y 10 to 40 starts at 560.
    /// </summary>
    Rectangle Dest(Rect r) => new(r.xMin, _screenH - r.yMax, MathF.Abs(r.width), MathF.Abs(r.height));

    static RColor ToR(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    /// <summary>
    /// Values outside 0 to 1 saturate instead of wrapping in the byte: 1.2 gives 306, then 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void Quad(in UiCommand c, int sw, int sh)
    {
        var mat = c.material;
        // The spotlight quad is a flat rectangle shaped by its shader; the command's texture and
        // uv are not used.
        if (mat != null && mat.shader.name == Engine.Rendering.Shader.SpotlightHole)
        {
            Raylib.BeginShaderMode(_spotlight);
            var off = mat.GetVector("_Offset");
            Raylib.SetShaderValue(_spotlight, _spOffset, new Vector2(off.X, off.Y), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_spotlight, _spRadius, mat.GetFloat("_Radius"), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_spotlight, _spScreen, new Vector2(sw, sh), ShaderUniformDataType.Vec2);
            Raylib.DrawRectangleRec(Dest(c.rect), ToR(c.color * mat.color));
            Raylib.EndShaderMode();
            return;
        }
        bool mask = mat != null && mat.shader.name == Engine.Rendering.Shader.SeeThroughMask;
        if (mask)
        {
            Raylib.BeginShaderMode(_seeThrough);
            // A mask material without "_Alpha" counts as fully opaque.
            float a = mat!.TryGetFloat("_Alpha", out var v) ? v : 1f;
            Raylib.SetShaderValue(_seeThrough, _stAlpha, a, ShaderUniformDataType.Float);
        }
        // Any other material tints its graphic with its "_Color".
        var colour = mat != null && !mask ? c.color * mat.color : c.color;
        // A mask goes through the textured path even without a texture, where Get supplies white.
        if (c.texture == null && !mask) Raylib.DrawRectangleRec(Dest(c.rect), ToR(colour));
        else
        {
            var tex = _textures.Get(c.texture);
            var uv = c.uv;
            // Here uv is a fraction of the texture and is scaled to pixels for DrawTex.
            DrawTex(tex, new Rect(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height), c.rect, ToR(colour));
        }
        if (mask) Raylib.EndShaderMode();
    }

    /// <summary>Source in texture pixels with row 0 at the bottom (how engine textures and render targets are stored).</summary>
    void DrawTex(RTexture2D tex, Rect src, Rect dst, RColor tint)
    {
        if (dst.width <= 0 || dst.height <= 0) return;
        // The negative source height turns the image over: the top edge samples row src.y +
        // src.height and the bottom edge row src.y.
        Raylib.DrawTexturePro(tex, new Rectangle(src.x, src.y, src.width, -src.height), Dest(dst), Vector2.Zero, 0f, tint);
    }

    void NineSlice(in UiCommand c)
    {
        var tex = _textures.Get(c.texture);
        // Unlike in Quad, uv is in texture pixels here. The border holds left, bottom, right and
        // top in X, Y, Z and W.
        var s = c.uv; var r = c.rect; var b = c.border;
        float k = c.scale > 0 ? c.scale : 1f;
        float l = b.X * k, bo = b.Y * k, rt = b.Z * k, tp = b.W * k;
        // Shrink the corners together when the rectangle is smaller than the borders.
        float fx = l + rt > r.width && l + rt > 0 ? r.width / (l + rt) : 1f;
        // For example, borders of 20 and 20 in a size of 30 give a factor of 0.75, so both become
        // 15 and the middle is empty.
        float fy = bo + tp > r.height && bo + tp > 0 ? r.height / (bo + tp) : 1f;
        l *= fx; rt *= fx; bo *= fy; tp *= fy;
        Span<float> dx = [r.xMin, r.xMin + l, r.xMax - rt, r.xMax];
        Span<float> dy = [r.yMin, r.yMin + bo, r.yMax - tp, r.yMax];
        // Source cuts use the unscaled border, so scaling or shrinking changes only the size on
        // screen, not which pixels a corner shows.
        Span<float> sx = [s.xMin, s.xMin + b.X, s.xMax - b.Z, s.xMax];
        Span<float> sy = [s.yMin, s.yMin + b.Y, s.yMax - b.W, s.yMax];
        var tint = ToR(c.color);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var src = Rect.MinMaxRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                var dst = Rect.MinMaxRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                // A zero border leaves an empty source strip, skipped here; empty destinations are
                // skipped in DrawTex.
                if (src.width <= 0 || src.height <= 0) continue;
                DrawTex(tex, src, dst, tint);
            }
    }

    void Rounded(in UiCommand c)
    {
        var r = c.rect;
        if (c.outlineWidth > 0)
        {
            // The outline is a full shape with the face laid over it, so a translucent face lets
            // the outline colour through. scale is the corner radius; the face's radius shrinks by
            // the outline width, 8 with outline 2 giving 6, which keeps the band even round the
            // corners.
            RoundRect(r, c.scale, c.outlineColor);
            float o = c.outlineWidth;
            r = new Rect(r.xMin + o, r.yMin + o, Math.Max(0, r.width - 2 * o), Math.Max(0, r.height - 2 * o));
            RoundRect(r, Math.Max(0, c.scale - o), c.color);
        }
        else RoundRect(r, c.scale, c.color);
    }

    void RoundRect(Rect r, float radius, EColor color)
    {
        float m = Math.Min(r.width, r.height);
        if (m <= 0) return;
        // raylib takes roundness as a fraction of half the shorter side: radius 10 on 100 by 40
        // gives 10 / 20 = 0.5. Larger radii stop at 1, a full half circle.
        float roundness = Math.Clamp(radius / (m * 0.5f), 0f, 1f);
        Raylib.DrawRectangleRounded(Dest(r), roundness, 10, ToR(color));
    }

    void Text(in UiCommand c)
    {
        var text = c.text!;
        var metrics = FontMetrics.current;
        var font = _fonts.Pick(c.fontSize, c.bold);
        var top = new Vector2(c.rect.xMin, _screenH - c.rect.yMax);
        if (c.italic)
        {
            // Slant about the baseline: glyph tops lean right.
            float baseline = top.Y + metrics.Ascent(c.fontSize, c.bold);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(0, baseline, 0);
            // The last matrix call acts first on a vertex: the baseline moves to zero, the slant
            // is applied, then it moves back. A point 10 pixels above the baseline shifts 2 pixels
            // right.
            Rlgl.MultMatrixf(new Matrix4x4(1, -0.2f, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1));
            Rlgl.Translatef(0, -baseline, 0);
        }
        // Italic text skips the cache, so the early returns below never leave the pushed matrix
        // behind.
        if (c.outlineWidth > 0 && !c.italic)
        {
            // The key holds the look but not the position, so text that only moves reuses its
            // texture.
            var key = new OutlinedTextCache.Key(text, c.fontSize, c.bold, OutlinedTextCache.Key.Pack(ToR(c.color)), c.outlineWidth, OutlinedTextCache.Key.Pack(ToR(c.outlineColor)));
            if (_outlined.TryGet(key, out var kept)) { OutlinedTextCache.Draw(kept, top); return; }
            // The texture's target ignores the clip; drawing into it must not be clipped either.
            bool clipped = _clips.Count > 0;
            if (clipped) Raylib.EndScissorMode();
            var fill = _outlined.BeginFill(key, c.rect.width, c.rect.height);
            if (fill != null)
            {
                // Drawn at the texture's padding rather than at the screen position, which Draw
                // adds later.
                Outlined(c, font, metrics, new Vector2(fill.pad, fill.pad));
                OutlinedTextCache.EndFill();
            }
            // The clip returns before the texture is drawn to the screen, and also when no fill
            // was given and the text is drawn directly below.
            if (clipped) ApplyClip();
            if (fill != null) { OutlinedTextCache.Draw(fill, top); return; }
        }
        Outlined(c, font, metrics, top);
        if (c.italic)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>The text with its outline (eight offset copies under the face) with its top-left at <paramref name="top"/>.</summary>
    static void Outlined(in UiCommand c, Font font, IFontMetrics metrics, Vector2 top)
    {
        var text = c.text!;
        if (c.outlineWidth > 0)
        {
            var oc = ToR(c.outlineColor);
            float o = c.outlineWidth;
            for (int i = 0; i < 8; i++)
            {
                // Copies sit 45 degrees apart at distance o: for o = 2 the offsets begin (2, 0),
                // (1.41, 1.41), (0, 2). With the face that makes nine passes over the text.
                float a = i * MathF.PI / 4;
                Line(font, metrics, text, top + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, c.fontSize, c.bold, oc);
            }
        }
        Line(font, metrics, text, top, c.fontSize, c.bold, ToR(c.color));
    }

    static void Line(Font font, IFontMetrics metrics, string text, Vector2 pen, float size, bool bold, RColor color)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is one code point and uses up two chars, so the index moves on once
            // more.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, pen, size, color);
            // The pen moves by the metrics' advance for every code point, including spaces, which
            // are not drawn.
            pen.X += metrics.Advance(cp, size, bold);
        }
    }

    /// <summary>
    /// The uploader and fonts were passed in and are not disposed here.
    /// </summary>
    public void Dispose()
    {
        _outlined.Dispose();
        Raylib.UnloadShader(_seeThrough);
        Raylib.UnloadShader(_spotlight);
    }
}
