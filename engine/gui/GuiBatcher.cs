using System.Numerics;
using System.Runtime.InteropServices;

namespace Tobrisca.Engine;

/// <summary>One corner of a GUI quad in screen pixels, with its atlas coordinates (0..1) and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct GuiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public uint Color;
}

/// <summary>
/// A run of quads drawn in one call: from one atlas page (or one texture of its own), with a scissor only when
/// rotated content sits in a clip.
/// </summary>
public readonly record struct GuiBatch(int Page, GuiTexture? Texture, bool Scissor, GuiRect ScissorRect, int FirstQuad, int QuadCount);

/// <summary>
/// Turns a frame's draw list into quads on the atlas and groups them into as few draw calls as the list allows:
/// a layer of panels, icons and text is one batch. Clips of unrotated content are cut on the CPU, so only a
/// clip around rotated content, another page or a texture too large for a page starts a new call. The same
/// plan is drawn by the window and counted headless. Steady frames allocate nothing.
/// </summary>
public sealed class GuiBatcher
{
    /// <summary>Quads per call at most, below the back end's vertex buffer so it never splits a batch itself.</summary>
    public const int MaxQuadsPerBatch = 8000;

    GuiVertex[] vertices = new GuiVertex[4096];
    int vertexCount;
    readonly List<GuiBatch> batches = new();
    readonly List<GuiRect> clips = new();
    int curPage = -2;
    GuiTexture? curTexture;
    bool curScissor;
    GuiRect curScissorRect;
    int batchStart;

    public GuiBatcher(GuiAtlas? atlas = null) => Atlas = atlas ?? new GuiAtlas();

    public GuiAtlas Atlas { get; }
    public ReadOnlySpan<GuiVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<GuiBatch> Batches => CollectionsMarshal.AsSpan(batches);
    /// <summary>Draw calls of the last plan.</summary>
    public int DrawCalls => batches.Count;
    public int QuadCount => vertexCount / 4;

