using System.Numerics;
using Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// Draws a GUI draw list with raylib, inside the host's BeginDrawing/EndDrawing: the batcher's plan, one call per
/// batch, from the atlas pages (raylib's own shapes draw with the atlas's white block too). A texture too large
/// for a page is uploaded on its own; its GPU copy lives while the texture points at it, and copies of released
/// or collected textures are unloaded at the next draw.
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

    sealed class PageTexture
    {
        public Texture2D Texture;
        public int Version = -1;
    }

    readonly List<Uploaded> textures = new();
    readonly List<PageTexture> pages = new();
    bool shapesOnAtlas;

    public GuiBatcher Batcher { get; } = new();

    /// <summary>GUI textures held now: on an atlas page or with a GPU copy of their own (glyphs not counted).</summary>
    public int LiveTextures => textures.Count + Batcher.Atlas.PackedTextures;
    /// <summary>Atlas pages on the GPU.</summary>
    public int PageCount => pages.Count;
    /// <summary>Draw calls of the last frame's GUI.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the list; returns its draw calls.</summary>
    public int Draw(DrawList list)
    {
        FreeDropped();
        Batcher.Build(list);
        UploadPages();
        Rlgl.DrawRenderBatchActive();
        var verts = Batcher.Vertices;
        foreach (ref readonly var b in Batcher.Batches)
        {
            // a render target's rows run bottom up; one not drawn yet shows nothing
            bool flip = b.Texture?.Target is not null;
            uint id = b.Texture is { } t ? flip ? RaylibRenderer.TargetTextureId(t.Target!) : Upload(t).Id : pages[b.Page].Texture.Id;
            if (id == 0) continue;
            if (b.Scissor) Scissor(b.ScissorRect);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Normal3f(0, 0, 1);
            int end = (b.FirstQuad + b.QuadCount) * 4;
            for (int i = b.FirstQuad * 4; i < end; i++)
            {
                ref readonly var v = ref verts[i];
                uint c = v.Color;
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.TexCoord2f(v.Uv.X, flip ? 1 - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            if (b.Scissor) Raylib.EndScissorMode();
        }
        return DrawCalls = Batcher.DrawCalls;
    }

    void UploadPages()
    {
        var atlasPages = Batcher.Atlas.Pages;
        while (pages.Count > atlasPages.Count)
        {
            Raylib.UnloadTexture(pages[^1].Texture);
            pages.RemoveAt(pages.Count - 1);
        }
        for (int i = 0; i < atlasPages.Count; i++)
        {
            var src = atlasPages[i];
            if (i == pages.Count)
            {
                fixed (byte* p = src.Pixels)
                {
                    var img = new Image { Data = p, Width = GuiAtlas.PageSize, Height = GuiAtlas.PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var tex = Raylib.LoadTextureFromImage(img);
                    Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                    pages.Add(new PageTexture { Texture = tex, Version = src.Version });
                }
                src.TakeDirty();
                continue;
            }
            var page = pages[i];
            if (page.Version == src.Version) continue;
            int top = src.DirtyTop, bottom = Math.Min(GuiAtlas.PageSize, src.DirtyBottom);
            if (bottom > top)
                fixed (byte* p = &src.Pixels[top * GuiAtlas.PageSize * 4])
                    Raylib.UpdateTextureRec(page.Texture, new Rectangle(0, top, GuiAtlas.PageSize, bottom - top), p);
            page.Version = src.Version;
            src.TakeDirty();
        }
        if (pages.Count > 0 && !shapesOnAtlas)
        {
            // raylib's own shapes draw with the atlas's white block, so they join the same batch
            var w = Batcher.Atlas.White;
            Raylib.SetShapesTexture(pages[0].Texture, new Rectangle(w.X + 1, w.Y + 1, w.Width - 2, w.Height - 2));
            shapesOnAtlas = true;
        }
    }

    static void Scissor(GuiRect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.G, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.B, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.A, 0, 1) * 255));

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

    public void Dispose()
    {
        if (shapesOnAtlas)
        {
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
            shapesOnAtlas = false;
        }
        foreach (var t in textures) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
        foreach (var p in pages) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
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
