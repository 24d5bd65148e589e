/*
 * Plays back a UI draw list through raylib, for screen overlays and world-space canvases alike.
 * Paint walks the commands in order: clip commands change the scissor area, and the others get a
 * combined matrix pushed before Draw issues the shape. Shapes are given with y negated, and that
 * matrix flips them back on the way to the target. The clip stack is the only state that changes
 * between commands, and Paint empties it at both ends.
 */
using System.Numerics;
using Ovarek.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib.Ui;

/// <summary>Carries out a canvas's draw list with raylib. Every command is drawn in its element's frame turned
/// y-down (raylib's 2D convention) and mapped by one matrix to the target: screen pixels for overlays, the
/// raylib world for world-space canvases.</summary>
sealed class UiPainter(FontProvider fonts, TextureUploader textures)
{
    static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1, -1, 1);
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top is the active scissor area.
    /// </summary>
    readonly Stack<Rectangle> clips = new();

    /// <summary>Draws with <paramref name="canvasToTarget"/> (row vectors) from canvas units to the target.
    /// <paramref name="pixelsPerUnit"/> picks the font size; <paramref name="screenSpace"/> allows clipping and
    /// whole-pixel text.</summary>
    public void Paint(UiDrawList list, Matrix4x4 canvasToTarget, float pixelsPerUnit, bool screenSpace)
    {
        clips.Clear();
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.PushClip:
                    if (screenSpace) PushClip(c.Rect, canvasToTarget);
                    continue;
                case UiDrawKind.PopClip:
                    if (screenSpace) PopClip();
                    continue;
            }
            // Row vectors apply left to right: undo the y flip, place the element on the canvas,
            // then map the canvas to the target.
            var full = FlipY * To4x4(c.Transform) * canvasToTarget;
            // The root of the determinant is the average scale: stretching by 2 and 8 gives 4,
            // times pixelsPerUnit. It only chooses the font size.
            float scale = pixelsPerUnit * MathF.Sqrt(MathF.Abs(c.Transform.M11 * c.Transform.M22 - c.Transform.M12 * c.Transform.M21));
            if (c.Kind == UiDrawKind.Text && screenSpace) full = SnapToPixels(full, new Vector2(c.Rect.X, -c.Rect.YMax));
            Rlgl.PushMatrix();
            // System.Numerics keeps the translation in the fourth row, raylib in the fourth
            // column, hence the transpose.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(full));
            try { Draw(c, scale); }
            finally { Rlgl.PopMatrix(); }
        }
        while (clips.Count > 0) PopClip();
    }

    void Draw(in UiDrawCommand c, float scale)
    {
        var color = Convert.ToRaylib(c.Color);
        var r = c.Rect;
        // The top edge is the negated YMax: a rect from y 10 to 30 becomes Y = -30 with height 20.
        var rec = new Rectangle(r.X, -r.YMax, r.Width, r.Height);
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
                if (c.CornerRadius > 0 && r.Width > 0 && r.Height > 0)
                {
                    // raylib wants the radius as a share of half the shorter side: radius 5 on a
                    // 40 by 20 rect gives 0.5, and 10 or more gives 1. The size check above avoids
                    // dividing by zero.
                    float roundness = Math.Clamp(2 * c.CornerRadius / MathF.Min(r.Width, r.Height), 0f, 1f);
                    RL.DrawRectangleRounded(rec, roundness, 12, color);
                }
                else
                {
                    RL.DrawRectangleRec(rec, color);
                }

                break;
            case UiDrawKind.Texture when c.Texture is not null:
                {
                    var tex = textures.Get(c.Texture);
                    // Id 0 means the texture was disposed, so nothing is drawn.
                    if (tex.Id == 0) break;
                    // Uv holds fractions of the texture, raylib wants texels: 0.5 of a 64 wide
                    // texture is 32.
                    var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
                    RL.DrawTexturePro(tex, src, rec, Vector2.Zero, 0, color);
                    break;
                }
            case UiDrawKind.Polygon when c.Points is { Length: >= 3 } pts:
                Fan(pts, c.PointUvs, c.Texture, color);
                break;
            case UiDrawKind.Text when !string.IsNullOrEmpty(c.Text):
                // The font is rasterised at its size on the target but drawn at its canvas size,
                // since the matrix does the scaling: size 16 at scale 2 uses a 32 pixel font. The
                // 0.01 floor covers elements scaled down to nothing.
                var font = fonts.Get(c.FontSize * MathF.Max(scale, 0.01f), c.Bold);
                RL.DrawTextEx(font, c.Text, new Vector2(r.X, -r.YMax), c.FontSize, FontProvider.Spacing(c.FontSize), color);
                break;
            case UiDrawKind.Ring:
                {
                    float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                    var centre = new Vector2(r.Center.X, -r.Center.Y);
                    // y turns downwards here, so counter-clockwise angles become clockwise ones.
                    RL.DrawRing(centre, c.InnerRadius, outer, -c.EndAngle, -c.StartAngle, 48, color);
                    break;
                }
        }
    }

    void Fan(Vector2[] pts, Vector2[]? uvs, Ovarek.Engine.Texture2D? texture, Raylib_cs.Color color)
    {
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture).Id;
        // A disposed texture falls back to the plain white one, so the polygon still appears in
        // its colour.
        if (id == 0) id = Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        // Triangles share point 0, so five points give (0,1,2), (0,2,3) and (0,3,4). This fills
        // convex outlines correctly; others may spill outside.
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            Vertex(0);
            Vertex(i);
            Vertex(i + 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(int k)
        {
            // Colour and texture coordinate must precede the vertex, which takes on the current
            // ones. Points without a UV use (0, 0).
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            var uv = uvs is not null && k < uvs.Length ? uvs[k] : Vector2.Zero;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(pts[k].X, -pts[k].Y);
        }
    }

    static Matrix4x4 To4x4(Matrix3x2 m) => new(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M31, m.M32, 0, 1);

    /// <summary>Moves an unrotated text so its top left corner lands on a whole pixel (no blurred glyphs).</summary>
    static Matrix4x4 SnapToPixels(Matrix4x4 full, Vector2 topLeft)
    {
        // Rotated or skewed text cannot line up with the pixel grid, so it is left alone.
        if (MathF.Abs(full.M12) > 1e-4f || MathF.Abs(full.M21) > 1e-4f) return full;
        var p = Vector2.Transform(topLeft, full);
        // A corner at (10.3, 20.6) shifts by (-0.3, 0.4) to land on (10, 21).
        full.M41 += MathF.Round(p.X) - p.X;
        full.M42 += MathF.Round(p.Y) - p.Y;
        return full;
    }

    void PushClip(Ovarek.Engine.Ui.Rect canvasRect, Matrix4x4 canvasToScreen)
    {
        var a = Vector2.Transform(canvasRect.Min, canvasToScreen);
        var b = Vector2.Transform(canvasRect.Max, canvasToScreen);
        // The canvas-to-screen mapping flips y, so the corners are sorted again.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        // Rounds outwards so partly covered pixels stay visible: 10.2 to 20.4 becomes 10 to 21.
        var rect = new Rectangle(MathF.Floor(min.X), MathF.Floor(min.Y), MathF.Ceiling(max.X) - MathF.Floor(min.X), MathF.Ceiling(max.Y) - MathF.Floor(min.Y));
        // A nested clip can only narrow the one around it.
        if (clips.Count > 0) rect = Intersect(rect, clips.Peek());
        clips.Push(rect);
        RL.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Max(0, rect.Width), (int)MathF.Max(0, rect.Height));
    }

    void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        RL.EndScissorMode();
        // raylib has a single scissor area and does not nest, so the outer one has to be set
        // again.
        if (clips.Count > 0)
        {
            var r = clips.Peek();
            RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Max(0, r.Width), (int)MathF.Max(0, r.Height));
        }
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Areas that do not meet give size zero instead of a negative one: 0 to 10 against 20 to
        // 30 yields width 0.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