    /// <summary>Plans a frame's draw list.</summary>
    public void Build(DrawList list)
    {
        Atlas.FreeDropped();
        vertexCount = 0;
        batches.Clear();
        clips.Clear();
        curPage = -2; curTexture = null; curScissor = false; batchStart = 0;
        var commands = list.Commands;
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var cmd = ref commands[c];
            switch (cmd.Kind)
            {
                case DrawCommandKind.ClipPush:
                    clips.Add(clips.Count > 0 ? clips[^1].Intersect(cmd.Rect) : cmd.Rect);
                    break;
                case DrawCommandKind.ClipPop:
                    if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                    break;
                case DrawCommandKind.Rect: Rect(cmd); break;
                case DrawCommandKind.Image: Image(cmd); break;
                case DrawCommandKind.NineSlice: NineSlice(cmd); break;
                case DrawCommandKind.Text:
                    foreach (ref readonly var g in list.Glyphs(cmd)) Glyph(cmd.Transform, g);
                    break;
            }
        }
        Close();
    }

    void Close()
    {
        int quads = vertexCount / 4 - batchStart;
        if (quads > 0) batches.Add(new GuiBatch(curPage, curTexture, curScissor, curScissorRect, batchStart, quads));
        batchStart = vertexCount / 4;
    }

    static bool AxisAligned(in Matrix3x2 m) => m.M12 == 0 && m.M21 == 0;

    static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    static uint Pack(Rgba c)
    {
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0, 1) * 255);
        return B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24;
    }

    /// <summary>
    /// Adds a quad: a GUI-space rect through the transform, atlas coordinates u0..u1, v0..v1 (v from the top).
    /// Unrotated quads are cut to the clip here; rotated ones in a clip get a scissored batch.
    /// </summary>
    void Quad(in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint colour, int page, GuiTexture? texture)
    {
        if (x1 <= x0 || y1 <= y0 || (colour >> 24) == 0) return;
        bool aligned = AxisAligned(m);
        bool scissor = false;
        GuiRect scissorRect = default;
        Vector2 a, b, c, d;
        if (aligned)
        {
            float sx0 = x0 * m.M11 + m.M31, sx1 = x1 * m.M11 + m.M31, sy0 = y0 * m.M22 + m.M32, sy1 = y1 * m.M22 + m.M32;
            if (sx1 < sx0) { (sx0, sx1) = (sx1, sx0); (u0, u1) = (u1, u0); }
            if (sy1 < sy0) { (sy0, sy1) = (sy1, sy0); (v0, v1) = (v1, v0); }
            if (clips.Count > 0)
            {
                var k = clips[^1];
                float cx0 = MathF.Max(sx0, k.X), cx1 = MathF.Min(sx1, k.XMax), cy0 = MathF.Max(sy0, k.Y), cy1 = MathF.Min(sy1, k.YMax);
                if (cx1 <= cx0 || cy1 <= cy0) return;
                float du = (u1 - u0) / (sx1 - sx0), dv = (v1 - v0) / (sy1 - sy0);
                float nu0 = u0 + (cx0 - sx0) * du, nu1 = u0 + (cx1 - sx0) * du;
                float nv0 = v0 + (cy0 - sy0) * dv, nv1 = v0 + (cy1 - sy0) * dv;
                (sx0, sx1, sy0, sy1, u0, u1, v0, v1) = (cx0, cx1, cy0, cy1, nu0, nu1, nv0, nv1);
            }
            a = new(sx0, sy0); b = new(sx0, sy1); c = new(sx1, sy1); d = new(sx1, sy0);
        }
        else
        {
            a = Vector2.Transform(new Vector2(x0, y0), m); b = Vector2.Transform(new Vector2(x0, y1), m);
            c = Vector2.Transform(new Vector2(x1, y1), m); d = Vector2.Transform(new Vector2(x1, y0), m);
            if (clips.Count > 0) { scissor = true; scissorRect = clips[^1]; }
        }
        int quads = vertexCount / 4 - batchStart;
        if (page != curPage || !ReferenceEquals(texture, curTexture) || scissor != curScissor
            || (scissor && scissorRect != curScissorRect) || quads >= MaxQuadsPerBatch)
        {
            Close();
            curPage = page; curTexture = texture; curScissor = scissor; curScissorRect = scissorRect;
        }
        if (vertexCount + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = new GuiVertex { Position = a, Uv = new(u0, v0), Color = colour };
        vertices[vertexCount++] = new GuiVertex { Position = b, Uv = new(u0, v1), Color = colour };
        vertices[vertexCount++] = new GuiVertex { Position = c, Uv = new(u1, v1), Color = colour };
        vertices[vertexCount++] = new GuiVertex { Position = d, Uv = new(u1, v0), Color = colour };
    }

    const float P = GuiAtlas.PageSize;

    void Region(in Matrix3x2 m, float x0, float y0, float x1, float y1, AtlasRegion r, float fu0, float fv0, float fu1, float fv1, uint colour)
    {
        float u0 = (r.X + fu0 * r.Width) / P, u1 = (r.X + fu1 * r.Width) / P;
        float v0 = (r.Y + fv0 * r.Height) / P, v1 = (r.Y + fv1 * r.Height) / P;
        Quad(m, x0, y0, x1, y1, u0, v0, u1, v1, colour, r.Page, null);
    }

    void Flat(in Matrix3x2 m, float x0, float y0, float x1, float y1, uint colour)
    {
        var w = Atlas.White;
        float u = (w.X + w.Width / 2f) / P, v = (w.Y + w.Height / 2f) / P;
        Quad(m, x0, y0, x1, y1, u, v, u, v, colour, w.Page, null);
    }

    void Rect(in DrawCommand cmd)
    {
        var r = cmd.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = cmd.Transform;
        float k = Scale(m);
        float radius = MathF.Min(MathF.Max(0, cmd.Radius), MathF.Min(r.Width, r.Height) / 2);
        if (cmd.Color.A > 0) Rounded(m, r, radius, k, Pack(cmd.Color), 0);
        if (cmd.OutlineWidth > 0 && cmd.Outline.A > 0)
        {
            float w = MathF.Min(cmd.OutlineWidth, MathF.Min(r.Width, r.Height) / 2);
            Rounded(m, r, radius, k, Pack(cmd.Outline), w);
        }
    }

    /// <summary>A rounded rect filled (line 0) or its outline of a width inside the rect, corners from the atlas masks.</summary>
    void Rounded(in Matrix3x2 m, GuiRect r, float radius, float k, uint colour, float line)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        int rpx = (int)MathF.Ceiling(radius * k - 0.25f);
        if (rpx < 1)
        {
            if (line <= 0) Flat(m, x0, y0, x1, y1, colour);
            else
            {
                Flat(m, x0, y0, x1, y0 + line, colour); Flat(m, x0, y1 - line, x1, y1, colour);
                Flat(m, x0, y0 + line, x0 + line, y1 - line, colour); Flat(m, x1 - line, y0 + line, x1, y1 - line, colour);
            }
            return;
        }
        float rr = radius;
        var corner = Atlas.Corner(rpx, line <= 0 ? 0 : Math.Max(1, (int)MathF.Round(line * k * 2 * rpx / MathF.Max(radius * k, 1e-3f))));
        // the four corners, the mask mirrored for each
        Region(m, x0, y0, x0 + rr, y0 + rr, corner, 0, 0, 1, 1, colour);
        Region(m, x1 - rr, y0, x1, y0 + rr, corner, 1, 0, 0, 1, colour);
        Region(m, x0, y1 - rr, x0 + rr, y1, corner, 0, 1, 1, 0, colour);
        Region(m, x1 - rr, y1 - rr, x1, y1, corner, 1, 1, 0, 0, colour);
        if (line <= 0)
        {
            Flat(m, x0 + rr, y0, x1 - rr, y0 + rr, colour);
            Flat(m, x0, y0 + rr, x1, y1 - rr, colour);
            Flat(m, x0 + rr, y1 - rr, x1 - rr, y1, colour);
        }
        else
        {
            float l = MathF.Min(line, rr);
            Flat(m, x0 + rr, y0, x1 - rr, y0 + l, colour);
            Flat(m, x0 + rr, y1 - l, x1 - rr, y1, colour);
            Flat(m, x0, y0 + rr, x0 + line, y1 - rr, colour);
            Flat(m, x1 - line, y0 + rr, x1, y1 - rr, colour);
            if (line > rr)
            {
                // a line thicker than the corner: the bands between the corners' inner edge and the line's
                Flat(m, x0 + rr, y0 + rr, x1 - rr, y0 + line, colour);
                Flat(m, x0 + rr, y1 - line, x1 - rr, y1 - rr, colour);
            }
        }
    }

    void Texture(in Matrix3x2 m, GuiTexture t, float x0, float y0, float x1, float y1, float fu0, float fv0, float fu1, float fv1, uint colour)
    {
        if (GuiAtlas.Packs(t))
        {
            var r = Atlas.Texture(t);
            if (!r.IsEmpty) { Region(m, x0, y0, x1, y1, r, fu0, fv0, fu1, fv1, colour); return; }
        }
        Quad(m, x0, y0, x1, y1, fu0, fv0, fu1, fv1, colour, -1, t);
    }

    void Image(in DrawCommand cmd)
    {
        if (cmd.Texture is not { } t) return;
        var r = cmd.Rect;
        Texture(cmd.Transform, t, r.X, r.Y, r.XMax, r.YMax, cmd.Uv.X, cmd.Uv.Y, cmd.Uv.X + cmd.Uv.Width, cmd.Uv.Y + cmd.Uv.Height, Pack(cmd.Color));
    }

    void NineSlice(in DrawCommand cmd)
    {
        if (cmd.Texture is not { } t) return;
        var r = cmd.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var b = cmd.Border;
        float l = b.Left, rt = b.Right, tp = b.Top, bt = b.Bottom;
        // borders wider than the rect shrink together
        if (l + rt > r.Width) { float f = r.Width / (l + rt); l *= f; rt *= f; }
        if (tp + bt > r.Height) { float f = r.Height / (tp + bt); tp *= f; bt *= f; }
        float tw = t.Width, th = t.Height;
        Span<float> xs = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.Y, r.Y + tp, r.YMax - bt, r.YMax];
        Span<float> us = [0, b.Left / tw, 1 - b.Right / tw, 1];
        Span<float> vs = [0, b.Top / th, 1 - b.Bottom / th, 1];
        uint colour = Pack(cmd.Color);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                Texture(cmd.Transform, t, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], colour);
    }

    void Glyph(in Matrix3x2 m, in PlacedGlyph g)
    {
        var font = g.Font;
        float k = Scale(m);
        float em = g.Size * k;
        var met = font.Metrics;
        float unitsHigh = Math.Max(1, met.Ascender - met.Descender);
        int px = Math.Clamp((int)MathF.Round(em * unitsHigh / met.UnitsPerEm), 4, 320);
        var glyph = Atlas.GlyphOf(font, px, g.Codepoint);
        if (glyph.Region.IsEmpty) return;
        // raster pixels to GUI units: the raster's em against the one asked for
        float q = em / (px * met.UnitsPerEm / unitsHigh) / MathF.Max(k, 1e-6f);
        float x0 = g.Origin.X + glyph.OffsetX * q, y0 = g.Origin.Y + glyph.Top * q;
        Region(m, x0, y0, x0 + glyph.Region.Width * q, y0 + glyph.Region.Height * q, glyph.Region, 0, 0, 1, 1, Pack(g.Color));
    }
}
