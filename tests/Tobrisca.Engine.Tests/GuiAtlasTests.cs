/*
 * Checks that a GuiAtlas created without pixels leads GuiBatcher to the same plan as one that
 * stores them. One test builds a single DrawList through both kinds and compares the results. The
 * other runs a headless app, plans its last GUI again with a default batcher and compares that
 * draw call count with the one in the host's frame statistics.
 */
using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

public class GuiAtlasTests
{
    /// <summary>Text, a packed icon, a texture too large to pack, rounded boxes and rings: every kind the atlas holds.</summary>
    static DrawList Mixed()
    {
        var h = new GuiHarness();
        var style = new GuiStyle { Font = h.Gui.Fonts!.Load(Fonts.Body), FontSize = 22 };
        var icon = new GuiTexture(40, 30, "icon");
        icon.Fill(new Rgba(0.2f, 0.6f, 0.9f, 1));
        // At 1200 units wide this one stays out of the atlas pages, unlike the 40 × 30 icon, so
        // the plan has to switch textures in mid-frame.
        var poster = new GuiTexture(1200, 300, "poster");
        return h.Frame(g =>
        {
            g.Label(new GuiRect(10, 10, 300, 40), "¿Qué tal, gatos?", style);
            g.DrawTexture(new GuiRect(10, 60, 40, 30), icon);
            g.DrawTexture(new GuiRect(0, 100, 800, 200), poster);
            g.DrawRect(new GuiRect(60, 320, 200, 80), Rgba.White, radius: 12, outline: Rgba.Black, outlineWidth: 3);
            g.Label(new GuiRect(10, 420, 300, 40), "Miau", style);
        });
    }

    [Fact]
    public void AnAtlasWithoutPixelsPlansTheSameFrameAndKeepsNoPixels()
    {
        // Both batchers get the same list, so any difference between their plans comes from the
        // atlas alone.
        var list = Mixed();
        var full = new GuiBatcher();
        var bare = new GuiBatcher(new GuiAtlas(pixels: false));
        full.Build(list);
        bare.Build(list);

        // Rules out a match between two empty or trivial plans.
        Assert.True(full.DrawCalls >= 2);
        Assert.Equal(full.Batches.ToArray(), bare.Batches.ToArray());
        Assert.Equal(full.Vertices.ToArray(), bare.Vertices.ToArray());
        Assert.Equal(full.Atlas.GlyphCount, bare.Atlas.GlyphCount);
        Assert.Equal(full.Atlas.PackedTextures, bare.Atlas.PackedTextures);
        // Four bytes per pixel over a square page; the next check shows that something was really
        // written into it.
        Assert.Equal(GuiAtlas.PageSize * GuiAtlas.PageSize * 4, full.Atlas.Pages[0].Pixels.Length);
        Assert.Contains(full.Atlas.Pages[0].Pixels, b => b != 0);
        Assert.All(bare.Atlas.Pages, p => Assert.Empty(p.Pixels));
        // the pages still move their versions, as a back end watching them would need
        Assert.All(bare.Atlas.Pages, p => Assert.True(p.Version > 0));
    }

    [Fact]
    public void AHeadlessAppCountsTheDrawCallsAFullAtlasPlans()
    {
        using var app = EngineApp.Headless(640, 360);
        app.Scene.Create("ui").AddComponent<Panel>();
        app.Host.RunFrame();
        var batcher = new GuiBatcher();
        batcher.Build(app.LastGui);
        // Without a lower bound, a frame that drew no GUI would pass the comparison as 0 = 0.
        Assert.True(batcher.DrawCalls >= 1);
        Assert.Equal(batcher.DrawCalls, app.Host.LastFrame.GuiDrawCalls);
    }

    sealed class Panel : Component
    {
        protected internal override void OnGui()
        {
            var g = GuiSystem.Current!;
            g.DrawRect(new GuiRect(20, 20, 200, 100), Rgba.White, radius: 8);
            g.Label(new GuiRect(30, 30, 180, 30), "Hola");
        }
    }
}
