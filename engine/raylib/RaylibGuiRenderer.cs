using System.Numerics;
using Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// Draws a GUI draw list with raylib calls, inside the host's BeginDrawing/EndDrawing. A texture's GPU copy lives
/// while the texture points at it; copies of released or collected textures are unloaded at the next draw.
/// </summary>
public sealed unsafe class RaylibGuiRenderer : IDisposable
{
    sealed class Uploaded(RaylibGuiRenderer owner, GuiTexture source)
    {
        public readonly RaylibGuiRenderer Owner = owner;
        public readonly WeakReference<GuiTexture> Source = new(source);
        public Texture2D Texture;
        public int Version;
    }

    readonly List<Uploaded> textures = new();
    readonly Stack<GuiRect> clips = new();
    readonly float[] matrix = new float[16];
    public RaylibFontCache FontCache { get; } = new();

    /// <summary>GUI textures with a GPU copy now (font atlases not counted).</summary>
    public int LiveTextures => textures.Count;

    public void Draw(DrawList list)
    {
        FreeDropped();
        var commands = list.Commands;
        foreach (ref readonly var t in commands)
        {
            if (t.Kind != DrawCommandKind.Text) continue;
            float k = MathF.Sqrt(MathF.Abs(t.Transform.GetDeterminant()));
            foreach (ref readonly var g in list.Glyphs(t)) FontCache.Want(g.Font, g.Size * k, g.Codepoint);
        }
        clips.Clear();
        foreach (ref readonly var cmd in commands)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.ClipPush:
                    clips.Push(clips.Count > 0 ? clips.Peek().Intersect(cmd.Rect) : cmd.Rect);
                    Scissor(clips.Peek());
                    continue;
                case DrawCommandKind.ClipPop:
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek()); else Raylib.EndScissorMode();
                    continue;
            }
            bool transformed = !cmd.Transform.IsIdentity;
            if (transformed)
            {
                Rlgl.PushMatrix();
                var m = cmd.Transform;
                // column-major, as OpenGL takes it
                matrix[0] = m.M11; matrix[1] = m.M12; matrix[4] = m.M21; matrix[5] = m.M22;
                matrix[10] = 1; matrix[12] = m.M31; matrix[13] = m.M32; matrix[15] = 1;
                fixed (float* f = matrix) Rlgl.MultMatrixf(f);
            }
            switch (cmd.Kind)
            {
                case DrawCommandKind.Rect: DrawRect(cmd); break;
                case DrawCommandKind.Image: DrawImage(cmd); break;
                case DrawCommandKind.NineSlice: DrawNine(cmd); break;
                case DrawCommandKind.Text: DrawText(cmd, list.Glyphs(cmd)); break;
            }
            if (transformed) Rlgl.PopMatrix();
        }
        if (clips.Count > 0) { clips.Clear(); Raylib.EndScissorMode(); }
    }

    static void Scissor(GuiRect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.G, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.B, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.A, 0, 1) * 255));

    static Rectangle R(GuiRect r) => new(r.X, r.Y, r.Width, r.Height);

    static void DrawRect(in DrawCommand r)
    {
        if (r.Rect.Width <= 0 || r.Rect.Height <= 0) return;
        float min = MathF.Min(r.Rect.Width, r.Rect.Height);
        float roundness = r.Radius <= 0 ? 0 : Math.Clamp(2 * r.Radius / min, 0, 1);
        int segments = Math.Clamp((int)(r.Radius / 2) + 4, 4, 16);
        if (r.Color.A > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRounded(R(r.Rect), roundness, segments, ToColor(r.Color));
            else Raylib.DrawRectangleRec(R(r.Rect), ToColor(r.Color));
        }
        if (r.OutlineWidth > 0 && r.Outline.A > 0)
        {
            // keep the line inside the rect, as the layout measured it
            float w = MathF.Min(r.OutlineWidth, min / 2);
            var inner = new GuiRect(r.Rect.X + w / 2, r.Rect.Y + w / 2, r.Rect.Width - w, r.Rect.Height - w);
            float innerMin = MathF.Max(1, MathF.Min(inner.Width, inner.Height));
            float rr = r.Radius <= 0 ? 0 : Math.Clamp(2 * MathF.Max(0, r.Radius - w / 2) / innerMin, 0, 1);
            if (rr > 0) Raylib.DrawRectangleRoundedLinesEx(R(inner), rr, segments, w, ToColor(r.Outline));
            else Raylib.DrawRectangleLinesEx(R(r.Rect), w, ToColor(r.Outline));
        }
    }

    Texture2D Upload(GuiTexture t)
    {
        if (t.Native is Uploaded u && u.Owner == this && u.Version == t.Version) return u.Texture;
        fixed (byte* p = t.Pixels)
        {
            if (t.Native is Uploaded old && old.Owner == this)
            {
                Raylib.UpdateTexture(old.Texture, p);
                old.Version = t.Version;
                return old.Texture;
            }
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, t.Filter == GuiTextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var entry = new Uploaded(this, t) { Texture = tex, Version = t.Version };
            textures.Add(entry);
            t.Native = entry;
            return tex;
        }
    }

    /// <summary>Unloads the copies of textures that let them go or were collected.</summary>
    void FreeDropped()
    {
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var u = textures[i];
            if (u.Source.TryGetTarget(out var t) && ReferenceEquals(t.Native, u)) continue;
            Raylib.UnloadTexture(u.Texture);
            textures[i] = textures[^1];
            textures.RemoveAt(textures.Count - 1);
        }
    }

    void DrawImage(in DrawCommand i)
    {
        var tex = Upload(i.Texture!);
        var src = new Rectangle(i.Uv.X * tex.Width, i.Uv.Y * tex.Height, i.Uv.Width * tex.Width, i.Uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, R(i.Rect), Vector2.Zero, 0, ToColor(i.Color));
    }

    void DrawNine(in DrawCommand n)
    {
        var tex = Upload(n.Texture!);
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = (int)n.Border.Left, Top = (int)n.Border.Top, Right = (int)n.Border.Right, Bottom = (int)n.Border.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(tex, info, R(n.Rect), Vector2.Zero, 0, ToColor(n.Color));
    }

    void DrawText(in DrawCommand t, ReadOnlySpan<PlacedGlyph> glyphs)
    {
        float k = MathF.Sqrt(MathF.Abs(t.Transform.GetDeterminant()));
        foreach (ref readonly var g in glyphs)
        {
            var atlas = FontCache.Get(g.Font, g.Size * k, g.Codepoint);
            float top = g.Origin.Y - g.Font.Ascent(g.Size);
            Raylib.DrawTextCodepoint(atlas, g.Codepoint, new Vector2(g.Origin.X, top), RaylibFontCache.RaylibSize(g.Font, g.Size), ToColor(g.Color));
        }
    }

    public void Dispose()
    {
        foreach (var u in textures) Raylib.UnloadTexture(u.Texture);
        textures.Clear();
        FontCache.Dispose();
    }
}

/// <summary>A bare raylib window for GUI checks and captures (the game's host owns its own window).</summary>
public static unsafe class RaylibGuiWindow
{
    public static void Open(int width, int height, string title = "Tobrisca", bool hidden = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(hidden ? ConfigFlags.HiddenWindow : 0);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public static bool IsOpen => Raylib.IsWindowReady();

    /// <summary>Draws one frame: clear, the draw list, present.</summary>
    public static void Frame(RaylibGuiRenderer renderer, DrawList list, Rgba background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibGuiRenderer.ToColor(background));
        renderer.Draw(list);
        Raylib.EndDrawing();
    }

    /// <summary>Writes what the screen shows to a PNG or JPEG file.</summary>
    public static bool Capture(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    public static void Close() => Raylib.CloseWindow();
}
